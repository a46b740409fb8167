using Engine.Core;
using Engine.Maths;
using Engine.UI;

namespace Game;

/// <summary>Greys its graphic out (with a mask colour) while active and enabled, through the shared variants.</summary>
[Engine.Scripting.LuaClass]
[RequireComponent(typeof(UIMaterialModifier))]
public sealed class UIGray : Behaviour, IMMTProcesser
{
    public Color maskColor = new(0, 0, 0, 0);
    [System.NonSerialized] private Graphic? graphic;

    public bool GetKey(ref MMTProcesserKey key)
    {
        key.grayOn = IsActiveAndEnabled;
        key.grayMaskColor = maskColor;
        return IsActiveAndEnabled;
    }

    protected override void Awake() => graphic = GameObject.GetComponent<Graphic>();
    protected override void OnEnable() { if (graphic) graphic!.SetMaterialDirty(); }
    protected override void OnDisable() { if (graphic) graphic!.SetMaterialDirty(); }
}
