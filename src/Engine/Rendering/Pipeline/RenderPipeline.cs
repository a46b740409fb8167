using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// Draws cameras: gathers the renderers a camera sees and the units its sources hand it (sorting
/// UI canvases), sorts them (queues up to 2500 by queue, sorting order, material, then near to
/// far; then the transparent pass: later queues and the units by sorting order; at one order the
/// renderers by queue, then far to near, and the units after them in the order they were
/// handed), resolves each draw's values and hands the draws to the device. Around that: the
/// camera's pre-cull hooks, the renderers' will-render handlers and the pre-render hooks before,
/// the post-render hooks and the image-effect chain after.
/// </summary>
internal static class RenderPipeline
{
    private struct Item
    {
        public Renderer Renderer;
        public Mesh Mesh;
        public Matrix4x4 Model;
        public Material Material;
        public Shader Shader;
        public int Slot;
        public int SubMesh;
        public ISortedDrawUnit? Unit;
    }

    /// <summary>
    /// An item's place in the drawing order as two numbers compared unsigned, then the order the
    /// items were gathered in. Queues up to 2500: queue and sorting order, then material and
    /// distance. The transparent pass (later queues and the units) comes after every such queue:
    /// sorting order, then a flag that puts units after the renderers of their order, then the
    /// queue and the distance reversed.
    /// </summary>
    private readonly struct SortKey(ulong high, ulong low, int index) : IComparable<SortKey>
    {
        public readonly ulong High = high, Low = low;
        public readonly int Index = index;

        public int CompareTo(SortKey other)
        {
            int c = High.CompareTo(other.High);
            if (c != 0) return c;
            c = Low.CompareTo(other.Low);
            return c != 0 ? c : Index.CompareTo(other.Index);
        }

        private const ulong TransparentPass = 0xFFFF_FFFFUL << 32;
        private const ulong UnitFlag = 1UL << 63;

        public static SortKey Of(int queue, int sortingOrder, int materialId, float distance, int index)
        {
            if (queue > (int)RenderQueue.GeometryLast)
                return new SortKey(TransparentPass | Biased(sortingOrder), (ulong)(uint)queue << 32 | ~Sortable(distance), index);
            ulong high = (ulong)Biased(queue) << 32 | Biased(sortingOrder);
            ulong low = (ulong)Biased(materialId) << 32 | Sortable(distance);
            return new SortKey(high, low, index);
        }

        public static SortKey OfUnit(int sortingOrder, int index) => new(TransparentPass | Biased(sortingOrder), UnitFlag, index);

        /// <summary>A signed int as an unsigned number of the same order.</summary>
        private static uint Biased(int value) => (uint)value ^ 0x8000_0000u;

        /// <summary>A float as an unsigned number of the same order (NaN first, -0 as 0).</summary>
        private static uint Sortable(float value)
        {
            if (float.IsNaN(value)) return 0;
            if (value == 0f) value = 0f;
            uint bits = BitConverter.SingleToUInt32Bits(value);
            return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
        }
    }

    private static readonly List<Item> Items = new();
    private static readonly List<SortKey> Order = new();
    private static readonly DrawResolver Resolver = new();
    private static readonly int DepthTextureId = PropertyIds.Get("_CameraDepthTexture");
    private static readonly HashSet<string> LightmapKeyword = new(StringComparer.Ordinal) { "LIGHTMAP_ON" };
    private static readonly HashSet<string> Keywords = new(StringComparer.Ordinal);
    private static readonly List<Renderer> Seen = new();
    private static readonly List<ISortedUnitSource> UnitSources = new();
    private static readonly List<SortedUnit> Units = new();

    internal static void AddUnitSource(ISortedUnitSource source)
    {
        if (!UnitSources.Contains(source)) UnitSources.Add(source);
    }

    /// <summary>The rectangle blits into "the camera's target" (null) use while an effect chain runs.</summary>
    internal static Camera? EffectCamera;

    /// <summary>The camera whose renderers are being gathered (renderers that face the viewer read it).</summary>
    internal static Camera? DrawingCamera;

