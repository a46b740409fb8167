using System.Numerics;
using Engine.Scripting;

namespace Game;

/// <summary>One framing record of the model camera; the scripts decide how it places the camera.</summary>
[Serializable]
[LuaClass]
public sealed class ModelCameraData
{
    public Vector3 offset = new(0, 0, -7.5f);
    public ModelCameraAnchor anchor = ModelCameraAnchor.Center;
    public ModelCameraInteractable interactable = ModelCameraInteractable.DontChange;
    public ModelCameraAdaption adaption = ModelCameraAdaption.Always;
    public ModelCameraFill fill = ModelCameraFill.DontFill;
    public Vector3 rotationEularAngle;

    [LuaHide] public ResOffsets resOffsets = new();
    [LuaHide] public ResEularAngles resEularAngles = new();

    /// <summary>The offset stored for a resource path, else zero.</summary>
    public Vector3 GetResOffset(string resPath) =>
        resPath is not null && resOffsets is not null && resOffsets.TryGetValue(resPath, out var v) ? v : Vector3.Zero;

    /// <summary>The Euler angles stored for a resource path, else zero.</summary>
    public Vector3 GetEularAngle(string resPath) =>
        resPath is not null && resEularAngles is not null && resEularAngles.TryGetValue(resPath, out var v) ? v : Vector3.Zero;

    [Serializable]
    public sealed class ResOffsets : Vitrel.SerializableDictionary<string, Vector3>
    {
    }

    [Serializable]
    public sealed class ResEularAngles : Vitrel.SerializableDictionary<string, Vector3>
    {
    }
}
