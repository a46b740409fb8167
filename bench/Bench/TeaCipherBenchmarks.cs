/*
 * Runs 64 KiB through a cipher and back, once with local code and once through Crypter. Setup
 * makes repeatable random input from a fixed seed and reads the key words. PlainLoop enciphers the
 * work buffer in place and then deciphers it, with Encipher and Decipher handling one 8-byte block
 * at a time.
 */
using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using QQPC;

namespace Bench;

/// <summary>
/// Enciphering and deciphering 64 KiB with the hall cipher, beside a plain loop that runs the
/// same 16 TEA rounds and the same block chaining over the same bytes in place (goal: within 1.3x).
/// </summary>
[PrintRatio]
public class TeaCipherBenchmarks
{
    private const int Size = 64 * 1024;
    private static readonly byte[] Key = "ZKVRUTBHOLWDFYJSXAUB"u8.ToArray();
    private byte[] plain = [];
    private byte[] work = [];
    private uint a, b, c, d;

    [GlobalSetup]
    public void Setup()
    {
        plain = new byte[Size];
        new Random(3).NextBytes(plain);
        // The 16 extra bytes make two more blocks, 8,194 in all. CopyTo does not touch them, but
        // each round trip brings them back to zero. The length must stay a multiple of 8 for the
        // block reads.
        work = new byte[Size + 16];
        // Four big-endian words take the first 16 bytes of the key; the local rounds use no more
        // than these.
        a = BinaryPrimitives.ReadUInt32BigEndian(Key);
        b = BinaryPrimitives.ReadUInt32BigEndian(Key.AsSpan(4));
        c = BinaryPrimitives.ReadUInt32BigEndian(Key.AsSpan(8));
        d = BinaryPrimitives.ReadUInt32BigEndian(Key.AsSpan(12));
    }

    [Benchmark(Baseline = true)]
    public int PlainLoop()
    {
        plain.CopyTo(work, 0);
        ulong prevC = 0, prevX = 0;
        for (int i = 0; i < work.Length; i += 8)
        {
            ulong x = BinaryPrimitives.ReadUInt64BigEndian(work.AsSpan(i)) ^ prevC;
            ulong cipher = Encipher(x) ^ prevX;
            BinaryPrimitives.WriteUInt64BigEndian(work.AsSpan(i), cipher);
            prevC = cipher;
            prevX = x;
        }
        // Deciphering must start from the same zero chain values as enciphering, or the first
        // block comes out wrong.
        prevC = prevX = 0;
        for (int i = 0; i < work.Length; i += 8)
        {
            ulong cipher = BinaryPrimitives.ReadUInt64BigEndian(work.AsSpan(i));
            ulong x = Decipher(cipher ^ prevX);
            // Undoes the chaining in reverse: the previous x was removed before Decipher, and the
            // previous cipher block is removed after it.
            BinaryPrimitives.WriteUInt64BigEndian(work.AsSpan(i), x ^ prevC);
            prevC = cipher;
            prevX = x;
        }
        return work[5];
    }

    [Benchmark]
    public int Crypter64K() => Crypter.Decrypt(Crypter.Encrypt(plain, Key), Key).Length;

    private ulong Encipher(ulong block)
    {
        uint y = (uint)(block >> 32), z = (uint)block, sum = 0;
        for (int r = 0; r < 16; r++)
        {
            sum += 0x9E3779B9;
            y += ((z << 4) + a) ^ (z + sum) ^ ((z >> 5) + b);
            z += ((y << 4) + c) ^ (y + sum) ^ ((y >> 5) + d);
        }
        return ((ulong)y << 32) | z;
    }

    private ulong Decipher(ulong block)
    {
        // Starts from the sum that Encipher ends with, 0xE3779B90 after wrapping to 32 bits. The
        // constant product overflows uint, so it does not compile without unchecked.
        uint y = (uint)(block >> 32), z = (uint)block, sum = unchecked(0x9E3779B9 * 16);
        for (int r = 0; r < 16; r++)
        {
            // Mirrors the enciphering round backwards: z before y, and the sum lowered last, so
            // each step sees the values that were used to make it.
            z -= ((y << 4) + c) ^ (y + sum) ^ ((y >> 5) + d);
            y -= ((z << 4) + a) ^ (z + sum) ^ ((z >> 5) + b);
            sum -= 0x9E3779B9;
        }
        return ((ulong)y << 32) | z;
    }
}
