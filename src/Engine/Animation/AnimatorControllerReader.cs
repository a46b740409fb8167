/*
 * Connects controller documents to the shared document reader by giving their kind, asset type and
 * extension. Build leaves the conversion to the record's ToController, which collects entry errors
 * in problems.
 */
namespace Engine.Animation;

/// <summary>Controller documents (".controller", an <see cref="AnimatorControllerData"/> record) become <see cref="AnimatorController"/>s.</summary>
internal sealed class AnimatorControllerReader : AnimationDocumentReader<AnimatorControllerData>
{
    public override string Kind => "AnimatorController";
    public override Type AssetType => typeof(AnimatorController);
    public override IReadOnlyList<string> Extensions { get; } = new[] { ".controller" };

    protected override object Build(AnimatorControllerData data, string name, List<string> problems) => data.ToController(name, problems);
}
