using Engine.Audio;
using Engine.Core;

namespace Tavrin;

/// <summary>Copies a follow target's world position, world rotation and local scale onto a player's source.</summary>
internal static class AudioPlayerFollow
{
    public static void Copy(Transform? target, AudioSource source)
    {
        if (!EngineObject.IsAlive(target))
            return;
        var transform = source.Transform;
        transform.Position = target.Position;
        transform.Rotation = target.Rotation;
        transform.LocalScale = target.LocalScale;
    }
}
