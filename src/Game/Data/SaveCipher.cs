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

    public static string Encrypt(string text, string passPhrase)
    {
        var plain = StrictUtf8.GetBytes(text);
        // One buffer for salt, IV and ciphertext, so Base64 runs once over it.
        int cipherLen = (plain.Length / BlockSize + 1) * BlockSize;
        var output = new byte[SaltSize + IvSize + cipherLen];
        var salt = output.AsSpan(0, SaltSize);
        var iv = output.AsSpan(SaltSize, IvSize);
        RandomNumberGenerator.Fill(salt);
        RandomNumberGenerator.Fill(iv);
        var key = DeriveKey(passPhrase, salt);

        var cipher = NewCipher(true, key, iv.ToArray());
        int n = cipher.ProcessBytes(plain, 0, plain.Length, output, SaltSize + IvSize);
        n += cipher.DoFinal(output, SaltSize + IvSize + n);
        if (n != cipherLen) throw new CryptographicException("unexpected ciphertext length");
        return Convert.ToBase64String(output);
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
