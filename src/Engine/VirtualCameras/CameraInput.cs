using Engine.Controls;

namespace Engine.VirtualCameras;

/// <summary>
/// The one place virtual cameras read their input axes from: a function from axis name to
/// value, the engine's input axes unless game code installs another (the last install wins).
/// </summary>
public static class CameraInput
{
    public static readonly Func<string, float> Default = Input.GetAxis;

    private static Func<string, float> provider = Default;

    public static Func<string, float> GetInputAxis
    {
        get => provider;
        set => provider = value ?? Default;
    }

    public static float Read(string axisName)
    {
        if (string.IsNullOrEmpty(axisName)) return 0f;
        float v = provider(axisName);
        return float.IsFinite(v) ? v : 0f;
    }
}
