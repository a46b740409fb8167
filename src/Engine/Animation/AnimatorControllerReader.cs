using Engine.Content;

namespace Engine.Animation;

/// <summary>Controller documents (".controller", an <see cref="AnimatorControllerData"/> record) become <see cref="AnimatorController"/>s.</summary>
internal sealed class AnimatorControllerReader : IAssetReader
{
    public string Kind => "AnimatorController";
    public Type AssetType => typeof(AnimatorController);
    public IReadOnlyList<string> Extensions { get; } = new[] { ".controller" };
    public bool NeedsMainThread => true;

    public object Read(AssetSource source)
    {
        var data = AnimationDocuments.Read<AnimatorControllerData>(source);
        var problems = new List<string>();
        var controller = data.ToController(source.ShortName, problems);
        AnimationDocuments.Report(source, problems);
        return controller;
    }
}
