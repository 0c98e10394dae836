using System.Buffers;
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace Pavo;

/// <summary>
/// The save file's cipher: Base64(salt ‖ IV ‖ Rijndael-256/256-CBC-PKCS#7(UTF-8 text)), with the key taken
/// from PBKDF2-HMAC-SHA1 over the pass phrase (1000 iterations). Rijndael with a 256-bit block is not AES,
/// so the block cipher comes from BouncyCastle; key derivation and Base64 come from .NET.
/// </summary>
public static class SaveCipher
{
    public const int SaltSize = 32;
    public const int IvSize = 32;
    public const int BlockSize = 32;
    public const int KeySize = 32;
    public const int Iterations = 1000;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Encrypts with a fresh salt (and so a fresh key derivation).</summary>
    public static string Encrypt(string text, string passPhrase) =>
        Encoding.ASCII.GetString(Encrypt(StrictUtf8.GetBytes(text), SaveKey.Create(passPhrase)));

    /// <summary>Encrypts UTF-8 text with an already derived key and a fresh IV; returns the Base64 text as ASCII
    /// bytes, ready to be written.</summary>
    public static byte[] Encrypt(ReadOnlySpan<byte> plain, SaveKey key)
    {
        // One buffer for salt, IV and ciphertext, so Base64 runs once over it.
        int cipherLen = (plain.Length / BlockSize + 1) * BlockSize;
        var output = new byte[SaltSize + IvSize + cipherLen];
        key.Salt.CopyTo(output.AsSpan(0, SaltSize));
        var iv = new byte[IvSize];
        RandomNumberGenerator.Fill(iv);
        iv.CopyTo(output.AsSpan(SaltSize, IvSize));

        var cipher = NewCipher(true, key.Key, iv);
        var input = plain.ToArray();
        int n = cipher.ProcessBytes(input, 0, input.Length, output, SaltSize + IvSize);
        n += cipher.DoFinal(output, SaltSize + IvSize + n);
        if (n != cipherLen) throw new CryptographicException("unexpected ciphertext length");
        var base64 = new byte[(output.Length + 2) / 3 * 4];
        if (Base64.EncodeToUtf8(output, base64, out _, out int written) != OperationStatus.Done || written != base64.Length)
            throw new CryptographicException("Base64 encoding failed");
        return base64;
    }

    /// <summary>Decrypts a save text. Throws <see cref="FormatException"/> or
    /// <see cref="CryptographicException"/> on anything that is not a well-formed save of this pass phrase
    /// (a wrong key usually, but not always, shows as bad padding; callers must still validate the text).</summary>
    public static string Decrypt(string base64, string passPhrase)
    {
        byte[] data = Convert.FromBase64String(base64.Trim());
        if (data.Length < SaltSize + IvSize + BlockSize || (data.Length - SaltSize - IvSize) % BlockSize != 0)
            throw new FormatException($"save data has {data.Length} bytes; expected salt, IV and whole 32-byte blocks");
        var salt = data.AsSpan(0, SaltSize);
        var iv = data.AsSpan(SaltSize, IvSize).ToArray();
        var key = DeriveKey(passPhrase, salt);
        var cipher = NewCipher(false, key, iv);
        var plain = new byte[data.Length - SaltSize - IvSize];
        int n;
        try
        {
            n = cipher.ProcessBytes(data, SaltSize + IvSize, plain.Length, plain, 0);
            n += cipher.DoFinal(plain, n);
        }
        catch (InvalidCipherTextException e)
        {
            throw new CryptographicException("save data does not decrypt: " + e.Message, e);
        }
        try
        {
            return StrictUtf8.GetString(plain, 0, n);
        }
        catch (DecoderFallbackException e)
        {
            throw new CryptographicException("decrypted save data is not UTF-8 text", e);
        }
    }

    public static byte[] DeriveKey(string passPhrase, ReadOnlySpan<byte> salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(passPhrase), salt, Iterations, HashAlgorithmName.SHA1, KeySize);

    private static PaddedBufferedBlockCipher NewCipher(bool encrypt, byte[] key, byte[] iv)
    {
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(256)), new Pkcs7Padding());
        cipher.Init(encrypt, new ParametersWithIV(new KeyParameter(key), iv));
        return cipher;
    }
}

/// <summary>
/// A salt with the key derived from it. PBKDF2 is the slow part of a save (1000 rounds), so a run draws one
/// salt and derives its key once; every save still draws a fresh IV, so no two files are alike.
/// </summary>
public sealed class SaveKey
{
    private SaveKey(byte[] salt, byte[] key) { Salt = salt; Key = key; }

    public byte[] Salt { get; }
    public byte[] Key { get; }

    public static SaveKey Create(string passPhrase)
    {
        var salt = RandomNumberGenerator.GetBytes(SaveCipher.SaltSize);
        return new SaveKey(salt, SaveCipher.DeriveKey(passPhrase, salt));
    }
}
