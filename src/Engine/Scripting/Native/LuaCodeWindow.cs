using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine.Scripting.Native;

/// <summary>
/// Loads LuaJIT where its compiler has room for machine code. The compiler places its code within
/// a jump's reach of the library's own code: it tries random free addresses up to about 1 GB
/// either side of the library and, when none of them is free, drops the trace, flushes every
/// compiled trace and tries again soon after. With no room near the library that repeats for
/// ever, each try costing some sixty mmap and munmap calls, and a hot script runs several times
/// slower than with the compiler off. The runtime's own large address reservations leave no room
/// there when the library happens to be mapped between them (about one process in four).
///
/// So after loading, the free space within reach is measured. When it is short, the library is
/// unloaded and loaded again into a hole made in the middle of a 2 GB reservation of our own,
/// which is released once the library is mapped: the space either side is then free. Linux maps
/// a library at the highest free gap that fits it, so every higher gap that could take it is
/// filled for that moment with placeholder mappings, released right after.
/// </summary>
internal static unsafe class LuaCodeWindow
{
    /// <summary>How far from the library's code the compiler looks for machine code space (x64).</summary>
    internal const long Reach = (1L << 30) - (1L << 21);

    /// <summary>Free space within reach that counts as room: a random try then succeeds about every second time.</summary>
    internal const long Room = Reach;

    /// <summary>Below this much free space within reach, a search for code space fails too often for the compiler to be worth running.</summary>
    internal const long Enough = Reach / 4;

    private const int ProtNone = 0;
    private const int MapPrivate = 0x02;
    private const int MapAnonymous = 0x20;
    private const int MapNoReserve = 0x4000;
    private static readonly IntPtr MapFailed = new(-1);
    private const int MaxPlaceholders = 1 << 16;

    [DllImport("libc", EntryPoint = "mmap", SetLastError = true)]
    private static extern IntPtr Mmap(IntPtr addr, nuint length, int prot, int flags, int fd, nint offset);

    [DllImport("libc", EntryPoint = "munmap")]
    private static extern int Munmap(IntPtr addr, nuint length);

    [DllImport("libc", EntryPoint = "dlopen")]
    private static extern IntPtr DlOpen(string file, int mode);

    [DllImport("libc", EntryPoint = "dlclose")]
    private static extern int DlClose(IntPtr handle);

    [DllImport("libc", EntryPoint = "dlsym")]
    private static extern IntPtr DlSym(IntPtr handle, string name);

    /// <summary>
    /// dlopen of the library, moved when there is no room for compiled code beside it. Returns
    /// the handle (zero when dlopen failed); <paramref name="room"/> tells whether the compiler
    /// has enough room where the library ended up (always true where the check does not apply).
    /// </summary>
    public static IntPtr Load(string library, int mode, string codeSymbol, out bool room) => Load(library, mode, codeSymbol, Room, out room);

    /// <summary>The same, moving the library when less than <paramref name="wanted"/> bytes are free within reach.</summary>
    internal static IntPtr Load(string library, int mode, string codeSymbol, long wanted, out bool room)
    {
        room = true;
        var handle = DlOpen(library, mode);
        if (handle == IntPtr.Zero || !OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
            return handle;
        var code = DlSym(handle, codeSymbol);
        if (code == IntPtr.Zero) return handle;
        var maps = Mapping.ReadOwn();
        long free = FreeWithinReach(maps, code);
        room = free >= Enough;
        if (free >= wanted || Mapping.Containing(maps, code) is not { } lib) return handle;

        // Moving needs the only reference to the library to be ours: after dlclose it must be gone.
        DlClose(handle);
        if (Mapping.Containing(Mapping.ReadOwn(), code) != null) return DlOpen(library, mode);
        handle = LoadIntoHole(library, mode, lib.Length);
        code = handle == IntPtr.Zero ? IntPtr.Zero : DlSym(handle, codeSymbol);
        room = code == IntPtr.Zero || FreeWithinReach(Mapping.ReadOwn(), code) >= Enough;
        return handle;
    }

    /// <summary>Free bytes of the address space within <see cref="Reach"/> of <paramref name="code"/>.</summary>
    internal static long FreeWithinReach(IReadOnlyList<Mapping> maps, IntPtr code)
    {
        long lo = (long)code - Reach, hi = (long)code + Reach;
        long used = 0;
        foreach (var m in maps)
        {
            long a = Math.Max(m.Start, lo), b = Math.Min(m.End, hi);
            if (b > a) used += b - a;
        }
        return hi - lo - used;
    }

    private static IntPtr LoadIntoHole(string library, int mode, long span)
    {
        long size = 2 * Reach;
        var window = Mmap(IntPtr.Zero, (nuint)size, ProtNone, MapPrivate | MapAnonymous | MapNoReserve, -1, 0);
        if (window == MapFailed) return DlOpen(library, mode);
        long start = (long)window;
        long hole = (start + size / 2) & ~0xFFFFL;
        Munmap((IntPtr)hole, (nuint)span);
        var placeholders = new List<IntPtr>();
        for (int i = 0; i < MaxPlaceholders; i++)
        {
            var p = Mmap(IntPtr.Zero, (nuint)span, ProtNone, MapPrivate | MapAnonymous | MapNoReserve, -1, 0);
            if (p == MapFailed) break;
            if ((long)p == hole)
            {
                Munmap(p, (nuint)span);
                break;
            }
            placeholders.Add(p);
            if ((long)p < hole) break; // something else took the hole: load wherever the library goes
        }
        var handle = DlOpen(library, mode);
        foreach (var p in placeholders) Munmap(p, (nuint)span);
        Munmap(window, (nuint)(hole - start));
        Munmap((IntPtr)(hole + span), (nuint)(start + size - hole - span));
        return handle;
    }

    /// <summary>One line of /proc/self/maps: the range and the mapped file (empty for anonymous memory).</summary>
    internal sealed record Mapping(long Start, long End, string Path)
    {
        public long Length => End - Start;

        public static List<Mapping> ReadOwn() => Parse(File.ReadAllLines("/proc/self/maps"));

        public static List<Mapping> Parse(IEnumerable<string> lines)
        {
            var list = new List<Mapping>();
            foreach (var line in lines)
            {
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 5) continue;
                var range = parts[0].Split('-');
                if (range.Length != 2
                    || !long.TryParse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var a)
                    || !ulong.TryParse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var b))
                    continue;
                // The vsyscall page sits above the user address space; it can never be in reach.
                if (b > long.MaxValue) continue;
                list.Add(new Mapping(a, (long)b, parts.Length > 5 ? parts[5].Trim() : ""));
            }
            return list;
        }

        /// <summary>The whole span of the file mapped at <paramref name="address"/>, or null when nothing file-backed is there.</summary>
        public static Mapping? Containing(IReadOnlyList<Mapping> maps, IntPtr address)
        {
            long at = (long)address;
            var hit = maps.FirstOrDefault(m => m.Start <= at && at < m.End);
            if (hit == null || hit.Path.Length == 0) return null;
            var same = maps.Where(m => m.Path == hit.Path).ToList();
            return new Mapping(same.Min(m => m.Start), same.Max(m => m.End), hit.Path);
        }
    }
}
