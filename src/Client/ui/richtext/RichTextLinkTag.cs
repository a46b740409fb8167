using Engine.Maths;

namespace Game;

/// <summary>A link element: its attributes and the rectangles a click hits (one per line it covers).</summary>
[Engine.Scripting.LuaClass]
public sealed class RichTextLinkTag : RichTextTagBase
{
    public const int PostfixLength = 4;
    public readonly Dictionary<string, string> paramDic = new(StringComparer.Ordinal);
    public readonly List<Rect> Boxes = new();
    private readonly RichText _richText;

    public RichTextLinkTag(RichText? owner) => _richText = owner ?? throw new ArgumentNullException(nameof(owner), "richText is null.");

    public Dictionary<string, string> GetParams() => paramDic;

    public bool GetUnderLineColor(out string text) => paramDic.TryGetValue("_ul", out text!);

    public override void Reset() { base.Reset(); paramDic.Clear(); Boxes.Clear(); }
}
