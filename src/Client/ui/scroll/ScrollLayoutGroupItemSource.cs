using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>
/// Makes, fills and sizes the items of a virtualised scroll layout group through the Lua table of
/// <see cref="behaviour"/>: <c>table:createItemFunc(parentObject)</c> returns the new item's
/// Lua component, <c>table:setDataFunc(item, index)</c> fills it, <c>table:getSizeFunc(index, axis)</c>
/// gives a list item's extra size, <c>table:releaseItemFunc()</c> runs when the group goes.
/// </summary>
[Engine.Scripting.LuaClass]
public class ScrollLayoutGroupItemSource : Behaviour
{
    public LuaMonoBehaviour? behaviour;
    public string createItemFunc = "";
    public string setDataFunc = "";
    public string releaseItemFunc = "";
    public string getSizeFunc = "";
    public System.Numerics.Vector2 min, preferred, flexible;
    public System.Numerics.Vector2 sizeDetla;
    [System.NonSerialized] private readonly Dictionary<RectTransform, LuaMonoBehaviour> objMap = new();

    private Engine.Scripting.LuaTable? Table => behaviour is not null && behaviour ? behaviour.Table : null;

    /// <summary>Asks Lua for a new item under <paramref name="parent"/>; null when the call was skipped or gave nothing.</summary>
    public virtual RectTransform? Create(Transform parent)
    {
        var t = Table;
        LuaMonoBehaviour? item;
        try { item = LuaManager.Invoke<Engine.Scripting.LuaTable?, GameObject, LuaMonoBehaviour>(t, createItemFunc, t, parent.GameObject); }
        catch (Engine.Scripting.LuaException e) { Log.Exception(e); return null; }
        if (item is null || !item || item.GameObject.GetComponent<RectTransform>() is not { } rt) return null;
        objMap[rt] = item;
        return rt;
    }

    public void SetData(RectTransform tran, int index)
    {
        if (behaviour is null || !behaviour || !objMap.TryGetValue(tran, out var item)) return;
        var t = Table;
        // A failing script leaves this item unfilled; the other items still get their data.
        try { LuaManager.Call(t, setDataFunc, t, item, index); }
        catch (Engine.Scripting.LuaException e) { Log.Exception(e); }
    }

    public void ReleaseAllItem()
    {
        var t = Table;
        try { LuaManager.Call(t, releaseItemFunc, t); }
        catch (Engine.Scripting.LuaException e) { Log.Exception(e); }
        objMap.Clear();
    }

    /// <summary>How many items this source made (live and parked).</summary>
    public int ItemCount => objMap.Count;

    /// <summary>An item's (min, preferred, flexible) on an axis; along the list axis the Lua extra size is added when the group controls the size.</summary>
    public (float Min, float Preferred, float Flexible) GetChildSizes(int index, int axis, bool controlSize, bool childForceExpand, bool alongOtherAxis)
    {
        float mn, pr, fl;
        if (controlSize)
        {
            mn = axis == 0 ? min.X : min.Y;
            pr = axis == 0 ? preferred.X : preferred.Y;
            fl = axis == 0 ? flexible.X : flexible.Y;
            if (!alongOtherAxis && !string.IsNullOrEmpty(getSizeFunc))
            {
                var t = Table;
                float extra = 0;
                try { extra = LuaManager.Invoke<Engine.Scripting.LuaTable?, int, int, float>(t, getSizeFunc, t, index, axis); }
                catch (Engine.Scripting.LuaException e) { Log.Exception(e); }
                mn += extra;
                pr += extra;
            }
        }
        else
        {
            mn = pr = axis == 0 ? sizeDetla.X : sizeDetla.Y;
            fl = 0;
        }
        if (childForceExpand) fl = MathF.Max(fl, 1);
        return (mn, pr, fl);
    }
}
