using System.Numerics;

namespace Engine.VirtualCameras;

/// <summary>A shake added on top of a virtual camera's placement (the noise profiles plug in here).</summary>
public interface ICameraNoise
{
    void Apply(ref Vector3 position, ref Quaternion rotation, float time, float deltaTime);
}
