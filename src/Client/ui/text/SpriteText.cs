using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>Draws a string as a row of images, one sprite of a sprite font per character; rebuilt after all updates when marked dirty.</summary>
[Engine.Scripting.LuaClass]
public sealed class SpriteText : Behaviour
{
    public string m_Text = "";
    public SpriteFont? m_Font;
    public Image? cloneImg;
    [System.NonSerialized] public bool m_IsDirty = true;
    [System.NonSerialized] public readonly List<Image> usedCharImgs = new();

    public string text
    {
        get => m_Text;
        set
        {
            value ??= "";
            if (m_Text == value) return;
            m_Text = value;
            m_IsDirty = true;
        }
    }

    public void SetDirty() => m_IsDirty = true;

    protected override void LateUpdate() => Rebuild();

    /// <summary>Rebuilds now when dirty (scripts reach it as <c>LateUpdate()</c>).</summary>
    public void Rebuild()
    {
        if (!m_IsDirty) return;
        m_IsDirty = false;
        var s = m_Text ?? "";
        for (int i = 0; i < s.Length; i++)
        {
            if (i == usedCharImgs.Count)
            {
                if (cloneImg is null) return;
                var copy = Instantiate(cloneImg.GameObject, Transform);
                usedCharImgs.Add(copy.GetComponent<Image>()!);
            }
            var img = usedCharImgs[i];
            img.sprite = m_Font?.GetSymbol(s[i].ToString());
            if (img.sprite is not null) img.SetNativeSize();
            if (!img.GameObject.ActiveSelf) img.GameObject.SetActive(true);
        }
        for (int i = s.Length; i < usedCharImgs.Count; i++)
            if (usedCharImgs[i].GameObject.ActiveSelf) usedCharImgs[i].GameObject.SetActive(false);
    }
}
