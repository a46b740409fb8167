using Raylib_cs;

namespace Engine.Platform.Windows;

/// <summary>
/// The window calls over the player's one Raylib window: it is the only top-level window (handle
/// 1, owned by this process, no parent) while it is open; hide, restore, focus and the minimised
/// and focused states go to Raylib.
/// </summary>
public sealed class RaylibWindowApi : IWindowApi
{
    private static readonly IntPtr Own = 1;

    /// <summary>The window calls of this process (tests may set their own).</summary>
    public static IWindowApi Current { get; set; } = new RaylibWindowApi();

    public int LastError { get; set; }

    private static bool Open => Raylib.IsWindowReady();

    public bool EnumWindows(Func<IntPtr, bool> callback)
    {
        LastError = 0;
        return !Open || callback(Own);
    }

    public IntPtr GetParent(IntPtr window)
    {
        LastError = 0;
        return IntPtr.Zero;
    }

    public int GetWindowThreadProcessId(IntPtr window, out int processId)
    {
        processId = window == Own && Open ? Environment.ProcessId : 0;
        return processId == 0 ? 0 : Environment.CurrentManagedThreadId;
    }

    public bool ShowWindow(IntPtr window, int showCode)
    {
        if (window != Own || !Open)
            return false;
        bool wasVisible = !Raylib.IsWindowHidden();
        switch (showCode)
        {
            case ShowCodes.SW_HIDE:
                Raylib.SetWindowState(ConfigFlags.HiddenWindow);
                break;
            case ShowCodes.SW_RESTORE:
                Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
                if (Raylib.IsWindowMinimized())
                    Raylib.RestoreWindow();
                break;
            default:
                Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
                break;
        }
        return wasVisible;
    }

    public IntPtr GetForegroundWindow() => Open && Raylib.IsWindowFocused() ? Own : IntPtr.Zero;

    public bool IsIconic(IntPtr window) => window == Own && Open && Raylib.IsWindowMinimized();

    public bool SetForegroundWindow(IntPtr window)
    {
        if (window != Own || !Open)
            return false;
        Raylib.SetWindowFocused();
        return true;
    }
}
