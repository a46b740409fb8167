using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>Draws its graphic as a premultiplied model picture while active and enabled (its key also switches soft clipping by its state).</summary>
[Engine.Scripting.LuaClass]
[RequireComponent(typeof(UIMaterialModifier))]
public sealed class UIModelShowRT : Behaviour, IMMTProcesser
{
    [System.NonSerialized] private Graphic? graphic;

    public bool GetKey(ref MMTProcesserKey key)
    {
        key.softClipOn = IsActiveAndEnabled;
        if (IsActiveAndEnabled) key.modelShow = true;
        return IsActiveAndEnabled;
    }

    protected override void Awake() => graphic = GameObject.GetComponent<Graphic>();
    protected override void OnEnable() { if (graphic) graphic!.SetMaterialDirty(); }
    protected override void OnDisable() { if (graphic) graphic!.SetMaterialDirty(); }
}
