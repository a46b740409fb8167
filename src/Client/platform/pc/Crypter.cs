/*
 * Enciphers and deciphers byte arrays in memory. Each public call checks its range, builds a
 * short-lived Crypter from the key and runs EncryptCore or DecryptCore, which return a new array
 * and leave the input alone. The chain values are locals there, so calls share no state. The two
 * cores undo each other, as do Encipher and Decipher, so a change to layout, chaining or rounds
 * must be made on both sides.
 */
using System.Buffers.Binary;

namespace QQPC;

/// <summary>
/// The game hall's body cipher: TEA with 16 rounds over 8-byte blocks, chained so that each
/// block depends on the one before. Encrypt adds a 1-byte header (0x48 | pad count), the pad
/// and two filler bytes before the plain bytes and seven zero bytes after them; the filler is
/// always 0x4F, so the same input and key always give the same cipher text.
/// </summary>
public sealed class Crypter
{
    private const uint Delta = 0x9E3779B9;
    private const int Rounds = 16;
    /// <summary>
    /// The sum Encipher ends with, cut to 32 bits: 0x9E3779B90 becomes 0xE3779B90. Without
    /// unchecked the constant would not compile.
    /// </summary>
    private const uint DecipherSum = unchecked(Delta * Rounds);
    private const byte Filler = 0x4F;

    private readonly uint a, b, c, d;

    private Crypter(byte[]? key)
    {
        if (key is null)
            throw new CrypterException("key is null.");
        // Only the first 16 bytes are used; a longer key is accepted and its rest ignored.
        if (key.Length < 16)
            throw new ArgumentException("the key needs at least 16 bytes", nameof(key));
        a = BinaryPrimitives.ReadUInt32BigEndian(key.AsSpan(0));
        b = BinaryPrimitives.ReadUInt32BigEndian(key.AsSpan(4));
        c = BinaryPrimitives.ReadUInt32BigEndian(key.AsSpan(8));
        d = BinaryPrimitives.ReadUInt32BigEndian(key.AsSpan(12));
    }

    /// <summary>
    /// The null-tolerant length lets a null input reach the overload, which raises
    /// ArgumentNullException.
    /// </summary>
    public static byte[] Encrypt(byte[] input, byte[]? key) => Encrypt(input, 0, input?.Length ?? 0, key);

    /// <summary>The cipher text of <paramref name="length"/> bytes of <paramref name="input"/> from <paramref name="offset"/>.</summary>
    public static byte[] Encrypt(byte[] input, int offset, int length, byte[]? key)
    {
        ArgumentNullException.ThrowIfNull(input);
        CheckRange(input, offset, length);
        return new Crypter(key).EncryptCore(input.AsSpan(offset, length));
    }

    public static byte[] Decrypt(byte[] input, byte[]? key) => Decrypt(input, 0, input?.Length ?? 0, key);

    /// <summary>The plain bytes of <paramref name="length"/> cipher bytes of <paramref name="input"/> from <paramref name="offset"/>.</summary>
    public static byte[] Decrypt(byte[] input, int offset, int length, byte[]? key)
    {
        ArgumentNullException.ThrowIfNull(input);
        CheckRange(input, offset, length);
        return new Crypter(key).DecryptCore(input.AsSpan(offset, length));
    }

    private static void CheckRange(byte[] input, int offset, int length)
    {
        // Adding as long keeps a large offset plus length from wrapping to a negative number and
        // passing.
        if (offset < 0 || length < 0 || (long)offset + length > input.LongLength)
            throw new ArgumentOutOfRangeException(nameof(length), "offset and length lie outside the input");
    }

