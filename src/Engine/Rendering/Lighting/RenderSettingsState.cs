using Engine.Maths;

namespace Engine.Rendering;

/// <summary>The global ambient, reflection and fog settings at one moment, to put back later.</summary>
public readonly record struct RenderSettingsState(
    AmbientMode AmbientMode,
    float AmbientIntensity,
    Color AmbientLight,
    Color AmbientSkyColor,
    Color AmbientEquatorColor,
    Color AmbientGroundColor,
    Cubemap? CustomReflection,
    bool Fog);
