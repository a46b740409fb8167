using System.Runtime.InteropServices;
using Engine.Rendering;

namespace Engine.Platform;

/// <summary>
/// What the machine says about itself: processor model (/proc/cpuinfo) and count, system memory
/// (/proc/meminfo), the graphics renderer and GL version strings (with a window open), the
/// display's size, refresh rate and dots per inch, and the window size. Values that cannot be
/// read are empty or 0. The fixed ones are read once.
/// </summary>
public static class SystemInfo
{
    private static string? _processorType;
    private static int _memoryMb = -1;
    private static string? _gpuName, _gpuVersion;
    private static bool _glRead;

    public static string ProcessorType => _processorType ??= ReadCpuModel();
    public static int ProcessorCount => Environment.ProcessorCount;

    /// <summary>Total system memory in MB (0 when unknown).</summary>
    public static int SystemMemorySize
    {
        get
        {
            if (_memoryMb < 0) _memoryMb = ReadMemTotalMb();
            return _memoryMb;
        }
    }

    /// <summary>The GL renderer string ("Null Device" without a window).</summary>
    public static string GraphicsDeviceName
    {
        get
        {
            ReadGl();
            return _gpuName!;
        }
    }

    /// <summary>The GL version text, as "OpenGL " and the driver's version string.</summary>
    public static string GraphicsDeviceVersion
    {
        get
        {
            ReadGl();
            return _gpuVersion!;
        }
    }

    /// <summary>Shader capability level: 40 for the GL 3.3 shaders this engine compiles, 0 without a window.</summary>
    public static int GraphicsShaderLevel => HasWindow ? 40 : 0;

    /// <summary>Graphics memory in MB; GL gives no portable figure, so 0.</summary>
    public static int GraphicsMemorySize => 0;

    public static int WindowWidth => Graphics.Device.ScreenWidth;
    public static int WindowHeight => Graphics.Device.ScreenHeight;

    /// <summary>The current monitor's resolution and refresh rate (the window's size and 0 Hz headless).</summary>
    public static (int Width, int Height, int RefreshRate) CurrentResolution
    {
        get
        {
            if (!HasWindow) return (WindowWidth, WindowHeight, 0);
            int m = Raylib_cs.Raylib.GetCurrentMonitor();
            return (Raylib_cs.Raylib.GetMonitorWidth(m), Raylib_cs.Raylib.GetMonitorHeight(m), Raylib_cs.Raylib.GetMonitorRefreshRate(m));
        }
    }

    /// <summary>Dots per inch of the current monitor from its physical width; 0 when unknown.</summary>
    public static float Dpi
    {
        get
        {
            if (!HasWindow) return 0;
            int m = Raylib_cs.Raylib.GetCurrentMonitor();
            int mm = Raylib_cs.Raylib.GetMonitorPhysicalWidth(m);
            return mm > 0 ? Raylib_cs.Raylib.GetMonitorWidth(m) / (mm / 25.4f) : 0;
        }
    }

    private static bool HasWindow => Graphics.Device is RaylibGraphicsDevice && Raylib_cs.Raylib.IsWindowReady();

    /// <summary>The "model name" of the first processor in cpuinfo; the architecture when there is none.</summary>
    internal static string ParseCpuModel(string cpuinfo)
    {
        foreach (var line in cpuinfo.Split('\n'))
        {
            int colon = line.IndexOf(':');
            if (colon > 0 && line[..colon].Trim() is "model name" or "Model" or "Processor" or "cpu model")
            {
                var v = line[(colon + 1)..].Trim();
                if (v.Length > 0) return v;
            }
        }
        return RuntimeInformation.ProcessArchitecture.ToString();
    }

    /// <summary>MemTotal of meminfo in MB; 0 when missing.</summary>
    internal static int ParseMemTotalMb(string meminfo)
    {
        foreach (var line in meminfo.Split('\n'))
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var parts = line[9..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 0 && long.TryParse(parts[0], out long kb)) return (int)Math.Min(int.MaxValue, kb / 1024);
        }
        return 0;
    }

    private static string ReadCpuModel()
    {
        try { return ParseCpuModel(File.ReadAllText("/proc/cpuinfo")); }
        catch (IOException) { return RuntimeInformation.ProcessArchitecture.ToString(); }
        catch (UnauthorizedAccessException) { return RuntimeInformation.ProcessArchitecture.ToString(); }
    }

    private static int ReadMemTotalMb()
    {
        try { return ParseMemTotalMb(File.ReadAllText("/proc/meminfo")); }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
    }

    private static unsafe void ReadGl()
    {
        if (_glRead && HasWindow) return;
        if (!HasWindow)
        {
            // Not kept: a window may open later.
            _gpuName = "Null Device";
            _gpuVersion = "Null 1.0";
            return;
        }
        _glRead = true;
        _gpuName = Marshal.PtrToStringAnsi((nint)glGetString(0x1F01)) ?? "";
        _gpuVersion = "OpenGL " + (Marshal.PtrToStringAnsi((nint)glGetString(0x1F02)) ?? "");
    }

    [DllImport("libGL.so.1")]
    private static extern unsafe byte* glGetString(uint name);
}
