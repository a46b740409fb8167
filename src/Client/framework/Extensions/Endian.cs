/*
 * Reverses byte order with shifts and masks, building the 64-bit result from two 32-bit reversals.
 */
namespace Tavrin;

/// <summary>Byte-order reversal of unsigned values.</summary>
public static class Endian
{
    public static ushort ReverseBytes(ushort value) => (ushort)((value >> 8) | (value << 8));

    public static uint ReverseBytes(uint value) =>
        (value >> 24) | ((value >> 8) & 0x0000FF00u) | ((value << 8) & 0x00FF0000u) | (value << 24);

    /// <summary>
    /// The reversed low half becomes the high half: 0x0102030405060708 gives 0x0807060504030201.
    /// </summary>
    public static ulong ReverseBytes(ulong value) =>
        ((ulong)ReverseBytes((uint)value) << 32) | ReverseBytes((uint)(value >> 32));
}
