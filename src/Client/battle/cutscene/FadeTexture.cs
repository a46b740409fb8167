using Engine.Core;
using Engine.Maths;
using Engine.Timeline;

/// <summary>A cutscene track without a bound object whose blending clips set the handle's full-screen fade colour.</summary>
[Serializable]
public sealed class FadeTextureTrack : CutsceneTrack
{
    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) => new FadeTextureMixerBehaviour();
}

/// <summary>A fade clip; clips may overlap and cross-fade.</summary>
[Serializable]
public sealed class FadeTextureClip : ClipAsset
{
    public FadeTextureBehaviour template = new();

    public override ClipCaps ClipCaps => ClipCaps.Blending;

    public override PlayableBehaviour? CreatePlayable(PlayableGraph graph, GameObject owner) => CopyTemplate(template);
}

/// <summary>The colours a fade clip runs between over its length.</summary>
[Serializable]
public sealed class FadeTextureBehaviour : PlayableBehaviour
{
    public Color StartColor = new(0, 0, 0, 1);
    public Color EndColor = new(0, 0, 0, 1);
}

/// <summary>
/// Blends the fade clips (each its start-to-end colour at its local time, times its weight) and
/// hands the sum to the cutscene's handle, drawn while the blended alpha is not 0.
/// </summary>
[Serializable]
public sealed class FadeTextureMixerBehaviour : PlayableBehaviour
{
    [NonSerialized] public Game.TimelineHandle? handle;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        float r = 0, g = 0, b = 0, a = 0;
        for (int i = 0; i < playable.InputCount; i++)
        {
            float w = playable.GetInputWeight(i);
            // A clip without weight adds nothing; skipping it also keeps a clip of no length from making NaN.
            if (w == 0 || playable.GetInputBehaviour<FadeTextureBehaviour>(i) is not { } fade) continue;
            var input = playable.GetInput(i);
            double t = input.Time, d = input.Duration;
            float from = d > 0 ? (float)((d - t) / d) : 0f, to = d > 0 ? (float)(t / d) : 1f;
            r += w * (fade.StartColor.R * from + fade.EndColor.R * to);
            g += w * (fade.StartColor.G * from + fade.EndColor.G * to);
            b += w * (fade.StartColor.B * from + fade.EndColor.B * to);
            a += w * (fade.StartColor.A * from + fade.EndColor.A * to);
        }
        if (handle is null || !handle)
        {
            handle = playable.Graph.Director.GetComponentInParent<Game.TimelineHandle>(includeInactive: true);
            if (handle is null || !handle) return;
        }
        handle.SetFadeTextureInfo(new Color(r, g, b, a), a != 0);
    }
}
