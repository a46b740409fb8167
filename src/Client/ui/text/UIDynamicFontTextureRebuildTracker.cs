/*
 * Collects font atlas rebuilds as they are reported and handles them in one pass in LateUpdate.
 * Start subscribes to the font event and looks up RebuildForFont; OnRebuilt flags a font's node,
 * adding one at its first rebuild, and LateUpdate invokes the method for each flagged node and
 * clears the flag. Several reports for one font before LateUpdate therefore cost one refresh.
 */
using System.Reflection;
using Engine.Core;
using Engine.UI;

/// <summary>
/// The one component that, after a dynamic font's atlas was rebuilt, refreshes every text of that
/// font once, after all updates of the frame, through the UI room's own per-font refresh (found by
/// name).
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class UIDynamicFontTextureRebuildTracker : Behaviour
{
    private static UIDynamicFontTextureRebuildTracker? m_Instance;
    private MethodInfo? m_RebuildForFont;
    /// <summary>
    /// Nodes stay here after their refresh and are flagged again at the font's next rebuild.
    /// </summary>
    private readonly List<FontUpdateNode> m_FontUpdateList = new();

    /// <summary>One font with a pending refresh.</summary>
    public sealed class FontUpdateNode
    {
        private bool m_FontTextureRebuilt;
        private readonly Font m_FontRebuilt;

        public FontUpdateNode(Font font) { m_FontRebuilt = font; Validate(); }

        public Font font => m_FontRebuilt;
        /// <summary>
        /// Tests the font object too, so a flagged node whose font has been destroyed is skipped.
        /// </summary>
        public bool NeedUpdate => m_FontTextureRebuilt && m_FontRebuilt;

        public void Validate()
        {
            if (!m_FontRebuilt) { m_FontTextureRebuilt = false; Log.Warning("You need a actual font to validate!"); return; }
            m_FontTextureRebuilt = true;
        }

        public void Invalidate() => m_FontTextureRebuilt = false;
    }

    protected override void Awake()
    {
        if (m_Instance is not null && m_Instance && m_Instance != this)
        {
            Log.Error("There is only one DynamicFontTextureRebuildTracker instance allowed!");
            // Removes the newcomer's whole game object, along with its other components.
            Destroy(GameObject);
            return;
        }
        m_Instance = this;
    }

    protected override void Start()
    {
        Font.textureRebuilt += OnRebuilt;
        // The method is non-public and found by name; if that name no longer matches, the lookup
        // gives null and LateUpdate does nothing.
        m_RebuildForFont = typeof(FontUpdateTracker).GetMethod("RebuildForFont", BindingFlags.NonPublic | BindingFlags.Static);
        Log.Info("Get RebuildForFont method is: " + (m_RebuildForFont?.ToString() ?? ""));
    }

    private void OnRebuilt(Font font)
    {
        foreach (var n in m_FontUpdateList)
            if (ReferenceEquals(n.font, font)) { n.Validate(); return; }
        m_FontUpdateList.Add(new FontUpdateNode(font));
    }

    protected override void LateUpdate()
    {
        if (m_RebuildForFont is null) return;
        foreach (var n in m_FontUpdateList)
        {
            if (!n.NeedUpdate) continue;
            m_RebuildForFont.Invoke(null, [n.font]);
            var tex = n.font.texture;
            Log.Info($"Texture of dynamic font \"{n.font.Name}\" is enlarged to {tex.Width}x{tex.Height}.");
            n.Invalidate();
        }
    }

    protected override void OnDestroy()
    {
        Font.textureRebuilt -= OnRebuilt;
        // A rejected duplicate can also come through here and must not clear the accepted
        // instance.
        if (m_Instance == this) m_Instance = null;
    }
}
