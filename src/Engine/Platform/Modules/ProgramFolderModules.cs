using System.Runtime.InteropServices;

namespace Engine.Platform.Modules;

/// <summary>
/// Native libraries loaded only from the program's own folder, by full path: a library name such
/// as "Tool.dll" stands for "Tool.so" there. A name with a folder part, or "." / "..", is refused,
/// so nothing is ever looked up on the system's library path. Loaded libraries stay loaded.
/// </summary>
public sealed class ProgramFolderModules : INativeModules
{
    private readonly Dictionary<string, IntPtr> loaded = new(StringComparer.OrdinalIgnoreCase);
    private readonly Lock gate = new();

    public ProgramFolderModules(string? folder = null)
    {
        Folder = Path.GetFullPath(folder ?? AppContext.BaseDirectory);
    }

    /// <summary>The modules of this process (tests may set their own).</summary>
    public static INativeModules Current { get; set; } = new ProgramFolderModules();

    public string Folder { get; }

    /// <summary>The full path a library name stands for, or null when the name is not a plain file name.</summary>
    public string? PathOf(string name)
    {
        if (string.IsNullOrEmpty(name) || name != Path.GetFileName(name) || name.Contains('\\') || name is "." or ".." || name.Contains('\0'))
            return null;
        string file = name.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? name[..^4] + ".so" : name;
        return Path.Combine(Folder, file);
    }

    public IntPtr GetModuleHandle(string name)
    {
        lock (gate)
            return loaded.GetValueOrDefault(name ?? string.Empty);
    }

    public IntPtr LoadLibrary(string name)
    {
        lock (gate)
        {
            if (loaded.TryGetValue(name ?? string.Empty, out var handle))
                return handle;
            string? path = PathOf(name!);
            if (path is null || !File.Exists(path) || !NativeLibrary.TryLoad(path, out handle))
                return IntPtr.Zero;
            loaded[name!] = handle;
            return handle;
        }
    }

    public IntPtr GetProcAddress(IntPtr module, string export) =>
        module != IntPtr.Zero && NativeLibrary.TryGetExport(module, export, out var address) ? address : IntPtr.Zero;
}
