/*
 * Tests the cipher from outside through round trips and errors, and from inside with its own
 * single-block TEA. Encrypt pads the input to whole 8-byte blocks, and Decipher opens the first
 * block to show the header and filler that Decrypt normally hides. Encipher does the reverse and
 * forges a block that Encrypt would not produce. All tests share one key and the repeatable byte
 * pattern from Bytes.
 */
using System.Buffers.Binary;
using QQPC;

namespace Client.Tests.Platform;

/// <summary>The hall cipher: sizes, the header byte, round trips and each decipher error.</summary>
public sealed class CrypterTests
{
    private static readonly byte[] Key = HallPipePeer.Key;

    /// <summary>
    /// The cast keeps the low eight bits, so index 7 gives 270 - 256 = 14. The multiplier is odd,
    /// so no value repeats within 256 bytes and a shifted slice shows up.
    /// </summary>
    private static byte[] Bytes(int n) => Enumerable.Range(0, n).Select(i => (byte)(i * 37 + 11)).ToArray();

    // A second, plain TEA of 16 rounds, to look inside the first block.
    private static ulong Decipher(ulong block, byte[] key)
    {
        // The sum starts where enciphering ended, after sixteen additions modulo 2^32. The
        // constant product overflows, which the compiler rejects without unchecked.
        uint y = (uint)(block >> 32), z = (uint)block, sum = unchecked(0x9E3779B9u * 16);
        uint a = BinaryPrimitives.ReadUInt32BigEndian(key), b = BinaryPrimitives.ReadUInt32BigEndian(key.AsSpan(4));
        uint c = BinaryPrimitives.ReadUInt32BigEndian(key.AsSpan(8)), d = BinaryPrimitives.ReadUInt32BigEndian(key.AsSpan(12));
        for (int i = 0; i < 16; i++)
        {
            // Undoes the rounds backwards: z first, then y, then the sum, the exact reverse of
            // Encipher.
            z -= ((y << 4) + c) ^ (y + sum) ^ ((y >> 5) + d);
            y -= ((z << 4) + a) ^ (z + sum) ^ ((z >> 5) + b);
            sum -= 0x9E3779B9u;
        }
        return ((ulong)y << 32) | z;
    }

    private static ulong Encipher(ulong block, byte[] key)
    {
        uint y = (uint)(block >> 32), z = (uint)block, sum = 0;
        uint a = BinaryPrimitives.ReadUInt32BigEndian(key), b = BinaryPrimitives.ReadUInt32BigEndian(key.AsSpan(4));
        uint c = BinaryPrimitives.ReadUInt32BigEndian(key.AsSpan(8)), d = BinaryPrimitives.ReadUInt32BigEndian(key.AsSpan(12));
        for (int i = 0; i < 16; i++)
        {
            sum += 0x9E3779B9u;
            y += ((z << 4) + a) ^ (z + sum) ^ ((z >> 5) + b);
            z += ((y << 4) + c) ^ (y + sum) ^ ((y >> 5) + d);
        }
        return ((ulong)y << 32) | z;
    }

    /// <summary>
    /// The length is plain + 10 + pad, rounded up to a multiple of 8: one header byte, two filler
    /// bytes and seven tail bytes make the 10. For 12 bytes, 22 needs a pad of 2, giving 24 and a
    /// header of 0x48 + 2 = 0x4A.
    /// </summary>
    [Theory]
    [InlineData(0, 16, 0x4E)]
    [InlineData(1, 16, 0x4D)]
    [InlineData(6, 16, 0x48)]
    [InlineData(7, 24, 0x4F)]
    [InlineData(12, 24, 0x4A)]
    [InlineData(14, 24, 0x48)]
    [InlineData(16, 32, 0x4E)]
    public void TheCipherTextHasTheLengthAndHeaderByteOfItsPad(int plainLength, int cipherLength, int firstByte)
    {
        var cipher = Crypter.Encrypt(Bytes(plainLength), Key);
        Assert.Equal(cipherLength, cipher.Length);
        // No earlier block is mixed into the first one, so a plain block decipher is enough to
        // read it.
        var x0 = Decipher(BinaryPrimitives.ReadUInt64BigEndian(cipher), Key);
        var b0 = new byte[8];
        BinaryPrimitives.WriteUInt64BigEndian(b0, x0);
        Assert.Equal(firstByte, b0[0]);
        int pad = firstByte & 7;
        // Pad and filler bytes are all 0x4F. At most seven of them fit beside the header in this
        // block, hence the limit.
        Assert.All(b0.Skip(1).Take(Math.Min(7, pad + 2)), f => Assert.Equal(0x4F, f));
        // Equal input gives equal output, because the filler is fixed and not random.
        Assert.Equal(cipher, Crypter.Encrypt(Bytes(plainLength), Key));
    }

