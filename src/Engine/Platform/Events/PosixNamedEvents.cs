using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Platform.Events;

/// <summary>
/// Named events as POSIX named semaphores (sem_open), visible to every process of the machine
/// under "/" + the name with '\' and '/' replaced by '_' ("Global\x" is "/Global_x"). A set
/// event is a posted semaphore; the handle is the semaphore.
/// </summary>
public sealed class PosixNamedEvents : INamedEvents
{
    private const int O_CREAT = 0x40;
    private static readonly IntPtr SemFailed = IntPtr.Zero;

    /// <summary>The named events of this process (tests may set their own).</summary>
    public static INamedEvents Current { get; set; } = new PosixNamedEvents();

    public static string SystemName(string name)
    {
        var b = new StringBuilder("/");
        foreach (char ch in name ?? string.Empty)
            b.Append(ch is '\\' or '/' || char.IsControl(ch) ? '_' : ch);
        return b.ToString();
    }

    public IntPtr CreateEvent(string name, bool manualReset, bool initialState)
    {
        var handle = sem_open(SystemName(name), O_CREAT, 0x1B6 /* 0666 */, initialState ? 1u : 0u);
        return handle == new IntPtr(-1) ? IntPtr.Zero : handle;
    }

    public bool Exists(string name)
    {
        var handle = sem_open(SystemName(name), 0);
        if (handle == new IntPtr(-1) || handle == SemFailed)
            return false;
        sem_close(handle);
        return true;
    }

    /// <summary>Removes the name from the system (the holders keep their handles).</summary>
    public static bool Remove(string name) => sem_unlink(SystemName(name)) == 0;

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr sem_open([MarshalAs(UnmanagedType.LPUTF8Str)] string name, int oflag, uint mode, uint value);

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr sem_open([MarshalAs(UnmanagedType.LPUTF8Str)] string name, int oflag);

    [DllImport("libc")]
    private static extern int sem_close(IntPtr sem);

    [DllImport("libc")]
    private static extern int sem_unlink([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
