/*
 * Builds a small demo scene in code and animates it. Start makes the effect manager first, then
 * the crystal, the footprint mesh and the panel, whose last step creates the model and camera for
 * the 3D display. Each frame Update publishes the level time that the footprint shader fades by,
 * looks for the main camera and the hero until it has them, turns the model and lets FollowHero
 * lay prints. Objects whose components need settings are assembled inactive and switched on once
 * those are in place.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.UI;
using Hollowmere;
using Tavrin;

namespace Game;

/// <summary>
/// The sample game's showing of the framework's presentation helpers: a crystal drawn through a
/// renderer wrapper with a pulsing render effect and culled by the main camera, footprints behind
/// the walking hero (tagged "MainRole"), and a panel with a grey picture, a gradient and a turning
/// model shown through a 3D display. It is kept across scene loads.
/// </summary>
public sealed class PresentationShowcase : Behaviour
{
    public const int DisplayLayer = 30;
    public const string FootprintShaderName = "Sample/Footprints";

    public Vector3 crystalPosition = new(30, 1.2f, -4);
    /// <summary>
    /// Horizontal distance the hero must get from the last print before the next one is laid; it
    /// must stay above zero, because FollowHero normalizes the move.
    /// </summary>
    public float stride = 0.7f;

    [NonSerialized] private GlowManager? glow;
    [NonSerialized] private Footprints? footprints;
    [NonSerialized] private Transform? hero;
    /// <summary>
    /// Where the hero stood at the last print, or when he was found; strides are measured from
    /// here.
    /// </summary>
    [NonSerialized] private Vector3 lastStep;
    [NonSerialized] private bool leftFoot;
    /// <summary>
    /// Only grows; its remainder by 8 picks the atlas cell.
    /// </summary>
    [NonSerialized] private int prints;
    [NonSerialized] private GameObject? model;
    [NonSerialized] private Camera? culledCamera;
    /// <summary>
    /// Static, so a second showcase does not register the shader again.
    /// </summary>
    private static bool footprintShaderRegistered;

    public TavrinRenderer? Crystal { get; private set; }
    public UI3DDisplay? ModelDisplay { get; private set; }
    public Footprints? Prints => footprints;

    /// <summary>The prints laid so far.</summary>
    public int PrintCount => prints;

    /// <summary>
    /// The crystal, footprints and panel are children of this object, so they stay with it.
    /// </summary>
    protected override void Awake() => KeepAcrossSceneLoads(GameObject);

    protected override void Start()
    {
        // Must come before MakeCrystal, which copies this reference into the Glow component; the
        // other way round its EffectManager would be null.
        glow = new GlowManager();
        MakeCrystal();
        MakeFootprints();
        MakePanel();
    }

    protected override void OnDestroy()
    {
        glow?.Destroy();
        glow = null;
    }

    protected override void Update()
    {
        Shader.SetGlobalFloat("_LevelTime", Time.TimeSinceLevelLoad);
        // The second test catches a camera that is still referenced but destroyed, so a new main
        // camera is picked up after a scene change.
        if (culledCamera is null || !culledCamera)
        {
            culledCamera = Camera.Main;
            if (culledCamera is not null) culledCamera.GameObject.GetOrAddComponent<CullingCamera>();
        }
        if (model is not null && model) model.Transform.Rotate(Vector3.UnitX, 20f * Time.DeltaTime, Space.Self);
        FollowHero();
    }

    private void MakeCrystal()
    {
        var go = new GameObject("Framework Crystal");
        // Kept inactive so the wrapper and the effect wake only when the materials and the manager
        // are set.
        go.SetActive(false);
        go.Transform.SetParent(Transform, false);
        go.Transform.Position = crystalPosition;
        go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.6f, 0);
        go.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        go.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Cube();
        var material = new Material(Shader.Find(BuiltinShaders.LitName)!) { Name = "Crystal" };
        material.SetColor("_Color", new Color(0.3f, 0.7f, 1f, 1f));
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        Crystal = go.AddComponent<TavrinRenderer>();
        Crystal.materials = [material];
        go.AddComponent<Glow>().manager = glow;
        go.SetActive(true);
        // The bounds are centred on crystalPosition once; code that moves the crystal later must
        // set them again.
        Crystal.SetCustomBounds([new Bounds(crystalPosition, new Vector3(1.5f, 1.5f, 1.5f))]);
    }

    private void MakeFootprints()
    {
        // Has to run before the Shader.Find below, which looks the shader up by the name
        // registered here.
        RegisterFootprintShader();
        var go = new GameObject("Footprints");
        go.SetActive(false);
        go.Transform.SetParent(Transform, false);
        go.AddComponent<MeshFilter>();
        var material = new Material(Shader.Find(FootprintShaderName)!) { Name = "Footprints" };
        material.SetTexture("_MainTex", PrintAtlas());
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        footprints = go.AddComponent<Footprints>();
        footprints.maxFootprints = 64;
        go.SetActive(true);
    }

    private void FollowHero()
    {
        if (hero is null || !hero)
        {
            hero = GameObject.FindWithTag("MainRole")?.Transform;
            if (hero is null) return;
            // Measuring starts at the hero's own position; otherwise the distance from the zero
            // vector could lay a print at once.
            lastStep = hero.Position;
        }
        var at = hero.Position;
        // Height is dropped, so jumping or falling lays no prints and the direction stays level.
        var moved = new Vector3(at.X - lastStep.X, 0, at.Z - lastStep.Z);
        // Returning without touching lastStep lets small moves add up: at 0.2 per frame and a
        // stride of 0.7, the fourth frame (0.8) lays the print. It is the straight distance that
        // counts, so circling on the spot lays none.
        if (moved.Length() < stride || footprints is null) return;
        var forward = Vector3.Normalize(moved);
        // Walking along +Z gives +X here; both inputs are perpendicular unit vectors, so the
        // result has length 1.
        var right = Vector3.Cross(Vector3.UnitY, forward);
        var side = right * (leftFoot ? -0.15f : 0.15f);
        footprints.AddFootprint(new Vector3(at.X, at.Y, at.Z) + side, forward, right, new Vector2(0.22f, 0.36f), prints % 8, leftFoot, 4f, 2f);
        leftFoot = !leftFoot;
        // Taking the current position, not one stride further, means a long jump leaves a single
        // print and no trail.
        lastStep = at;
        prints++;
    }

    private void MakePanel()
    {
        var root = new GameObject("Presentation Panel");
        root.Transform.SetParent(Transform, false);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 20;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;

        // Three 115-wide boxes at x 15, 142 and 270 end at 385 of 400, leaving 15 on the right.
        // Downwards, 15 + 115 + 2 + 20 for the label makes 152 of 160.
        var panel = Box("Panel", root.Transform, new Vector2(0, 20), new Vector2(400, 160), new Vector2(0.5f, 0));
        panel.AddComponent<Image>().color = new Color(0.08f, 0.1f, 0.16f, 0.85f);

        var grey = Box("Grayscale", panel.Transform, new Vector2(15, -15), new Vector2(115, 115), new Vector2(0, 1));
        var picture = grey.AddComponent<RawImage>();
        picture.texture = Rainbow();
        grey.AddComponent<UIGrayscale>().GrayScale = 40;
        Label(grey.Transform, "Grayscale");

        var gradient = Box("Gradient", panel.Transform, new Vector2(142, -15), new Vector2(115, 115), new Vector2(0, 1));
        gradient.AddComponent<Image>();
        var g = gradient.AddComponent<UIGradient>();
        g.vertex1 = new Color(1f, 0.6f, 0.1f, 1f);
        g.vertex2 = new Color(0.4f, 0.1f, 0.6f, 1f);
        Label(gradient.Transform, "Gradient");

        var display = Box("3D Display", panel.Transform, new Vector2(270, -15), new Vector2(115, 115), new Vector2(0, 1));
        // Inactive until layer, resolution and ambient light are set, so the display wakes with
        // them.
        display.SetActive(false);
        display.AddComponent<RawImage>();
        ModelDisplay = display.AddComponent<UI3DDisplay>();
        ModelDisplay.displayLayer = DisplayLayer;
        ModelDisplay.resolutionX = ModelDisplay.resolutionY = 256;
        ModelDisplay.ambientMode = AmbientMode.Flat;
        ModelDisplay.ambientLight = new Color(0.6f, 0.6f, 0.6f, 1f);
        display.SetActive(true);
        Label(display.Transform, "3D Display");
        ShowModel();
    }

    private void ShowModel()
    {
        model = new GameObject("Display Model");
        // Far below the rest of the sample, so the main view does not show it.
        model.Transform.Position = new Vector3(0, -500, 0);
        model.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Cube();
        var material = new Material(Shader.Find(BuiltinShaders.LitName)!) { Name = "Display Model" };
        material.SetColor("_Color", new Color(1f, 0.45f, 0.3f, 1f));
        model.AddComponent<MeshRenderer>().SharedMaterial = material;
        var camGo = new GameObject("Display Camera");
        camGo.Transform.Position = new Vector3(0, -499.5f, -2.4f);
        // The camera is 0.5 above and 2.4 back from the model; a pitch of 0.2 radians nearly
        // matches the angle to its centre, about 0.205. Move one and the other must follow.
        camGo.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, 0.2f, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.12f, 0.14f, 0.2f, 1f);
        cam.Depth = -5;
        ModelDisplay!.Display(model, cam);
    }

    private static GameObject Box(string name, Transform parent, Vector2 position, Vector2 size, Vector2 corner)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        // Anchors and pivot share one corner, so position is the offset between that corner of
        // parent and box: (15, -15) at (0, 1) is 15 right and 15 down from the top left.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = corner;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go;
    }

    private static void Label(Transform parent, string text)
    {
        var go = Box(text + " Label", parent, new Vector2(0, -2), new Vector2(115, 20), new Vector2(0.5f, 0));
        // Moves the pivot to the top edge so the text hangs below the picture; with Box's bottom
        // pivot it would cover the picture's lower part.
        go.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        var label = go.AddComponent<Text>();
        label.fontSize = 14;
        label.alignment = TextAnchor.UpperCenter;
        label.text = text;
    }

    /// <summary>Hue bands left to right, for the grey picture.</summary>
    private static Texture2D Rainbow()
    {
        const int w = 64, h = 16;
        var px = new Color32[w * h];
        for (int x = 0; x < w; x++)
        {
            float t = x / (float)w * 6f;
            // Each channel is a clamped ramp over t from 0 to just under 6. At x = 0, t = 0 gives
            // red (1, 0, 0); at x = 32, t = 3 gives cyan (0, 1, 1).
            float r = Math.Clamp(MathF.Abs(t - 3f) - 1f, 0, 1), g = Math.Clamp(2f - MathF.Abs(t - 2f), 0, 1), b = Math.Clamp(2f - MathF.Abs(t - 4f), 0, 1);
            for (int y = 0; y < h; y++) px[y * w + x] = Color32.FromColor(new Color(r, g, b, 1));
        }
        var tex = new Texture2D(w, h) { Name = "Rainbow" };
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    /// <summary>Four columns by two rows of dark oval prints, slightly different in size.</summary>
    private static Texture2D PrintAtlas()
    {
        const int cell = 32, w = 4 * cell, h = 2 * cell;
        var px = new Color32[w * h];
        for (int c = 0; c < 8; c++)
        {
            // Cell 5 starts at x = 32, y = 32: second column, second row.
            int ox = c % 4 * cell, oy = c / 4 * cell;
            // Radii are fractions of a cell and stay below 0.5, leaving a clear border between
            // neighbours. Only the column changes the width, so cells c and c + 4 are alike.
            float rx = 0.28f + 0.02f * (c % 4), ry = 0.42f;
            for (int y = 0; y < cell; y++)
                for (int x = 0; x < cell; x++)
                {
                    float dx = (x + 0.5f) / cell - 0.5f, dy = (y + 0.5f) / cell - 0.5f;
                    float d = dx * dx / (rx * rx) + dy * dy / (ry * ry);
                    // d is 0 at the centre and 1 on the oval's edge; alpha falls from 200, for
                    // example to 150 at d = 0.5, and reaches 0 at the edge without a hard step.
                    byte a = d < 1 ? (byte)(200 * (1 - d * d)) : (byte)0;
                    px[(oy + y) * w + ox + x] = new Color32(40, 28, 20, a);
                }
        }
        var tex = new Texture2D(w, h) { Name = "Footprint Atlas" };
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    private static void RegisterFootprintShader()
    {
        if (footprintShaderRegistered) return;
        footprintShaderRegistered = true;
        const string vertex = """
            uniform mat4 _MatrixMVP;
            out vec2 v_uv;
            out vec2 v_fade;
            void main() {
                v_uv = in_UV0;
                v_fade = in_UV1;
                gl_Position = _MatrixMVP * vec4(in_Position, 1.0);
            }
            """;
        // Alpha is full until the level time reaches v_fade.x, then falls evenly over v_fade.y:
        // with (10, 2) it is half at 11 and gone at 12. The max avoids dividing by zero when the
        // duration is 0.
        const string fragment = """
            uniform sampler2D _MainTex;
            uniform float _LevelTime;
            in vec2 v_uv;
            in vec2 v_fade;
            out vec4 fragColor;
            void main() {
                vec4 c = texture(_MainTex, v_uv);
                c.a *= 1.0 - clamp((_LevelTime - v_fade.x) / max(v_fade.y, 0.0001), 0.0, 1.0);
                fragColor = c;
            }
            """;
        Shader.Register(new ShaderSource
        {
            Name = FootprintShaderName,
            RenderQueue = (int)RenderQueue.Transparent,
            Tags = new Dictionary<string, string> { ["RenderType"] = "Transparent" },
            Properties = [ShaderPropertyDefault.Texture("_MainTex"), ShaderPropertyDefault.Float("_LevelTime", 0)],
            Passes = [new ShaderPass("Footprints", vertex, fragment, RenderState.Transparent with { Cull = CullMode.Off })],
        });
    }

    /// <summary>Pulses the crystal's colour through its wrapper's shader values.</summary>
    private sealed class GlowManager : RenderEffectManager
    {
        protected override void SetupRendererStart(TavrinRenderer renderer, ref ShaderKeywords keywords, ref MaterialPropertyBlock? propertyBlock) { }

        protected override void SetupRendererEffect(TavrinRenderer renderer, RenderEffect effect, ref ShaderKeywords keywords, ref MaterialPropertyBlock? propertyBlock)
        {
            // Swings between 0.2 and 1 about every 2.1 seconds. Only red and green are scaled, so
            // the crystal shifts towards pure blue instead of going dark. The block is created
            // only when missing, keeping values already in it, and the material itself is not
            // changed.
            float pulse = 0.6f + 0.4f * MathF.Sin(Time.TimeSinceLevelLoad * 3f);
            (propertyBlock ??= new MaterialPropertyBlock()).SetColor("_Color", new Color(0.3f * pulse, 0.7f * pulse, 1f, 1f));
        }

        protected override void SetupRendererEnd(TavrinRenderer renderer, ref ShaderKeywords keywords, ref MaterialPropertyBlock? propertyBlock) { }
    }

    /// <summary>The crystal's effect: dynamic, on its own wrapper only.</summary>
    private sealed class Glow : RenderEffect
    {
        /// <summary>
        /// Set by MakeCrystal while the object is still inactive; EffectManager relies on it.
        /// </summary>
        [NonSerialized] public GlowManager? manager;

        public override bool IsStatic => false;
        public override RenderEffectManager EffectManager => manager!;
        /// <summary>
        /// Limits the pulse to the wrapper on this same object.
        /// </summary>
        public override bool IsTakeEffect(TavrinRenderer renderer) => renderer.GameObject == GameObject;
    }
}
