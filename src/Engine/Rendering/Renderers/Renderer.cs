using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// Base of the components that draw: material slots (a mesh's sub-mesh i uses slot i; slots past
/// the last sub-mesh draw the last sub-mesh again), property blocks for the whole renderer and per
/// slot, sorting order, lightmap index and scale-offset.
/// </summary>
[Engine.Scripting.LuaClass]
public abstract partial class Renderer : Component
{
    private static readonly List<Renderer> All = new();

    // Authored, so a clone draws with the same materials.
    [SerializeField] private Material?[] _shared = [];
    private Material?[]? _instances;
    private PropertySheet? _block;
    private Dictionary<int, PropertySheet>? _slotBlocks;

    protected Renderer()
    {
        World = World.Current;
        All.Add(this);
    }

    internal World World { get; }

    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Higher draws later: among renderers of the same queue up to 2500, and in the transparent
    /// pass (later queues) before the queue itself, among the camera's sorting UI canvases too.
    /// </summary>
    public int SortingOrder { get; set; }

    /// <summary>Index into <see cref="LightmapSettings.Lightmaps"/>; -1 (the default) for none.</summary>
    public int LightmapIndex { get; set; } = -1;

    /// <summary>Scale (xy) and offset (zw) from the mesh's second UV set into the lightmap.</summary>
    public Vector4 LightmapScaleOffset { get; set; } = new(1, 1, 0, 0);

    /// <summary>True when a camera drew it in the last frame.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The shared materials; changing the array you got changes nothing until you set it.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_shared.Clone();
        set
        {
            _shared = value is null ? [] : (Material?[])value.Clone();
            _instances = null;
        }
    }

    /// <summary>Sets the shared materials from a span, reusing the renderer's array when the length is the same.</summary>
    public void SetSharedMaterials(ReadOnlySpan<Material?> materials)
    {
        if (_shared.Length != materials.Length) _shared = new Material?[materials.Length];
        materials.CopyTo(_shared);
        _instances = null;
    }

    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set
        {
            if (_shared.Length == 0) _shared = new Material?[1];
            _shared[0] = value;
            _instances = null;
        }
    }

    /// <summary>
    /// This renderer's own copies of its materials, made on first access; from then on it draws
    /// with them, and changing them leaves the shared ones alone.
    /// </summary>
    public Material?[] Materials
    {
        get
        {
            if (_instances is null)
            {
                _instances = new Material?[_shared.Length];
                for (int i = 0; i < _shared.Length; i++)
                {
                    var m = _shared[i];
                    if (m is not null && m) _instances[i] = new Material(m) { Name = m.Name + " (Instance)" };
                }
                _shared = (Material?[])_instances.Clone();
            }
            return (Material?[])_instances.Clone();
        }
        set => SharedMaterials = value;
    }

    public Material? Material
    {
        get
        {
            var m = Materials;
            return m.Length > 0 ? m[0] : null;
        }
        set => SharedMaterial = value;
    }

    private List<IRendererWillRenderHandler>? _willRender;

    /// <summary>Adds a handler told before each camera draws this renderer (once per handler).</summary>
    public void AddWillRenderHandler(IRendererWillRenderHandler handler)
    {
        _willRender ??= new List<IRendererWillRenderHandler>();
        if (_willRender.Contains(handler)) return;
        WritableWillRender().Add(handler);
    }

    public void RemoveWillRenderHandler(IRendererWillRenderHandler handler)
    {
        if (_willRender is null || !_willRender.Contains(handler)) return;
        WritableWillRender().Remove(handler);
    }

    /// <summary>The list being walked by a raise right now, if any; changes go to a copy meanwhile.</summary>
    private List<IRendererWillRenderHandler>? _raisingWillRender;

    // Copy on write while a raise walks the list, so a handler that adds or removes handlers
    // (itself included) never makes the walk skip or repeat one.
    private List<IRendererWillRenderHandler> WritableWillRender()
    {
        if (ReferenceEquals(_willRender, _raisingWillRender)) _willRender = new List<IRendererWillRenderHandler>(_willRender!);
        return _willRender!;
    }

    internal bool HasWillRenderHandlers => _willRender is { Count: > 0 };

    internal void RaiseWillRender(Camera camera)
    {
        var list = _willRender!;
        var outer = _raisingWillRender;
        _raisingWillRender = list;
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                try { list[i].OnWillRenderObject(this, camera); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally { _raisingWillRender = outer; }
    }

    internal int SlotCount => _shared.Length;
    internal Material? Slot(int i) => _shared[i];

    /// <summary>Sets (a copy of) the values laid over every slot; null or empty clears them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
        {
            _block = null;
            return;
        }
        (_block ??= new PropertySheet()).CopyFrom(block.Sheet);
    }

    /// <summary>Sets (a copy of) the values laid over one slot; null or empty clears them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block, int materialIndex)
    {
        if (materialIndex < 0) throw new ArgumentOutOfRangeException(nameof(materialIndex));
        if (block is null || block.IsEmpty)
        {
            _slotBlocks?.Remove(materialIndex);
            return;
        }
        _slotBlocks ??= new Dictionary<int, PropertySheet>();
        if (!_slotBlocks.TryGetValue(materialIndex, out var sheet)) _slotBlocks[materialIndex] = sheet = new PropertySheet();
        sheet.CopyFrom(block.Sheet);
    }

    /// <summary>Fills <paramref name="into"/> with the renderer-wide values (emptied when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        if (_block is null) into.Clear();
        else into.Sheet.CopyFrom(_block);
    }

    public void GetPropertyBlock(MaterialPropertyBlock into, int materialIndex)
    {
        if (_slotBlocks is not null && _slotBlocks.TryGetValue(materialIndex, out var s)) into.Sheet.CopyFrom(s);
        else into.Clear();
    }

    public bool HasPropertyBlock() => _block is not null || _slotBlocks is { Count: > 0 };

    internal PropertySheet? RendererBlock => _block;
    internal PropertySheet? SlotBlock(int slot) => _slotBlocks is not null && _slotBlocks.TryGetValue(slot, out var s) ? s : null;

    /// <summary>World-space bounds of what it draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The mesh to draw this frame and its object-to-world matrix; null draws nothing.</summary>
    internal abstract Mesh? PrepareDraw(out Matrix4x4 objectToWorld);

    /// <summary>Live renderers of the current world (stale ones of older worlds are dropped).</summary>
    internal static List<Renderer> Live()
    {
        All.RemoveAll(IsStale);
        return All;
    }

    private static bool IsStale(Renderer r) => r._destroyed || r.World != World.Current;

    internal override void OnComponentDestroyed() => All.Remove(this);

    protected static Bounds Transformed(Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext * 2f);
    }
}
