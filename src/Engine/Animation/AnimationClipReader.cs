using Engine.Content;

namespace Engine.Animation;

/// <summary>Clip documents (".anim", an <see cref="AnimationClipData"/> record) become <see cref="AnimationClip"/>s.</summary>
internal sealed class AnimationClipReader : IAssetReader
{
    public string Kind => "AnimationClip";
    public Type AssetType => typeof(AnimationClip);
    public IReadOnlyList<string> Extensions { get; } = new[] { ".anim" };
    public bool NeedsMainThread => true;

    public object Read(AssetSource source)
    {
        var data = AnimationDocuments.Read<AnimationClipData>(source);
        var problems = new List<string>();
        var clip = data.ToClip(source.ShortName, problems);
        AnimationDocuments.Report(source, problems);
        return clip;
    }
}
