/*
 * Turns a content string into image items. ShowContent and SetDirty only raise the flag; the next
 * Update splits the content and calls Item with a running index and a sprite name. Item reuses the
 * pooled object at that index or instantiates m_TextItem under this transform, so the pool grows
 * to fit the longest content drawn.
 */
using Engine.Core;
using Engine.Maths;
using Engine.UI;

namespace Game;

/// <summary>
/// Draws content of sprite-name prefixes and characters ("prefix@chars|Whole@name") as pooled
/// glyph items, each an image whose <see cref="UIImageSpriteSet"/> gets prefix + character (or the
/// whole name); rebuilt at most once per frame when marked dirty.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class UITextHandler : Behaviour
{
    public GameObject? m_TextItem;
    [System.NonSerialized] public string m_Content = "";
    [System.NonSerialized] public bool m_IsDirty;
    /// <summary>
    /// An item's position in the list is its index in the drawn content, so the order must be kept.
    /// </summary>
    [System.NonSerialized] public readonly List<GameObject> m_TextItemPool = new();
    [System.NonSerialized] public readonly List<ColorScheme> m_ColorSchemes = new();
    public ColorScheme m_DefaultColorScheme = new() { gradientTopColor = Color.White, gradientBottomColor = Color.White, outlineEffectColor = Color.Black };
    [System.NonSerialized] public RectTransform? m_RectTransform;
    [System.NonSerialized] public HorizontalLayoutGroup? m_LayoutGroup;
    [System.NonSerialized] public readonly Queue<GameObject> m_ShowQueue = new();
    [System.NonSerialized] public float m_TimeInterval = 0.2f, m_Time;
    [System.NonSerialized] public int m_LayoutState;
    [System.NonSerialized] public Callback? m_BeginCallback, m_EndCallback;

    public delegate void Callback();

    /// <summary>Colours stored for the items (not applied to them).</summary>
    [Serializable]
    public struct ColorScheme
    {
        public Color gradientTopColor, gradientBottomColor, outlineEffectColor;
    }

    protected override void Start()
    {
        m_RectTransform = GameObject.GetComponent<RectTransform>();
        m_LayoutGroup = GameObject.GetComponent<HorizontalLayoutGroup>();
    }

    public void ShowContent(string content)
    {
        m_Content = content ?? "";
        m_IsDirty = true;
    }

    public void SetDirty() => m_IsDirty = true;

    /// <summary>
    /// Hides the items without removing them and drops a pending rebuild; m_Content stays, so
    /// SetDirty draws it again.
    /// </summary>
    public void OnRecycle()
    {
        m_IsDirty = false;
        foreach (var item in m_TextItemPool) item.SetActive(false);
    }

    public int AddColorScheme(Color top, Color bottom, Color outline)
    {
        m_ColorSchemes.Add(new ColorScheme { gradientTopColor = top, gradientBottomColor = bottom, outlineEffectColor = outline });
        // The index of the new scheme; an equal scheme added twice is stored twice, under two
        // indices.
        return m_ColorSchemes.Count - 1;
    }

    protected override void Update()
    {
        if (!m_IsDirty) return;
        m_IsDirty = false;
        int k = 0;
        // "num@12|Whole@icon" gives num1, num2 and icon at indices 0, 1 and 2, since k runs on
        // across the parts.
        foreach (var part in m_Content.Split('|'))
        {
            if (part.Length == 0) continue;
            // Only the first @ divides, so later ones belong to the characters. Without one, chars
            // is empty and a prefix other than Whole draws nothing.
            int at = part.IndexOf('@');
            string prefix = at < 0 ? part : part[..at];
            string chars = at < 0 ? "" : part[(at + 1)..];
            if (prefix == "Whole") Item(k++, chars);
            else foreach (char c in chars) Item(k++, prefix + c);
        }
    }

    private void Item(int k, string spriteName)
    {
        while (m_TextItemPool.Count <= k)
        {
            // Without a template the pool cannot grow, and the glyph is left out.
            if (m_TextItem is null) return;
            m_TextItemPool.Add(Instantiate(m_TextItem, Transform));
        }
        var item = m_TextItemPool[k];
        if (item.GetComponent<UIImageSpriteSet>() is { } set) set.SpriteName = spriteName;
        if (!item.ActiveSelf) item.SetActive(true);
    }
}
