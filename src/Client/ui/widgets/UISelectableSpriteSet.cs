/*
 * Each sprite property pairs a lambda that picks one sprite out of the selectable's SpriteState
 * with one that replaces it, and SpriteNameOf and Set do the shared work. Sel finds the selectable
 * again when the cached one is gone; without one, reads give "" and writes do nothing.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>Sets the highlighted, pressed and disabled sprites of its selectable by name from an atlas.</summary>
[Engine.Scripting.LuaClass]
public sealed class UISelectableSpriteSet : Behaviour
{
    public SpriteAtlas? atlas;
    [System.NonSerialized] private Selectable? selectable;

    private Selectable? Sel => selectable is not null && selectable ? selectable : selectable = GameObject.GetComponent<Selectable>();

    protected override void Awake() => selectable = GameObject.GetComponent<Selectable>();

    public string HighlightedSprite { get => SpriteNameOf(s => s.highlightedSprite); set => Set(value, (ref SpriteState s, Sprite? p) => s.highlightedSprite = p); }
    public string PressedSprite { get => SpriteNameOf(s => s.pressedSprite); set => Set(value, (ref SpriteState s, Sprite? p) => s.pressedSprite = p); }
    public string DisabledSprite { get => SpriteNameOf(s => s.disabledSprite); set => Set(value, (ref SpriteState s, Sprite? p) => s.disabledSprite = p); }

    /// <summary>
    /// Takes the state by ref so that the lambda's change lands in Set's own variable.
    /// </summary>
    private delegate void Setter(ref SpriteState state, Sprite? sprite);

    private string SpriteNameOf(Func<SpriteState, Sprite?> pick) => Sel is { } s && pick(s.spriteState) is { } p && p ? p.Name : "";

    private void Set(string? name, Setter set)
    {
        if (Sel is not { } s) return;
        var state = s.spriteState;
        set(ref state, string.IsNullOrEmpty(name) ? null : atlas?.GetSprite(name));
        // The whole state goes back with one sprite changed, so the others keep their values; an
        // empty name clears its sprite.
        s.spriteState = state;
    }
}