    private byte[] EncryptCore(ReadOnlySpan<byte> plain)
    {
        // Ten is the header, two fillers and seven zeros. For 5 plain bytes, 15 % 8 = 7 gives pad
        // 1 and a total of 16; empty input gets pad 6 and also makes 16. NamedPipeClient.SendData
        // works out the same size for its limit, so keep the two in step.
        int pad = (plain.Length + 10) % 8;
        if (pad != 0)
            pad = 8 - pad;
        long total = (long)plain.Length + pad + 10;
        if (total > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(plain), "the input is too long to encipher");
        var stream = new byte[total];
        // The pad count, 0 to 7, fits the low three bits, which 0x48 leaves clear. The last seven
        // bytes are already zero in a new array.
        stream[0] = (byte)(0x48 | pad);
        stream.AsSpan(1, pad + 2).Fill(Filler);
        plain.CopyTo(stream.AsSpan(pad + 3));

        ulong prevCipher = 0, prevX = 0;
        for (int i = 0; i < stream.Length; i += 8)
        {
            var block = stream.AsSpan(i, 8);
            // Each block is mixed with the previous cipher block before enciphering and with the
            // previous mixed input after it; both start at zero.
            ulong x = BinaryPrimitives.ReadUInt64BigEndian(block) ^ prevCipher;
            ulong cipher = Encipher(x) ^ prevX;
            BinaryPrimitives.WriteUInt64BigEndian(block, cipher);
            prevCipher = cipher;
            prevX = x;
        }
        return stream;
    }

    private byte[] DecryptCore(ReadOnlySpan<byte> cipherText)
    {
        int length = cipherText.Length;
        if (length < 16 || length % 8 != 0)
            throw new CrypterException("len is not correct.");
        var stream = new byte[length];
        ulong prevCipher = 0, prevX = 0;
        for (int i = 0; i < length; i += 8)
        {
            ulong cipher = BinaryPrimitives.ReadUInt64BigEndian(cipherText.Slice(i, 8));
            // Undoes the two mixing steps in reverse order, so prevX must hold the deciphered
            // value before prevCipher is removed.
            ulong x = Decipher(cipher ^ prevX);
            BinaryPrimitives.WriteUInt64BigEndian(stream.AsSpan(i, 8), x ^ prevCipher);
            // The pad count is known once the first block is plain. Only 16 bytes with pad 7 fail:
            // 16 - 7 - 10 = -1.
            if (i == 0 && (long)length - (stream[0] & 7) - 10 < 0)
                throw new CrypterException("count is not correct");
            prevCipher = cipher;
            prevX = x;
        }
        int pad = stream[0] & 7;
        int count = length - pad - 10;
        int start = pad + 3;
        // start + count is length - 7, the zero tail; a wrong key or altered text usually shows
        // here. The filler bytes are not compared.
        foreach (byte tail in stream.AsSpan(start + count, 7))
        {
            if (tail != 0)
                throw new CrypterException("tail is not filled correct.");
        }
        return stream.AsSpan(start, count).ToArray();
    }

    private ulong Encipher(ulong block)
    {
        uint y = (uint)(block >> 32), z = (uint)block, sum = 0;
        for (int round = 0; round < Rounds; round++)
        {
            sum += Delta;
            y += ((z << 4) + a) ^ (z + sum) ^ ((z >> 5) + b);
            // Uses the y just updated, so the two lines cannot be swapped; the sums rely on 32-bit
            // wrap-around.
            z += ((y << 4) + c) ^ (y + sum) ^ ((y >> 5) + d);
        }
        return ((ulong)y << 32) | z;
    }

    private ulong Decipher(ulong block)
    {
        uint y = (uint)(block >> 32), z = (uint)block, sum = DecipherSum;
        for (int round = 0; round < Rounds; round++)
        {
            // Runs Encipher's round backwards: z first, while y still has the value that z was
            // mixed with, and sum is lowered last.
            z -= ((y << 4) + c) ^ (y + sum) ^ ((y >> 5) + d);
            y -= ((z << 4) + a) ^ (z + sum) ^ ((z >> 5) + b);
            sum -= Delta;
        }
        return ((ulong)y << 32) | z;
    }
}
