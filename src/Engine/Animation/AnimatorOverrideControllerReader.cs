using Engine.Content;

namespace Engine.Animation;

/// <summary>Override controller documents (".overrideController") become <see cref="AnimatorOverrideController"/>s.</summary>
internal sealed class AnimatorOverrideControllerReader : IAssetReader
{
    public string Kind => "AnimatorOverrideController";
    public Type AssetType => typeof(AnimatorOverrideController);
    public IReadOnlyList<string> Extensions { get; } = new[] { ".overrideController" };
    public bool NeedsMainThread => true;

    public object Read(AssetSource source)
    {
        var data = AnimationDocuments.Read<AnimatorOverrideControllerData>(source);
        var problems = new List<string>();
        var controller = data.ToController(source.ShortName, problems);
        AnimationDocuments.Report(source, problems);
        return controller;
    }
}
