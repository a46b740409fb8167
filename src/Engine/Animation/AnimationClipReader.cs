/*
 * Supplies the clip-specific parts of the base class's Read, which decodes the record, calls Build
 * and logs the problems ToClip adds as one warning.
 */
namespace Engine.Animation;

/// <summary>Clip documents (".anim", an <see cref="AnimationClipData"/> record) become <see cref="AnimationClip"/>s.</summary>
internal sealed class AnimationClipReader : AnimationDocumentReader<AnimationClipData>
{
    public override string Kind => "AnimationClip";
    public override Type AssetType => typeof(AnimationClip);
    public override IReadOnlyList<string> Extensions { get; } = new[] { ".anim" };

    protected override object Build(AnimationClipData data, string name, List<string> problems) => data.ToClip(name, problems);
}
