/*
 * Converts between Lua values and packed binary strings under the control of a format string. The
 * opener builds a Lua table holding the three entry points, and each of them walks its format with
 * the same loop: NextItem applies control letters to a Header local to the call, then hands back
 * one item letter with its size. ToAlign gives the padding before that item, so packing, unpacking
 * and measuring follow one layout rule. Nothing is kept between calls, and bad formats or
 * arguments end in a LuaArgumentException.
 */
using static Engine.Scripting.Native.LuaApi;

namespace Engine.Scripting;

/// <summary>
/// The Lua module "struct": struct.pack(fmt, ...), struct.unpack(fmt, s [, pos]) and
/// struct.size(fmt). Format letters: "&lt;" little, "&gt;" big, "=" native endianness, "!n"
/// alignment, "x" pad byte, "b"/"B" char, "h"/"H" short, "l"/"L" long (8), "T" size_t (8),
/// "i"/"I" int with an optional size (default 4), "f" float, "d" double, "s" zero-terminated
/// string, "cn" fixed-size string (c0: length taken from the previous value or the whole string).
/// </summary>
internal static unsafe class LuaStructModule
{
    /// <summary>
    /// Format state of one call. Control letters change it part way through, so a setting holds for
    /// the items after it until another letter replaces it: in "&lt;h&gt;h" only the second short
    /// is big-endian.
    /// </summary>
    private ref struct Header
    {
        public bool Little;
        /// <summary>
        /// Upper limit on the alignment of an item. The entry points start it at 1, which means no
        /// padding until "!" raises it.
        /// </summary>
        public int Align;
    }

    /// <summary>
    /// Returns the loader rather than running it; state is captured so that the functions can be
    /// pushed later. The loader leaves the new table on the stack, and its result of 1 reports that
    /// single value.
    /// </summary>
    public static Func<IntPtr, int> Open(LuaState state) => L =>
    {
        lua_createtable(L, 0, 3);
        Add(state, L, "pack", Pack);
        Add(state, L, "unpack", Unpack);
        Add(state, L, "size", Size);
        return 1;
    };

    private static void Add(LuaState state, IntPtr L, string name, Func<IntPtr, int> fn)
    {
        LuaConvert.PushString(L, name);
        state.PushFunction(fn);
        // The name and the function now lie above the table, which puts the table at -3. The call
        // pops both, so the table is on top again for the next Add.
        lua_rawset(L, -3);
    }

    private static bool IsDigit(char c) => c >= '0' && c <= '9';

    /// <summary>
    /// Reads decimal digits at i and leaves i on the first character after them. Without a digit it
    /// returns dflt and i stays put, so "c" gives 1 while "c0" gives a real 0.
    /// </summary>
    private static int ReadNumber(string fmt, ref int i, int dflt)
    {
        if (i >= fmt.Length || !IsDigit(fmt[i])) return dflt;
        int a = 0;
        while (i < fmt.Length && IsDigit(fmt[i]))
        {
            a = a * 10 + (fmt[i++] - '0');
            // Tested after each digit, so a long run of digits is rejected before the int can
            // overflow. 1048576 itself still passes.
            if (a > 1 << 20) throw new LuaArgumentException("struct: size too large");
        }
        return a;
    }

    private static int OptSize(char opt, string fmt, ref int i)
    {
        switch (opt)
        {
            case 'B': case 'b': return 1;
            case 'H': case 'h': return 2;
            case 'L': case 'l': case 'T': return 8;
            case 'f': return 4;
            case 'd': return 8;
            case 'x': return 1;
            case 'c': return ReadNumber(fmt, ref i, 1);
            case 'i': case 'I':
                int sz = ReadNumber(fmt, ref i, 4);
                if (sz < 1 || sz > 8) throw new LuaArgumentException($"struct: integral size {sz} is out of limits [1,8]");
                return sz;
            // Reached by "s", whose length depends on the data; the callers treat size 0 as not
            // fixed.
            default: return 0;
        }
    }

    /// <summary>
    /// Returns how many bytes bring offset len up to the item's alignment, which is its size capped
    /// by h.Align. With size 4, Align 8 and len 5 it is (4 - 1) &amp; 3 = 3; with len 8, (4 - 0)
    /// &amp; 3 = 0. Strings are never padded.
    /// </summary>
    private static int ToAlign(int len, in Header h, char opt, int size)
    {
        if (size == 0 || opt == 'c') return 0;
        if (size > h.Align) size = h.Align;
        // The mask arithmetic below works only for powers of two. The test follows the cap, so
        // "i3" is accepted while Align is 1 or 2 but rejected under "!4".
        if ((size & (size - 1)) != 0) throw new LuaArgumentException("struct: alignment must be a power of 2");
        return (size - (len & (size - 1))) & (size - 1);
    }

    /// <summary>Applies a control letter; false when the letter is an item.</summary>
    private static bool Control(char opt, string fmt, ref int i, ref Header h)
    {
        switch (opt)
        {
            case ' ': return true;
            case '>': h.Little = false; return true;
            case '<': h.Little = true; return true;
            case '=': h.Little = BitConverter.IsLittleEndian; return true;
            case '!': h.Align = ReadNumber(fmt, ref i, 8); return true;
            default: return false;
        }
    }

