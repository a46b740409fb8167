using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>
/// Switches a group on or off: the Lua event and the selectable follow, and while off every graphic
/// is greyed through a <see cref="UIGray"/> of its object (added once, then reused). Disabled, the
/// switch leaves everything usable and ungreyed.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class InteractorHandler : Behaviour
{
    public bool interactable;
    public Selectable? interactor;
    public LuaUIEvent? luaEve;
    public bool autoGraphic;
    public Graphic?[] graphics = [];
    [System.NonSerialized] private Dictionary<Graphic, UIGray>? grays;

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; Flush(value); }
    }

    protected override void OnEnable() => Flush(interactable);
    protected override void OnDisable() => Flush(true);

    public void Flush(bool interact)
    {
        var all = new List<Graphic>();
        foreach (var g in graphics) if (g is not null && g) all.Add(g);
        if (autoGraphic) all.AddRange(GameObject.GetComponentsInChildren<Graphic>());
        if (luaEve is not null && luaEve) luaEve.Enabled = interact;
        if (interactor is not null && interactor) interactor.interactable = interact;
        if (interact)
        {
            if (grays is null) return;
            foreach (var g in all) if (grays.TryGetValue(g, out var gray) && gray) gray.Enabled = false;
            return;
        }
        grays ??= new Dictionary<Graphic, UIGray>();
        ForgetDestroyed(grays);
        foreach (var g in all)
        {
            if (!grays.TryGetValue(g, out var gray) || !gray)
            {
                gray = Vitrel.GameObjectExtensions.GetOrAddComponent<UIGray>(g.GameObject);
                grays[g] = gray;
            }
            gray.Enabled = true;
        }
    }

    // Graphics under the group come and go (lists of rows): the greys of destroyed ones are dropped.
    private static void ForgetDestroyed(Dictionary<Graphic, UIGray> map)
    {
        List<Graphic>? dead = null;
        foreach (var g in map.Keys)
            if (!g) (dead ??= new()).Add(g);
        if (dead is not null) foreach (var g in dead) map.Remove(g);
    }
}
