/*
 * Feeds the soft-edge widths held in size into the graphic's material key and marks the material
 * dirty when they change. The property setters mark it at once, while a direct write to the size
 * field is caught in Update by comparison with sizeCache. Enabling and disabling mark it too,
 * because GetKey writes the size only while the component is active and enabled.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>Soft edges (left, top, right, bottom) for its graphic while active and enabled; an animated size is noticed each frame.</summary>
[Engine.Scripting.LuaClass]
[RequireComponent(typeof(UIMaterialModifier))]
public sealed class UISoftClip : Behaviour, IMMTProcesser
{
    public Vector4 size;
    [System.NonSerialized] public Vector4 sizeCache;
    [System.NonSerialized] private Graphic? graphic;

    public float Left { get => size.X; set { if (size.X != value) { size.X = value; MarkDirty(); } } }
    public float Top { get => size.Y; set { if (size.Y != value) { size.Y = value; MarkDirty(); } } }
    public float Right { get => size.Z; set { if (size.Z != value) { size.Z = value; MarkDirty(); } } }
    public float Buttom { get => size.W; set { if (size.W != value) { size.W = value; MarkDirty(); } } }

    public bool GetKey(ref MMTProcesserKey key)
    {
        key.softClipOn = IsActiveAndEnabled;
        if (IsActiveAndEnabled) key.softClipSize = size;
        return IsActiveAndEnabled;
    }

    private void MarkDirty()
    {
        sizeCache = size;
        graphic?.SetMaterialDirty();
    }

    protected override void Awake() => graphic = GameObject.GetComponent<Graphic>();
    protected override void OnEnable() { sizeCache = size; if (graphic) graphic!.SetMaterialDirty(); }
    protected override void OnDisable() { sizeCache = size; if (graphic) graphic!.SetMaterialDirty(); }

    protected override void Update()
    {
        // The distance is squared, so a drift shorter than about 0.00001 is ignored; MarkDirty
        // then refreshes sizeCache, so one change marks only once.
        if (Vector4.DistanceSquared(size, sizeCache) >= 9.99999944e-11f) MarkDirty();
    }
}