    /// <summary>Reads the next item letter and its size, applying the control letters before it; false at the end.</summary>
    private static bool NextItem(string fmt, ref int i, ref Header h, out char opt, out int size)
    {
        while (i < fmt.Length)
        {
            opt = fmt[i++];
            if (Control(opt, fmt, ref i, ref h)) continue;
            // Must come before OptSize, which answers 0 for an unknown letter just as it does for
            // "s".
            CheckOption(opt);
            size = OptSize(opt, fmt, ref i);
            return true;
        }
        opt = '\0';
        size = 0;
        return false;
    }

    private static void CheckOption(char opt)
    {
        if ("bBhHlLTiIfdxsc".IndexOf(opt) < 0) throw new LuaArgumentException($"struct: invalid format option '{opt}'");
    }

    /// <summary>
    /// Appends the low size bytes of v and drops the higher ones. size may be at most 8, the length
    /// of tmp. For v = 0x0102, size 2, big-endian, k = 0 puts 02 in tmp[1] and k = 1 puts 01 in
    /// tmp[0].
    /// </summary>
    private static void WriteInteger(List<byte> buf, ulong v, bool little, int size)
    {
        Span<byte> tmp = stackalloc byte[8];
        for (int k = 0; k < size; k++) tmp[little ? k : size - 1 - k] = (byte)(v >> (8 * k));
        foreach (var b in tmp[..size]) buf.Add(b);
    }

    /// <summary>
    /// Inverse of WriteInteger, with the unread high bits left zero; sign extension is up to the
    /// caller. The caller must have checked that size bytes exist at pos.
    /// </summary>
    private static ulong ReadInteger(byte[] data, int pos, int size, bool little)
    {
        ulong v = 0;
        for (int k = 0; k < size; k++) v |= (ulong)data[pos + (little ? k : size - 1 - k)] << (8 * k);
        return v;
    }

    private static int Pack(IntPtr L)
    {
        var fmt = LuaConvert.CheckString(L, 1) ?? throw new LuaArgumentException(1, "string", "nil");
        var h = new Header { Little = BitConverter.IsLittleEndian, Align = 1 };
        var buf = new List<byte>();
        int arg = 2;
        for (int i = 0; NextItem(fmt, ref i, ref h, out char opt, out int size);)
        {
            int pad = ToAlign(buf.Count, h, opt, size);
            for (int k = 0; k < pad; k++) buf.Add(0);
            switch (opt)
            {
                case 'b': case 'B': case 'h': case 'H': case 'l': case 'L': case 'T': case 'i': case 'I':
                {
                    double n = LuaConvert.CheckNumber(L, arg++);
                    // Negative numbers go through long to get their two's complement bits, so -1
                    // packed as "b" becomes FF. Values from 2^63 up do not fit a long and are cast
                    // straight to ulong. Fractions are cut toward zero.
                    ulong v = n < 0 ? unchecked((ulong)(long)n) : n >= 9223372036854775808d ? (ulong)n : (ulong)(long)n;
                    WriteInteger(buf, v, h.Little, size);
                    break;
                }
                case 'x': buf.Add(0); break;
                case 'f':
                {
                    var v = BitConverter.SingleToUInt32Bits((float)LuaConvert.CheckNumber(L, arg++));
                    WriteInteger(buf, v, h.Little, 4);
                    break;
                }
                case 'd':
                {
                    var v = BitConverter.DoubleToUInt64Bits(LuaConvert.CheckNumber(L, arg++));
                    WriteInteger(buf, v, h.Little, 8);
                    break;
                }
                case 'c': case 's':
                {
                    var s = LuaConvert.ToBytes(L, arg) ?? throw new LuaArgumentException(arg, "string", LuaConvert.TypeName(lua_type(L, arg)));
                    arg++;
                    int l = s.Length;
                    // A size of 0 takes the whole string; otherwise a longer string is cut to size
                    // and a shorter one is an error.
                    if (opt == 'c' && size == 0) size = l;
                    if (opt == 'c')
                    {
                        if (l < size) throw new LuaArgumentException($"bad argument #{arg - 1} to 'pack' (string too short)");
                        buf.AddRange(s.AsSpan(0, size).ToArray());
                    }
                    else
                    {
                        // Unpack stops at the first zero byte, so a string with a zero inside
                        // could not be read back whole.
                        if (Array.IndexOf(s, (byte)0) >= 0) throw new LuaArgumentException($"bad argument #{arg - 1} to 'pack' (string contains zeros)");
                        buf.AddRange(s);
                        buf.Add(0);
                    }
                    break;
                }
            }
        }
        // The span is a view of the list's own storage, so buf must not be changed while it is in
        // use.
        LuaConvert.PushBytes(L, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(buf));
        return 1;
    }

