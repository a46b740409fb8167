using Engine.Platform.Events;
using Engine.Platform.Modules;
using Engine.Platform.Windows;

namespace _360PC;

/// <summary>The PC agents' system calls: library loading, the named event and the own-window search.</summary>
public static class Win32API
{
    public static IntPtr GetModuleHandle(string name) => ProgramFolderModules.Current.GetModuleHandle(name);

    public static IntPtr LoadLibrary(string name) => ProgramFolderModules.Current.LoadLibrary(name);

    public static IntPtr GetProcAddress(IntPtr module, string name) => ProgramFolderModules.Current.GetProcAddress(module, name);

    public static IntPtr CreateEvent(IntPtr securityAttributes, bool manualReset, bool initialState, string name) =>
        PosixNamedEvents.Current.CreateEvent(name, manualReset, initialState);

    public static void SetLastError(int error) => RaylibWindowApi.Current.LastError = error;

    /// <summary>The first top-level window without a parent that belongs to this process, or the null handle.</summary>
    public static IntPtr GetProcessWnd()
    {
        var windows = RaylibWindowApi.Current;
        IntPtr found = IntPtr.Zero;
        int self = Environment.ProcessId;
        bool completed = windows.EnumWindows(window =>
        {
            if (windows.GetParent(window) != IntPtr.Zero)
                return true;
            windows.GetWindowThreadProcessId(window, out int owner);
            if (owner != self)
                return true;
            found = window;
            SetLastError(0);
            return false;
        });
        if (completed || windows.LastError != 0)
            return IntPtr.Zero;
        return found;
    }
}
