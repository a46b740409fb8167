/*
 * Holds the channel's switches and converts them from and to JSON, where CreateByJson and ToString
 * must agree on the member names. Scripts can read the switches, but the setters are hidden from
 * them.
 */
using Engine.Scripting;

namespace Tavrin;

/// <summary>The channel's feature switches, refreshed by <see cref="ChannelAgent.GetPlatInfo"/>; ready until told otherwise.</summary>
[LuaClass]
public sealed class PlatInfo
{
    internal PlatInfo()
    {
    }

    public int FacebookShow { get; [LuaHide] set; }
    public int MoreBuyShow { get; [LuaHide] set; }
    public int FacebookEffectShow { get; [LuaHide] set; }
    public int EvalShow { get; [LuaHide] set; }
    public string? ZoneId { get; [LuaHide] set; }
    public bool IsReady { get; [LuaHide] set; } = true;

    /// <summary>Always "NOT_WEBGL"; writes are ignored.</summary>
    [LuaHide]
    public string WebGLPlat
    {
        // A constant that is not part of the text form; the empty setter lets an assignment
        // compile and do nothing.
        get => "NOT_WEBGL";
        set { }
    }

    [LuaHide]
    public static PlatInfo CreateByJson(string json) => RecordJson.Read(json, e =>
    {
        var p = new PlatInfo();
        // Carries each number to its property, which can't be passed by ref; the reset to 0 keeps
        // one switch from leaking into the next.
        int n = 0;
        e.Int("facebookShow", ref n); p.FacebookShow = n; n = 0;
        e.Int("moreBuyShow", ref n); p.MoreBuyShow = n; n = 0;
        e.Int("facebookEffectShow", ref n); p.FacebookEffectShow = n; n = 0;
        e.Int("evalShow", ref n); p.EvalShow = n;
        string? zone = null;
        e.Text("PlatInfoZoneId", ref zone);
        p.ZoneId = zone;
        // Starts as true, not false, so the info counts as ready unless Bool changes it.
        bool ready = true;
        e.Bool("isPlatInfoReady", ref ready);
        p.IsReady = ready;
        return p;
    });

    public override string ToString() => RecordJson.Write(true, w =>
    {
        w.WriteNumber("facebookShow", FacebookShow);
        w.WriteNumber("moreBuyShow", MoreBuyShow);
        w.WriteNumber("facebookEffectShow", FacebookEffectShow);
        w.WriteNumber("evalShow", EvalShow);
        w.Text("PlatInfoZoneId", ZoneId);
        w.WriteBoolean("isPlatInfoReady", IsReady);
    });
}