    [Fact]
    public void EveryLengthRoundTripsAndAnOffsetSliceIsEnciphered()
    {
        // Lengths 0 to 70 pass through all eight pad sizes several times and give from two to ten
        // blocks.
        for (int n = 0; n <= 70; n++)
            Assert.Equal(Bytes(n), Crypter.Decrypt(Crypter.Encrypt(Bytes(n), Key), Key));
        var big = Bytes(30);
        Assert.Equal(big[5..17], Crypter.Decrypt(Crypter.Encrypt(big, 5, 12, Key), Key));
        var cipher = Crypter.Encrypt(big, Key);
        // The 40 cipher bytes sit between four leading and five trailing bytes that must not be
        // read.
        var padded = new byte[cipher.Length + 9];
        cipher.CopyTo(padded, 4);
        Assert.Equal(big, Crypter.Decrypt(padded, 4, cipher.Length, Key));
    }

    /// <summary>
    /// 0 and 8 are whole blocks but below the 16-byte minimum, and the others are not multiples of
    /// 8.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(15)]
    [InlineData(17)]
    [InlineData(23)]
    public void ABadLengthIsRefused(int length)
    {
        var e = Assert.Throws<CrypterException>(() => Crypter.Decrypt(new byte[length], Key));
        Assert.Equal("len is not correct.", e.Message);
    }

    [Fact]
    public void ACountBelowZeroADirtyTailAndAMissingKeyAreRefused()
    {
        // One block whose deciphered first byte carries pad 7: 16 - 7 - 10 < 0.
        var c0 = Encipher(0x4F4F4F4F4F4F4F4FUL, Key);
        var cipher = new byte[16];
        BinaryPrimitives.WriteUInt64BigEndian(cipher, c0);
        BinaryPrimitives.WriteUInt64BigEndian(cipher.AsSpan(8), Encipher(0, Key));
        Assert.Equal("count is not correct", Assert.Throws<CrypterException>(() => Crypter.Decrypt(cipher, Key)).Message);

        var good = Crypter.Encrypt(Bytes(12), Key);
        // For 12 plain bytes, the last block holds the final plain byte and the seven tail bytes.
        // One changed cipher bit scrambles that block, so the tail check fails.
        good[^1] ^= 0x01;
        Assert.Equal("tail is not filled correct.", Assert.Throws<CrypterException>(() => Crypter.Decrypt(good, Key)).Message);

        Assert.Equal("key is null.", Assert.Throws<CrypterException>(() => Crypter.Encrypt(Bytes(3), null)).Message);
        Assert.Equal("key is null.", Assert.Throws<CrypterException>(() => Crypter.Decrypt(new byte[16], null)).Message);
        // A key of the wrong size gives a different exception type from a missing key.
        Assert.Throws<ArgumentException>(() => Crypter.Encrypt(Bytes(3), new byte[15]));
    }

    [Fact]
    public void AnOffsetAndLengthPastTheInputAreRefusedWithoutOverflow()
    {
        // 5 + int.MaxValue wraps to a negative number, so a check that simply adds offset and
        // length would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Crypter.Encrypt(Bytes(10), 5, int.MaxValue, Key));
        Assert.Throws<ArgumentOutOfRangeException>(() => Crypter.Decrypt(new byte[32], int.MaxValue, 16, Key));
        Assert.Throws<ArgumentOutOfRangeException>(() => Crypter.Encrypt(Bytes(10), -1, 2, Key));
    }
}
