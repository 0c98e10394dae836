/*
 * Encrypts and decrypts with Rijndael in CBC mode, building its tables from field arithmetic so
 * that nothing depends on a crypto library. The CBC methods expand the key once, then take each
 * 32-byte block into a 4-row state, run the rounds on it and copy it back. The tables are filled
 * by the static constructor before any method can use them. The block width is per-thread state
 * read by nearly every step, so it must not change between key expansion and the last round.
 */
namespace Game.Tests.Data;

/// <summary>
/// Rijndael with a 256-bit block and a 256-bit key (Nb = Nk = 8, 14 rounds, row shifts 1, 3, 4), written
/// straight from the published algorithm to check the game's save files against something other than the
/// library the game uses. Slow and simple on purpose; tests only.
/// </summary>
internal static class ReferenceRijndael
{
    // Block length in words: 8 for the save format; 4 (AES) lets the published AES-256 vector check this code.
    [ThreadStatic] private static int _nb;
    /// <summary>
    /// A thread-static field starts at zero on each thread and an initialiser would run on only one
    /// of them, so zero stands for the usual width of 8.
    /// </summary>
    private static int Nb => _nb == 0 ? 8 : _nb;
    /// <summary>
    /// The round count is the larger of block and key words plus 6. With an 8-word key that is 14
    /// for both block widths.
    /// </summary>
    private const int Nk = 8, Nr = 14;
    private static int[] Shift => Nb == 8 ? new[] { 0, 1, 3, 4 } : new[] { 0, 1, 2, 3 };

    /// <summary>One block of AES-256 (Nb = 4) through the same code.</summary>
    public static byte[] EncryptBlockAes256(byte[] block16, byte[] key)
    {
        // Set before the key is expanded, because the schedule length and the state size depend on
        // it. The finally block restores the default even after an exception; otherwise later CBC
        // calls on this thread would process half blocks.
        _nb = 4;
        try
        {
            var w = ExpandKey(key);
            var s = ToState(block16, 0);
            EncryptBlock(s, w);
            var o = new byte[16];
            FromState(s, o, 0);
            return o;
        }
        finally { _nb = 0; }
    }
    private static readonly byte[] SBox = new byte[256];
    private static readonly byte[] InvSBox = new byte[256];

    static ReferenceRijndael()
    {
        // Each entry is the field inverse mixed with four rotations of itself and 0x63. For x = 1
        // the inverse is 1, the rotations combine to 0x1F, and the result is 0x7C. The inverse
        // table is filled by swapping index and value.
        for (int x = 0; x < 256; x++)
        {
            // Zero has no inverse and is mapped to itself, so its entry is 0x63.
            byte inv = x == 0 ? (byte)0 : Inverse((byte)x);
            int b = inv;
            int s = b ^ Rotl(b, 1) ^ Rotl(b, 2) ^ Rotl(b, 3) ^ Rotl(b, 4) ^ 0x63;
            SBox[x] = (byte)s;
            InvSBox[(byte)s] = (byte)x;
        }
    }

    /// <summary>
    /// Rotates within 8 bits. It expects b from 0 to 255; the mask cuts off what the left shift
    /// pushes out.
    /// </summary>
    private static int Rotl(int b, int n) => ((b << n) | (b >> (8 - n))) & 0xFF;

    /// <summary>
    /// Multiplies in GF(2^8): adds are XORs, and a product that outgrows 8 bits is reduced with
    /// 0x11B. For 0x80 times 2, the shift gives 0x100 and the reduction 0x1B.
    /// </summary>
    private static byte Mul(byte a, byte b)
    {
        int r = 0, x = a, y = b;
        while (y != 0)
        {
            if ((y & 1) != 0) r ^= x;
            x <<= 1;
            if ((x & 0x100) != 0) x ^= 0x11B;
            y >>= 1;
        }
        return (byte)r;
    }

