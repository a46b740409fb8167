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
        ForgetDestroyed();
        objMap[rt] = item;
        return rt;
    }

    // Items a script destroyed are made again; their old entries would otherwise stay for good.
    private void ForgetDestroyed()
    {
        List<RectTransform>? dead = null;
        foreach (var key in objMap.Keys)
            if (!key) (dead ??= new()).Add(key);
        if (dead is not null) foreach (var key in dead) objMap.Remove(key);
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

    // One Lua walker per state: finds the run of list items in view, asking getSizeFunc per index
    // inside Lua, so a scroll costs one host call instead of one per index.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine.Scripting.LuaState, Engine.Scripting.LuaFunction> s_walkers = new();

    private const string WalkerChunk = """
        return function(t, f, count, axis, mn, pr, fl, tt, mult, spacing, pos, vStart, vEnd)
          local fn = t[f]
          local first, last = -1, -2
          for i = 0, count - 1 do
            local extra = fn(t, i, axis) or 0
            local cmn = mn + extra
            local child = cmn + tt * (pr + extra - cmn) + fl * mult
            if not (vEnd < pos or pos + child < vStart) then
              if first < 0 then first = i end
              last = i
            elseif first >= 0 then
              break
            end
            pos = pos + child + spacing
          end
          return first, last
        end
        """;

    /// <summary>
    /// The run [first, last] of list items in view when every item's size along the list is the
    /// fixed (min, preferred) plus the Lua extra; null when Lua cannot be called or the script fails
    /// (the caller then walks index by index, where a failing size counts as 0).
    /// </summary>
    internal (int First, int Last)? FindVisibleRun(int count, int axis, float flex, float t, float mult, float spacing, float pos, float vStart, float vEnd)
    {
        var table = Table;
        if (table is null || !LuaManager.callAble(table.State)) return null;
        try
        {
            var walker = s_walkers.GetValue(table.State, st => (Engine.Scripting.LuaFunction)st.DoString(WalkerChunk)[0]!);
            float mn = axis == 0 ? min.X : min.Y, pr = axis == 0 ? preferred.X : preferred.Y;
            var r = walker.Invoke(table, getSizeFunc, count, axis, mn, pr, flex, t, mult, spacing, pos, vStart, vEnd);
            _sizeFailures.Clear();
            return (Convert.ToInt32(r[0]), Convert.ToInt32(r[1]));
        }
        catch (Engine.Scripting.LuaException e)
        {
            LogSizeFailure(e);
            return null;
        }
    }

    // A size function that fails the same way for every index (a misspelt name, say) would log once
    // per index on every layout pass: each failure is logged once until a call succeeds again.
    private readonly HashSet<string> _sizeFailures = new();

    private void LogSizeFailure(Engine.Scripting.LuaException e)
    {
        if (_sizeFailures.Count >= 16 || !_sizeFailures.Add(e.Message)) return;
        Log.Exception(e);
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
                try
                {
                    extra = LuaManager.Invoke<Engine.Scripting.LuaTable?, int, int, float>(t, getSizeFunc, t, index, axis);
                    _sizeFailures.Clear();
                }
                catch (Engine.Scripting.LuaException e) { LogSizeFailure(e); }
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