    public static void RenderFrame()
    {
        var device = Graphics.Device;
        RenderTexture.FreeUnusedTemporaries();
        foreach (var r in Renderer.Live()) r.IsVisible = false;
        device.BeginFrame();
        var cameras = RentList(CameraLists);
        try
        {
            Camera.GetCamerasInDrawingOrder(cameras);
            // A camera that fails is logged; the cameras after it still draw.
            foreach (var cam in cameras)
            {
                try { RenderCamera(cam); }
                catch (Exception e) { Log.Exception(e); }
            }
            Graphics.RaiseCamerasDrawn();
        }
        finally
        {
            ReturnList(CameraLists, cameras);
            device.EndFrame();
            Graphics.ActiveTarget = null;
        }
    }

    public static void RenderCamera(Camera cam)
    {
        var device = Graphics.Device;
        var previous = Graphics.ActiveTarget;
        var components = RentList(ComponentLists);
        var effects = RentList(EffectLists);
        cam.GameObject.GetComponents(components);
        foreach (var c in components)
        {
            if (c is IPreRenderHandler h && (c is not Behaviour hb || hb.IsActiveAndEnabled))
            {
                try { h.OnPreRender(cam); }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
        foreach (var c in components)
            if (c is IImageEffect e && (c is not Behaviour b || b.IsActiveAndEnabled)) effects.Add(e);

        RunCameraHooks(cam, components);

        var pixel = cam.PixelRect;
        RenderTexture? drawTarget = cam.TargetTexture;
        RenderTexture? chainSource = null;
        RenderTexture? depth = null;
        bool hadDepthGlobal = ShaderGlobals.Values.TryGet(DepthTextureId, out var depthGlobal);
        try
        {
            if (effects.Count > 0)
            {
                chainSource = RenderTexture.GetTemporary(Math.Max(1, (int)pixel.Width), Math.Max(1, (int)pixel.Height), 24);
                drawTarget = chainSource;
            }

            // A drawing that fails is logged and the camera's post-render hooks still run, so
            // whatever its pre-render hooks changed for this camera is put back.
            try
            {
                if ((cam.DepthTextureMode & DepthTextureMode.Depth) != 0)
                {
                    depth = RenderTexture.GetTemporary(Math.Max(1, (int)pixel.Width), Math.Max(1, (int)pixel.Height), 24);
                    Bind(depth, null);
                    device.Clear(true, true, Color.White);
                    DrawScene(cam, Shader.Find(BuiltinShaders.DepthName), "", depth.Width, depth.Height, withUnits: false);
                    Shader.SetGlobalTexture(DepthTextureId, depth);
                }

                Bind(drawTarget, chainSource is null ? cam : null);
                switch (cam.ClearFlags)
                {
                    case CameraClearFlags.SolidColor: device.Clear(true, true, cam.BackgroundColor); break;
                    case CameraClearFlags.Depth: device.Clear(false, true, cam.BackgroundColor); break;
                }
                var (tw, th) = chainSource is null ? ((int)pixel.Width, (int)pixel.Height) : (chainSource.Width, chainSource.Height);
                DrawScene(cam, cam.ReplacementShader, cam.ReplacementTag, tw, th, withUnits: true);
            }
            catch (Exception e)
            {
                Items.Clear();
                Order.Clear();
                Log.Exception(e);
            }

            cam.GameObject.GetComponents(components);
            foreach (var c in components)
            {
                if (c is IPostRenderHandler h && (c is not Behaviour b || b.IsActiveAndEnabled))
                {
                    try { h.OnPostRender(cam); }
                    catch (Exception e) { Log.Exception(e); }
                }
            }
            try { cam.RaiseRendered(); }
            catch (Exception e) { Log.Exception(e); }

            if (chainSource is not null)
            {
                var source = chainSource;
                chainSource = null; // the chain gives it back
                RunEffects(cam, effects, source);
            }
        }
        finally
        {
            // Whatever failed, the temporaries go back, and the depth global never outlives the texture it names.
            RenderTexture.ReleaseTemporary(chainSource);
            if (depth is not null)
            {
                RenderTexture.ReleaseTemporary(depth);
                if (hadDepthGlobal) ShaderGlobals.Values.Set(DepthTextureId, depthGlobal);
                else ShaderGlobals.Values.Remove(DepthTextureId);
            }
            ReturnList(ComponentLists, components);
            ReturnList(EffectLists, effects);
            Graphics.SetRenderTarget(previous);
        }
    }

    /// <summary>
    /// Before a camera draws: its pre-cull hooks, then the will-render handlers of every renderer
    /// it would draw (enabled, active, on a layer of its mask), then its pre-render hooks. Each
    /// hook that throws is logged and the others still run.
    /// </summary>
    private static void RunCameraHooks(Camera cam, List<Component> components)
    {
        foreach (var c in components)
        {
            if (c is ICameraPreCullHandler h && (c is not Behaviour b || b.IsActiveAndEnabled))
            {
                try { h.OnPreCull(cam); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        var renderers = Renderer.Live();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.HasWillRenderHandlers || !r.Enabled || !r.GameObject.ActiveInHierarchy || (cam.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            r.RaiseWillRender(cam);
        }
        foreach (var c in components)
        {
            if (c is ICameraPreRenderHandler h && (c is not Behaviour b || b.IsActiveAndEnabled))
            {
                try { h.OnPreRender(cam); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
    }

    // Lists a camera's drawing borrows, kept for the next frame (a camera can be drawn from inside another's hooks).
    private static readonly Stack<List<Camera>> CameraLists = new();
    private static readonly Stack<List<Component>> ComponentLists = new();
    private static readonly Stack<List<IImageEffect>> EffectLists = new();

    private static List<T> RentList<T>(Stack<List<T>> pool) => pool.TryPop(out var list) ? list : new List<T>();

    private static void ReturnList<T>(Stack<List<T>> pool, List<T> list)
    {
        list.Clear();
        pool.Push(list);
    }

    private static void RunEffects(Camera cam, List<IImageEffect> effects, RenderTexture source)
    {
        var saved = EffectCamera;
        EffectCamera = cam;
        RenderTexture? src = source;
        try
        {
            for (int i = 0; i < effects.Count; i++)
            {
                bool last = i == effects.Count - 1;
                var dst = last ? cam.TargetTexture : RenderTexture.GetTemporary(src!.Width, src!.Height, 0);
                try { effects[i].OnRenderImage(src!, dst); }
                catch (Exception e) { Log.Exception(e); }
                RenderTexture.ReleaseTemporary(src);
                src = last ? null : dst;
            }
        }
        finally
        {
            RenderTexture.ReleaseTemporary(src);
            EffectCamera = saved;
        }
    }

    /// <summary>Makes a target current with the camera's pixel rectangle, or the whole target.</summary>
    internal static void Bind(RenderTexture? target, Camera? cam)
    {
        var device = Graphics.Device;
        device.SetRenderTarget(target);
        Graphics.ActiveTarget = target;
        if (cam is not null)
        {
            var r = cam.PixelRect;
            device.SetViewport((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        }
        else if (target is not null) device.SetViewport(0, 0, target.Width, target.Height);
        else device.SetViewport(0, 0, device.ScreenWidth, device.ScreenHeight);
    }

    private static void DrawScene(Camera cam, Shader? replacement, string tag, int width, int height, bool withUnits)
    {
        Resolver.Builtins.SetCamera(cam, width, height);
        var savedCamera = DrawingCamera;
        DrawingCamera = cam;
        try { Collect(cam, replacement, tag, withUnits); }
        finally { DrawingCamera = savedCamera; }
        var device = Graphics.Device;
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Items);
        foreach (var key in Order)
        {
            ref readonly var item = ref items[key.Index];
            if (item.Unit is { } unit)
            {
                try { unit.DrawInCamera(cam, width, height); }
                catch (Exception e) { Log.Exception(e); }
                continue;
            }
            var r = item.Renderer;
            r.IsVisible = true;
            Resolver.Builtins.SetObject(item.Model, r);
            var slotBlock = r.SlotBlock(item.Slot);
            var block = r.RendererBlock;
            bool lightmapped = Resolver.Builtins.Lightmap is not null;
            for (int pass = 0; pass < item.Shader.PassCount; pass++)
            {
                ShaderVariant variant;
                if (lightmapped)
                {
                    Keywords.Clear();
                    Keywords.UnionWith(item.Material.KeywordSet);
                    Keywords.UnionWith(LightmapKeyword);
                    variant = item.Shader.GetVariant(pass, Keywords);
                }
                else variant = item.Shader.GetVariant(pass, item.Material.KeywordSet);
                var (values, sources) = Resolver.Resolve(variant, r.AnimatedBlock, slotBlock, block, item.Material);
                var state = item.Shader == item.Material.Shader ? item.Material.GetRenderState(pass) : variant.Pass.State;
                device.Draw(new DrawCommand(item.Mesh, item.SubMesh, variant, state, values, sources, item.Model, cam, r, item.Material));
            }
        }
        Items.Clear();
        Order.Clear();
    }

    private static void Collect(Camera cam, Shader? replacement, string tag, bool withUnits)
    {
        Items.Clear();
        Order.Clear();
        var camPos = cam.Transform.Position;
        var forward = cam.Transform.Forward;
        foreach (var r in Renderer.Live())
        {
            if (!r.Enabled || !r.GameObject.ActiveInHierarchy || (cam.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            var mesh = r.PrepareDraw(out var model);
            if (mesh is null || mesh.VertexCount == 0) continue;
            float distance = Vector3.Dot(r.Bounds.Center - camPos, forward);
            int subCount = mesh.SubMeshCount;
            for (int slot = 0; slot < r.SlotCount; slot++)
            {
                var mat = r.Slot(slot);
                if (!mat) continue;
                var shader = mat!.Shader;
                if (replacement is not null)
                {
                    if (tag.Length > 0)
                    {
                        var value = shader.GetTag(tag);
                        if (value is null || replacement.GetTag(tag) != value) continue;
                    }
                    shader = replacement;
                }
                Order.Add(SortKey.Of(mat.RenderQueue, r.SortingOrder, mat.InstanceId, distance, Items.Count));
                Items.Add(new Item
                {
                    Renderer = r,
                    Mesh = mesh,
                    Model = model,
                    Material = mat,
                    Shader = shader,
                    Slot = slot,
                    SubMesh = Math.Min(slot, subCount - 1),
                });
            }
        }
        if (withUnits) CollectUnits(cam);
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Order).Sort();
    }

    /// <summary>The units every source hands this camera, each one item of the transparent pass.</summary>
    private static void CollectUnits(Camera cam)
    {
        Units.Clear();
        for (int i = 0; i < UnitSources.Count; i++)
        {
            try { UnitSources[i].GatherUnits(cam, Units); }
            catch (Exception e) { Log.Exception(e); }
        }
        foreach (var u in Units)
        {
            if (u.Unit is null) continue;
            Order.Add(SortKey.OfUnit(u.SortingOrder, Items.Count));
            Items.Add(new Item { Renderer = null!, Mesh = null!, Material = null!, Shader = null!, Unit = u.Unit });
        }
        Units.Clear();
    }

    /// <summary>Draws a full-target quad with every pass of a material (or one).</summary>
    internal static void DrawFullScreen(Material material, int pass) => DrawFullScreen(material, pass, Matrix4x4.CreateScale(2f, 2f, 1f));

    /// <summary>Draws the unit quad placed by <paramref name="model"/> in clip space (-1..1) with a material.</summary>
    internal static void DrawFullScreen(Material material, int pass, Matrix4x4 model)
    {
        var device = Graphics.Device;
        var quad = Graphics.FullScreenQuad;
        Resolver.Builtins.SetCamera(null, device.ScreenWidth, device.ScreenHeight);
        Resolver.Builtins.SetObject(model, null);
        int first = pass < 0 ? 0 : Math.Min(pass, material.PassCount - 1);
        int last = pass < 0 ? material.PassCount - 1 : first;
        for (int p = first; p <= last; p++)
        {
            var variant = material.Shader.GetVariant(p, material.KeywordSet);
            var (values, sources) = Resolver.Resolve(variant, null, null, null, material);
            var state = material.GetRenderState(p) with { ZTest = CompareFunction.Always, ZWrite = false, Cull = CullMode.Off };
            device.Draw(new DrawCommand(quad, 0, variant, state, values, sources, model, null, null, material));
        }
    }
}