    private static byte Inverse(byte a)
    {
        // a^254 = a^-1 in GF(2^8)
        byte result = 1, p = a;
        int e = 254;
        while (e > 0)
        {
            if ((e & 1) != 0) result = Mul(result, p);
            p = Mul(p, p);
            e >>= 1;
        }
        return result;
    }

    private static byte[][] ExpandKey(byte[] key)
    {
        // One word per column for each round key and the initial one: 120 words for the wide
        // block, 60 for AES.
        int total = Nb * (Nr + 1);
        var w = new byte[total][];
        for (int i = 0; i < Nk; i++) w[i] = new[] { key[4 * i], key[4 * i + 1], key[4 * i + 2], key[4 * i + 3] };
        byte rcon = 1;
        for (int i = Nk; i < total; i++)
        {
            // Cloned because the branch for remainder 4 substitutes in place and would otherwise
            // alter the previous word of the schedule.
            var t = (byte[])w[i - 1].Clone();
            if (i % Nk == 0)
            {
                t = new[] { SBox[t[1]], SBox[t[2]], SBox[t[3]], SBox[t[0]] };
                t[0] ^= rcon;
                // Doubled in the field, not by a plain shift: the wide block uses 14 constants,
                // and the one after 0x80 is 0x1B.
                rcon = Mul(rcon, 2);
            }
            else if (i % Nk == 4)
            {
                for (int k = 0; k < 4; k++) t[k] = SBox[t[k]];
            }
            w[i] = new byte[4];
            for (int k = 0; k < 4; k++) w[i][k] = (byte)(w[i - Nk][k] ^ t[k]);
        }
        return w;
    }

    /// <summary>
    /// XOR undoes itself, so encryption and decryption share this step.
    /// </summary>
    private static void AddRoundKey(byte[,] s, byte[][] w, int round)
    {
        for (int c = 0; c < Nb; c++)
            for (int r = 0; r < 4; r++) s[r, c] ^= w[round * Nb + c][r];
    }

    private static byte[,] ToState(byte[] block, int offset)
    {
        var s = new byte[4, Nb];
        // Bytes fill the state column by column: byte 5 goes to row 1, column 1.
        for (int i = 0; i < 4 * Nb; i++) s[i % 4, i / 4] = block[offset + i];
        return s;
    }

    private static void FromState(byte[,] s, byte[] block, int offset)
    {
        for (int i = 0; i < 4 * Nb; i++) block[offset + i] = s[i % 4, i / 4];
    }

    private static void EncryptBlock(byte[,] s, byte[][] w)
    {
        AddRoundKey(s, w, 0);
        for (int round = 1; round <= Nr; round++)
        {
            for (int r = 0; r < 4; r++) for (int c = 0; c < Nb; c++) s[r, c] = SBox[s[r, c]];
            ShiftRows(s, inverse: false);
            // The last round leaves out the column mixing, and decryption relies on that.
            if (round != Nr)
            {
                for (int c = 0; c < Nb; c++)
                {
                    byte a0 = s[0, c], a1 = s[1, c], a2 = s[2, c], a3 = s[3, c];
                    s[0, c] = (byte)(Mul(a0, 2) ^ Mul(a1, 3) ^ a2 ^ a3);
                    s[1, c] = (byte)(a0 ^ Mul(a1, 2) ^ Mul(a2, 3) ^ a3);
                    s[2, c] = (byte)(a0 ^ a1 ^ Mul(a2, 2) ^ Mul(a3, 3));
                    s[3, c] = (byte)(Mul(a0, 3) ^ a1 ^ a2 ^ Mul(a3, 2));
                }
            }
            AddRoundKey(s, w, round);
        }
    }

