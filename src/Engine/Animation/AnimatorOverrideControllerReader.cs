/*
 * Connects override controller documents to the shared document reader: the properties give the
 * kind, asset type and extension, and Build passes the record's name and problems list on to its
 * own ToController.
 */
namespace Engine.Animation;

/// <summary>Override controller documents (".overrideController") become <see cref="AnimatorOverrideController"/>s.</summary>
internal sealed class AnimatorOverrideControllerReader : AnimationDocumentReader<AnimatorOverrideControllerData>
{
    public override string Kind => "AnimatorOverrideController";
    public override Type AssetType => typeof(AnimatorOverrideController);
    public override IReadOnlyList<string> Extensions { get; } = new[] { ".overrideController" };

    protected override object Build(AnimatorOverrideControllerData data, string name, List<string> problems) => data.ToController(name, problems);
}