    private static int Unpack(IntPtr L)
    {
        var fmt = LuaConvert.CheckString(L, 1) ?? throw new LuaArgumentException(1, "string", "nil");
        if (lua_type(L, 2) != TypeString) throw new LuaArgumentException(2, "string", LuaConvert.TypeName(lua_type(L, 2)));
        var data = LuaConvert.ToBytes(L, 2)!;
        // Lua positions count from 1, offsets here from 0. An offset equal to the data length is
        // allowed and simply leaves nothing to read.
        int pos = lua_type(L, 3) == TypeNumber ? (int)lua_tonumber(L, 3) - 1 : 0;
        if (pos < 0 || pos > data.Length) throw new LuaArgumentException("bad argument #3 to 'unpack' (offset out of range)");
        var h = new Header { Little = BitConverter.IsLittleEndian, Align = 1 };
        int results = 0;
        double lastNumber = 0;
        for (int i = 0; NextItem(fmt, ref i, ref h, out char opt, out int size);)
        {
            // Padding is counted from the first byte of data, not from the starting position.
            pos += ToAlign(pos, h, opt, size);
            // Subtracting instead of adding to pos avoids overflow, and also catches padding that
            // ran past the end. "s" and "c0" do not know their length yet and check it in their
            // own cases.
            if (opt != 's' && !(opt == 'c' && size == 0) && size > data.Length - pos)
                throw new LuaArgumentException("bad argument #2 to 'unpack' (data string too short)");
            // Asks for more stack each time the result count reaches a multiple of FreeSlots. The
            // 2 extra slots leave room for the closing position.
            if (results >= LuaConvert.FreeSlots && results % LuaConvert.FreeSlots == 0 && !LuaConvert.Reserve(L, LuaConvert.FreeSlots + 2))
            {
                lua_settop(L, 3);
                throw new LuaArgumentException($"struct.unpack: too many results ({results} and more): the Lua stack has no room for them");
            }
            switch (opt)
            {
                case 'b': case 'B': case 'h': case 'H': case 'l': case 'L': case 'T': case 'i': case 'I':
                {
                    ulong v = ReadInteger(data, pos, size, h.Little);
                    bool signed = char.IsLower(opt);
                    double n;
                    // Sign extension: byte FE read as "b" has bit 7 set, so the bits above it are
                    // filled with ones and the result is -2. Size 8 must stay out, because C#
                    // reduces a shift by 64 to a shift by 0.
                    if (signed && size < 8 && (v & (1UL << (size * 8 - 1))) != 0) n = (long)(v | (ulong.MaxValue << (size * 8)));
                    else n = signed ? (long)v : (double)v;
                    lastNumber = n;
                    lua_pushnumber(L, n);
                    results++;
                    break;
                }
                case 'x': break;
                case 'f':
                case 'd':
                {
                    ulong bits = ReadInteger(data, pos, size, h.Little);
                    lastNumber = opt == 'f' ? BitConverter.UInt32BitsToSingle((uint)bits) : BitConverter.UInt64BitsToDouble(bits);
                    lua_pushnumber(L, lastNumber);
                    results++;
                    break;
                }
                case 'c':
                {
                    if (size == 0)
                    {
                        if (results == 0) throw new LuaArgumentException("struct: format 'c0' needs a previous size");
                        // The length pushed just before is consumed and not returned. For "bc0" on
                        // the bytes 03 61 62 63, the 3 is popped and "abc" takes its place.
                        size = (int)lastNumber;
                        lua_pop(L, 1);
                        results--;
                        if (size > data.Length - pos) throw new LuaArgumentException("bad argument #2 to 'unpack' (data string too short)");
                    }
                    LuaConvert.PushBytes(L, data.AsSpan(pos, size));
                    results++;
                    break;
                }
                case 's':
                {
                    int end = Array.IndexOf(data, (byte)0, pos);
                    if (end < 0) throw new LuaArgumentException("struct: unfinished string in data");
                    // Counts the terminator so that pos moves past it, while the pushed string
                    // leaves it out.
                    size = end - pos + 1;
                    LuaConvert.PushBytes(L, data.AsSpan(pos, size - 1));
                    results++;
                    break;
                }
            }
            pos += size;
        }
        // The last result is the 1-based position of the next unread byte, which can be passed as
        // pos to continue reading.
        lua_pushnumber(L, pos + 1);
        return results + 1;
    }

    private static int Size(IntPtr L)
    {
        var fmt = LuaConvert.CheckString(L, 1) ?? throw new LuaArgumentException(1, "string", "nil");
        var h = new Header { Little = BitConverter.IsLittleEndian, Align = 1 };
        int pos = 0;
        for (int i = 0; NextItem(fmt, ref i, ref h, out char opt, out int size);)
        {
            if (opt == 's' || (opt == 'c' && size == 0)) throw new LuaArgumentException("struct: options 'c0' and 's' have no fixed size");
            // Padding is computed from the old pos before the item is added: "!4bi" gives 1, then
            // 3 + 4, in total 8.
            pos += ToAlign(pos, h, opt, size) + size;
        }
        lua_pushnumber(L, pos);
        return 1;
    }
}
