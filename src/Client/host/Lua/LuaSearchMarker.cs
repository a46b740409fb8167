using Engine.Core;

/// <summary>A marker the authoring tools place during a search; a running game has no use for it and says so.</summary>
public sealed class LuaSearchMarker : Behaviour
{
    protected override void Start() => Log.Error("如果非搜索状态出现此Log，请发群里 (" + GameObject.Name + ")");
}