    private static void DecryptBlock(byte[,] s, byte[][] w)
    {
        AddRoundKey(s, w, Nr);
        // Undoes the encryption steps in reverse order. The round key is removed before the
        // columns are unmixed, and round 0 has no unmixing because nothing was mixed before the
        // first round.
        for (int round = Nr - 1; round >= 0; round--)
        {
            ShiftRows(s, inverse: true);
            for (int r = 0; r < 4; r++) for (int c = 0; c < Nb; c++) s[r, c] = InvSBox[s[r, c]];
            AddRoundKey(s, w, round);
            if (round != 0)
            {
                for (int c = 0; c < Nb; c++)
                {
                    byte a0 = s[0, c], a1 = s[1, c], a2 = s[2, c], a3 = s[3, c];
                    s[0, c] = (byte)(Mul(a0, 14) ^ Mul(a1, 11) ^ Mul(a2, 13) ^ Mul(a3, 9));
                    s[1, c] = (byte)(Mul(a0, 9) ^ Mul(a1, 14) ^ Mul(a2, 11) ^ Mul(a3, 13));
                    s[2, c] = (byte)(Mul(a0, 13) ^ Mul(a1, 9) ^ Mul(a2, 14) ^ Mul(a3, 11));
                    s[3, c] = (byte)(Mul(a0, 11) ^ Mul(a1, 13) ^ Mul(a2, 9) ^ Mul(a3, 14));
                }
            }
        }
    }

    private static void ShiftRows(byte[,] s, bool inverse)
    {
        // The row is copied first, since writing in place would overwrite cells still to be read.
        // Row 0 does not move. In the wide block row 2 shifts by 3: column 0 takes the cell of
        // column 3, and the inverse puts it back.
        var row = new byte[Nb];
        for (int r = 1; r < 4; r++)
        {
            for (int c = 0; c < Nb; c++) row[c] = s[r, c];
            for (int c = 0; c < Nb; c++)
            {
                if (inverse) s[r, (c + Shift[r]) % Nb] = row[c];
                else s[r, c] = row[(c + Shift[r]) % Nb];
            }
        }
    }

    /// <summary>CBC decryption and PKCS#7 unpadding; throws on bad padding.</summary>
    public static byte[] DecryptCbc(byte[] cipher, byte[] key, byte[] iv)
    {
        if (cipher.Length == 0 || cipher.Length % 32 != 0) throw new ArgumentException("not whole blocks");
        var w = ExpandKey(key);
        var plain = new byte[cipher.Length];
        // A copy, because prev is overwritten with each cipher block and the caller's iv must stay
        // as it was.
        var prev = (byte[])iv.Clone();
        for (int off = 0; off < cipher.Length; off += 32)
        {
            var s = ToState(cipher, off);
            DecryptBlock(s, w);
            FromState(s, plain, off);
            for (int i = 0; i < 32; i++) plain[off + i] ^= prev[i];
            Array.Copy(cipher, off, prev, 0, 32);
        }
        // The last byte gives the padding length, from 1 to 32, and that many final bytes must all
        // hold the same value.
        int pad = plain[^1];
        if (pad < 1 || pad > 32) throw new ArgumentException("bad padding");
        for (int i = 1; i <= pad; i++) if (plain[^i] != pad) throw new ArgumentException("bad padding");
        return plain[..^pad];
    }

    /// <summary>PKCS#7 padding and CBC encryption.</summary>
    public static byte[] EncryptCbc(byte[] plain, byte[] key, byte[] iv)
    {
        // Padding is always added: 5 bytes get 27 more, and 32 bytes get a whole extra block, so
        // the last byte can be read as a length in every case.
        int pad = 32 - plain.Length % 32;
        var data = new byte[plain.Length + pad];
        plain.CopyTo(data, 0);
        for (int i = plain.Length; i < data.Length; i++) data[i] = (byte)pad;
        var w = ExpandKey(key);
        var prev = (byte[])iv.Clone();
        for (int off = 0; off < data.Length; off += 32)
        {
            // The XOR with the previous cipher block, or the iv for the first, comes before
            // encryption. The finished block then becomes prev for the next.
            for (int i = 0; i < 32; i++) data[off + i] ^= prev[i];
            var s = ToState(data, off);
            EncryptBlock(s, w);
            FromState(s, data, off);
            Array.Copy(data, off, prev, 0, 32);
        }
        return data;
    }
}
