namespace Engine.Platform.Windows;

/// <summary>
/// Top-level window calls in the Windows shape: enumerate, parent, owner process, show codes,
/// foreground, minimised. Handles are opaque; the null handle names no window and changes nothing.
/// </summary>
public interface IWindowApi
{
    /// <summary>Calls back for each top-level window until the callback returns false; false when it stopped early.</summary>
    bool EnumWindows(Func<IntPtr, bool> callback);

    IntPtr GetParent(IntPtr window);

    int GetWindowThreadProcessId(IntPtr window, out int processId);

    bool ShowWindow(IntPtr window, int showCode);

    IntPtr GetForegroundWindow();

    bool IsIconic(IntPtr window);

    bool SetForegroundWindow(IntPtr window);

    /// <summary>The error number of the last call (0 when it succeeded).</summary>
    int LastError { get; set; }
}

/// <summary>The window show codes the agents use.</summary>
public static class ShowCodes
{
    public const int SW_HIDE = 0;
    public const int SW_SHOW = 5;
    public const int SW_RESTORE = 9;
}
