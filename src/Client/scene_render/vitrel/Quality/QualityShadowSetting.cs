using System.Numerics;

namespace Vitrel;

/// <summary>The shadow direction and strength used when a scene has no sun.</summary>
[Serializable]
public class QualityShadowSetting
{
    public Vector3 direction = new(50, -30, 0);
    public float strength = 0.5f;
}
