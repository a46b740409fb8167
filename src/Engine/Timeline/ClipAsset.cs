using Engine.Core;

namespace Engine.Timeline;

/// <summary>
/// What a clip plays: a kind of clip (named by its type in the cutscene document) whose authored
/// fields are read with the asset. <see cref="CreatePlayable"/> makes the clip's behaviour for
/// one graph, usually a copy of the kind's <c>template</c> field (<see cref="CopyTemplate{T}"/>).
/// </summary>
[Serializable]
public abstract class ClipAsset
{
    public virtual ClipCaps ClipCaps => ClipCaps.None;

    /// <summary>The behaviour for one graph; null for a kind that needs none.</summary>
    public abstract PlayableBehaviour? CreatePlayable(PlayableGraph graph, GameObject owner);

    /// <summary>A fresh copy of a template by its authored fields (records inside copied, engine objects shared).</summary>
    protected static T CopyTemplate<T>(T template) where T : PlayableBehaviour => ObjectCloner.CopyAuthored(template);
}
