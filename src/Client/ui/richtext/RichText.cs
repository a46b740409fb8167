/*
 * Rewrites m_Text into _parseOutputText and keeps a tag for each accepted element saying where it
 * ended up there. Parse starts again from m_Text each time: LinkPass strips link markup, then
 * SpritePass swaps sprite markup for placeholders, lays the result out and adds line breaks to
 * keep sprites whole. A pass compares positions in its input text, so shifts to earlier tags are
 * gathered and applied together at its end. Resolve gives sprites one of three texture slots in
 * rtsDic, which GetKey copies into the material key. A new text, enabling and a changed rect all
 * parse again.
 */
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// A text with links ("&lt;a k=v&gt;text&lt;/a&gt;": clickable, optionally underlined) and inline
/// sprites ("&lt;s sprite=.. atlas=.. w=.. h=..&gt;label&lt;/s&gt;", from up to three textures). The
/// text is rewritten before layout: link markup goes, sprites become runs of U+00B7 placeholders
/// as wide as the icon. The mesh puts a quad per sprite (tangent y, z or w picks its atlas
/// texture) under the glyph quads (tangent x; a drawn sprite's placeholders are transparent),
/// then link underlines; clicks report the link's
/// attributes. A repeated attribute name refuses the element (a link stays as written, a sprite
/// counts but stays unresolved); sprite sizes are clamped to 4096 and a run to 256 placeholders.
/// </summary>
[Engine.Scripting.LuaClass]
[RequireComponent(typeof(UIMaterialModifier))]
public partial class RichText : Text, IPointerClickHandler, IMMTProcesser
{
    public const char Placeholder = '\u00B7';
    private const int MaxSize = 4096, MaxPlaceholders = 256;
    /// <summary>
    /// The body may hold no other a tag, so in "&lt;a x=1&gt;b&lt;a y=2&gt;c&lt;/a&gt;" only the
    /// inner link matches. The q group makes the closing quote equal the opening one. .NET numbers
    /// unnamed groups before named ones, so groups 1 and 2 are name and value.
    /// </summary>
    private static readonly Regex LinkPattern = new(@"<a(?:\s+(\w+)\s*=\s*(?<q>['""]?)([\w/]+)\k<q>)+\s*>(?<text>(?:(?!</?a\b).)*)</a>", RegexOptions.Singleline);
    /// <summary>
    /// Stricter than the link pattern: values take no quotes and no space may stand before "&gt;".
    /// A minus sign cannot match either, so sizes need only an upper clamp.
    /// </summary>
    private static readonly Regex SpritePattern = new(@"<s(?:\s+(\w+)\s*=\s*(\w+))+>(?<text>(?:(?!</?s\b).)*)</s>", RegexOptions.Singleline);
    /// <summary>
    /// Markup that stays in the parsed text but is left out of SubIndex; a named colour such as
    /// "&lt;color=red&gt;" does not match and counts as text.
    /// </summary>
    private static readonly Regex Discounted = new("<color=#\\w+>|</color>|<size=\\w+>|</size>");
    /// <summary>
    /// This builder and _kvDic are shared by all instances and cleared before use, so one pass must
    /// finish before another begins.
    /// </summary>
    private static readonly StringBuilder mTextBuilder = new();
    private static readonly Dictionary<string, string> _kvDic = new(StringComparer.Ordinal);

    private string _parseOutputText = "";
    /// <summary>
    /// A pool reused from parse to parse: slots past the last accepted link are reset, not removed.
    /// _spriteTags works the same way.
    /// </summary>
    private readonly List<RichTextLinkTag> _linkTags = new();
    private readonly List<RichTextLinkTag> mUnderlineTagInfos = new();
    private readonly List<RichTextSpriteTag> _spriteTags = new();
    /// <summary>
    /// Tags whose indices later steps must still move; filled by ApplyParsed and empty again once
    /// Parse ends.
    /// </summary>
    private readonly LinkedList<RichTextTagBase> parsedTags = new();
    /// <summary>
    /// Texture slots by atlas name, or by sprite name for a loose sprite. A new entry takes the
    /// current count as its index, so indices run 0, 1, 2 in order of first use.
    /// </summary>
    private readonly Dictionary<string, RichTextTA> rtsDic = new(StringComparer.Ordinal);
    private readonly Dictionary<RichTextSpriteTag, ModifySpInfo> _ModifySpDic = new();
    private readonly TextGenerator mSizeGenerator = new();
    /// <summary>
    /// With populatedSetting, the input of the last layout, which lets LayOut skip a repeat.
    /// </summary>
    private string? populatedStr;
    private TextGenerationSettings populatedSetting;
    public RichTextClickEvent m_OnClick = new();

    /// <summary>One texture slot: its texture, its atlas (none for a loose sprite) and its index 0..2.</summary>
    public struct RichTextTA
    {
        public Texture? Texure;
        public SpriteAtlas? Atlas;
        public int AtlasIndex;
    }

    /// <summary>A sprite the last mesh drew.</summary>
    public struct ModifySpInfo
    {
        public RichTextSpriteTag SpTag;
        public int StartI;
        public Rect UvRect;
    }

    /// <summary>A link click, with the link's attributes or null.</summary>
    [Serializable]
    public sealed class RichTextClickEvent : UIEvent<Dictionary<string, string>?> { }

    public RichTextClickEvent onClick => m_OnClick;
    public Dictionary<string, RichTextTA> RTSDic => rtsDic;
    public string ParsedText => _parseOutputText;
    public IReadOnlyList<RichTextLinkTag> Links => mUnderlineTagInfos;
    /// <summary>
    /// Hands out the live pool, including reset tags beyond the current text's sprites; IsValid
    /// tells those apart.
    /// </summary>
    public List<RichTextSpriteTag> GetSpriteTags() => _spriteTags;
    public void GetLines(List<UILineInfo> lines) => cachedTextGenerator.GetLines(lines);

    protected override string TextForLayout => _parseOutputText;

    public override string text
    {
        get => m_Text;
        set
        {
            value ??= "";
            if (m_Text == value) return;
            m_Text = value;
            Parse();
            SetVerticesDirty();
            if (value.Length > 0) SetLayoutDirty();
        }
    }

    protected override void OnEnable()
    {
        // Colour and size markup stays in the parsed text, so the generator has to read it as
        // markup for the discounted indices to hold.
        supportRichText = true;
        Parse();
        SetVerticesDirty();
        base.OnEnable();
    }

    /// <summary>
    /// A new width moves the line ends, and the breaks put in before sprites depend on them, so the
    /// text is parsed afresh. An inactive component waits for OnEnable.
    /// </summary>
    public override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        if (IsActiveAndEnabled) Parse();
    }

    /// <summary>Parses the text again (the preferred-height helper uses it).</summary>
    public void Reparse() => Parse();

    private float UnitsPerPixel => 1f / pixelsPerUnit;

    private void Parse()
    {
        _parseOutputText = m_Text ?? "";
        try
        {
            LinkPass();
            SpritePass();
        }
        finally
        {
            // Runs even if a sprite loader throws, so no tag of this text is shifted by the next
            // parse.
            parsedTags.Clear();
        }
    }

    private static int DiscountLength(string s)
    {
        int n = 0;
        foreach (Match m in Discounted.Matches(s)) n += m.Length;
        return n;
    }

    /// <summary>
    /// Gathers a move for the tags of earlier passes without touching their indices, which must
    /// stay in input coordinates while matches are still being compared. When text shrinks, a tag
    /// exactly at the index stays put; when it grows, that tag moves too.
    /// </summary>
    private void Shift(int index, int offset)
    {
        foreach (var t in parsedTags)
        {
            if (offset >= 0)
            {
                if (t.StartIndex >= index) t.IndexStartPreOffset(offset);
                if (t.EndIndex >= index) t.IndexEndPreOffset(offset);
            }
            else
            {
                if (t.StartIndex > index) t.IndexStartPreOffset(offset);
                if (t.EndIndex > index) t.IndexEndPreOffset(offset);
            }
        }
    }

    /// <summary>
    /// Brings the earlier tags to the new text's coordinates first, then adds this pass's own tags,
    /// which were recorded in output coordinates already and must not be moved by these shifts.
    /// Reset pool slots fail IsValid and are left out.
    /// </summary>
    private void ApplyParsed<T>(List<T>? list) where T : RichTextTagBase
    {
        foreach (var t in parsedTags) t.ApplyPreOffset();
        if (list is null) return;
        foreach (var t in list) if (t.IsValid()) parsedTags.AddLast(t);
    }

    private void LinkPass()
    {
        var text = _parseOutputText;
        if (text.Length == 0) { foreach (var t in _linkTags) t.Reset(); return; }
        mUnderlineTagInfos.Clear();
        var sb = mTextBuilder.Clear();
        int i = 0, last = 0;
        foreach (Match m in LinkPattern.Matches(text))
        {
            sb.Append(text, last, m.Index - last);
            last = m.Index + m.Length;
            if (i == _linkTags.Count) _linkTags.Add(new RichTextLinkTag(this));
            var tag = _linkTags[i];
            tag.Reset();
            tag.SubIndex = DiscountLength(sb.ToString());
            var names = m.Groups[1].Captures;
            var values = m.Groups[2].Captures;
            bool refused = names.Count != values.Count;
            for (int k = 0; !refused && k < names.Count; k++)
                if (!tag.paramDic.TryAdd(names[k].Value, values[k].Value)) refused = true;
            // The element goes back as written and i does not advance, so the next match reuses
            // this slot.
            if (refused)
            {
                tag.Reset();
                sb.Append(m.Value);
                continue;
            }
            tag.StartIndex = sb.Length;
            var inner = m.Groups["text"].Value;
            var markup = Discounted.Matches(inner);
            int ml = 0;
            // Inner markup is left out of EndIndex only when its tags come in an even number. For
            // "<color=#ff>ab</color>" the length is 21 and the markup 19, so EndIndex is
            // StartIndex + 1, the second visible letter's offset.
            if (markup.Count > 0 && markup.Count % 2 == 0) foreach (Match x in markup) ml += x.Length;
            tag.EndIndex = tag.StartIndex + inner.Length - ml - 1;
            sb.Append(inner);
            mUnderlineTagInfos.Add(tag);
            Shift(m.Index, inner.Length + 4 - m.Length);
            Shift(m.Index + m.Length - 4, -4);
            i++;
        }
        sb.Append(text, last, text.Length - last);
        _parseOutputText = sb.ToString();
        for (int k = i; k < _linkTags.Count; k++) _linkTags[k].Reset();
        ApplyParsed(mUnderlineTagInfos);
    }

    /// <summary>
    /// Width of s on an unbounded line, in layout units so that it compares with a sprite's Width.
    /// A size below 1 keeps the component's font size. The separate generator leaves the displayed
    /// layout untouched.
    /// </summary>
    private float Measure(string s, int size)
    {
        var st = GetGenerationSettings(Vector2.Zero);
        if (size >= 1) st.fontSize = size;
        return mSizeGenerator.GetPreferredWidth(s, st) * UnitsPerPixel;
    }

    private void SpritePass()
    {
        var text = _parseOutputText;
        if (text.Length == 0) { foreach (var t in _spriteTags) t.Reset(); return; }
        var sb = mTextBuilder.Clear();
        float pw = font is null ? 0 : Measure(Placeholder.ToString(), 0);
        // Without a placeholder width no run length can be worked out, so sprite markup stays in
        // the text as written.
        if (pw <= 0) { foreach (var t in _spriteTags) t.Reset(); return; }
        int k = 0, last = 0;
        foreach (Match m in SpritePattern.Matches(text))
        {
            sb.Append(text, last, m.Index - last);
            last = m.Index + m.Length;
            if (k == _spriteTags.Count) _spriteTags.Add(new RichTextSpriteTag(this));
            var tag = _spriteTags[k];
            int keepIndex = tag.AtlasIndex;
            var keepUv = tag.SpriteUvRect;
            tag.Reset();
            tag.AtlasIndex = keepIndex;
            tag.SpriteUvRect = keepUv;
            tag.SubIndex = DiscountLength(sb.ToString());
            _kvDic.Clear();
            bool duplicate = false;
            var names = m.Groups[1].Captures;
            var values = m.Groups[2].Captures;
            for (int n = 0; n < names.Count && n < values.Count; n++)
                if (!_kvDic.TryAdd(names[n].Value, values[n].Value)) duplicate = true;
            tag.Content = m.Groups["text"].Value;
            int opn = Int("opn"), os = Int("os");
            tag._size = new Vector3(Math.Min(Int("w"), MaxSize), Math.Min(Int("h"), MaxSize), Math.Min(Int("s"), 512));
            // Must be set before Resolve, which looks up frame "_1" for an animated sprite.
            if (opn > 1) { tag.dyInfo.IsDy = true; tag.dyInfo.PicNum = opn; }
            tag.dyInfo.Speed = os / 100f;
            tag.dyInfo.Reset();
            // Comes before Width is read, because without a w attribute the width is taken from
            // the resolved sprite.
            if (!duplicate) Resolve(tag);
            tag.StartIndex = sb.Length;
            float w = tag.Size >= 1 ? Measure(Placeholder.ToString(), tag.Size) : pw;
            float W = tag.Width;
            int count, trailing;
            if (tag.Content.Length == 0)
            {
                // Rounded up so the run is at least as wide as the icon unless capped: width 50
                // with placeholders of 8 gives 6.25, so 7.
                count = w > 0 ? (int)Math.Min(MaxPlaceholders, Math.Ceiling(W / w)) : 0;
                sb.Append(Placeholder, Math.Max(0, count));
                trailing = 0;
            }
            else
            {
                float L = Measure(tag.Content, 0);
                // A label narrower than the icon is padded equally on both sides: icon 50, label
                // 30 and placeholder 8 give 20 * 0.5 / 8 = 1.25, so 2 each side. A wider label
                // gets none.
                count = L < W && w > 0 ? (int)Math.Min(MaxPlaceholders, Math.Ceiling((W - L) * 0.5 / w)) : 0;
                sb.Append(Placeholder, count).Append(tag.Content).Append(Placeholder, count);
                trailing = count;
            }
            tag.EndIndex = sb.Length - 1;
            // The opening tag turns into count placeholders and the closing tag into trailing
            // ones. In "ab<s w=20>x</s>cd" with count 1, the shifts are 1 + 4 + 1 - 13 = -7 from
            // index 2 and 1 - 4 = -3 from index 11, so "c" goes from 15 to 5.
            Shift(m.Index, tag.Content.Length + 4 + count - m.Length);
            Shift(m.Index + m.Length - 4, trailing - 4);
            k++;
        }
        sb.Append(text, last, text.Length - last);
        _parseOutputText = sb.ToString();
        for (int n = k; n < _spriteTags.Count; n++) _spriteTags[n].Reset();
        // Links and sprites must share final coordinates before the layout, since the line check
        // compares them with its line starts and may move both.
        ApplyParsed(_spriteTags);
        LayOut(false);
        KeepSpritesOnOneLine();
    }

    /// <summary>
    /// A missing, unreadable or overflowing number gives 0, so a width too large for an int counts
    /// as not given and is not clamped to MaxSize.
    /// </summary>
    private static int Int(string name) => _kvDic.TryGetValue(name, out var v) && int.TryParse(v, out int n) ? n : 0;

    private void LayOut(bool force)
    {
        if (font is null) return;
        // The generator works in pixels while the rect is in layout units, hence the factor.
        var settings = GetGenerationSettings(rectTransform.Rect.Size * pixelsPerUnit);
        if (!force && populatedStr == _parseOutputText && populatedSetting.Equals(settings)) return;
        populatedStr = _parseOutputText;
        populatedSetting = settings;
        if (!cachedTextGenerator.Populate(_parseOutputText, settings)) Log.Error("GeneratorPopulate Populate FAILED,STR=" + _parseOutputText);
    }

    /// <summary>
    /// Puts a line break before a sprite whose run crosses a line end. If the next line starts at
    /// 10, a sprite at 8 to 12 gets the break at 8 and moves to 10 to 14. Each sprite gets at most
    /// one break, so a run wider than the line still wraps.
    /// </summary>
    private void KeepSpritesOnOneLine()
    {
        foreach (var tag in _spriteTags)
        {
            if (tag.EndIndex < 1) break;
            // Fetched again for each sprite, because a break added for the one before has changed
            // the lines.
            var lines = cachedTextGenerator.lines;
            for (int l = 0; l < lines.Count; l++)
            {
                int from = lines[l].startCharIdx;
                int to = l + 1 < lines.Count ? lines[l + 1].startCharIdx : _parseOutputText.Length;
                if (tag.StartIndex < from || tag.StartIndex > to) continue;
                if (tag.EndIndex >= to && l + 1 < lines.Count)
                {
                    _parseOutputText = _parseOutputText.Insert(tag.StartIndex, "\r\n");
                    // The sprite itself moves by the two added characters, as does all behind it;
                    // a link that began earlier keeps its start and only its end moves.
                    foreach (var t in parsedTags) { if (t.StartIndex >= tag.StartIndex) t.IndexStartPreOffset(2); if (t.EndIndex >= tag.StartIndex) t.IndexEndPreOffset(2); }
                    foreach (var t in parsedTags) t.ApplyPreOffset();
                    LayOut(true);
                }
                break;
            }
        }
    }

    /// <summary>
    /// Finds the texture slot and UV rectangle. With iconType the sprite is a loose one with a
    /// texture of its own; otherwise it comes from the named atlas. When a name is missing, loading
    /// fails or a new texture finds all three slots taken, it returns early and the tag gets no new
    /// slot.
    /// </summary>
    private void Resolve(RichTextSpriteTag tag)
    {
        if (!_kvDic.TryGetValue("sprite", out var spriteName)) return;
        if (_kvDic.TryGetValue("iconType", out var iconType))
        {
            if (rtsDic.TryGetValue(spriteName, out var slot)) tag.AtlasIndex = slot.AtlasIndex;
            else if (rtsDic.Count < 3 && RichTextManager.LoadSprite(spriteName, iconType, out var loose) && loose is not null)
            {
                tag.AtlasIndex = rtsDic.Count;
                rtsDic[spriteName] = new RichTextTA { Texure = loose.Texture, AtlasIndex = tag.AtlasIndex };
            }
            else return;
            // The loose sprite fills its whole texture. tag._sprite stays null here, so the icon's
            // Width is 0 unless w is given.
            tag.SpriteUvRect = new Rect(0, 0, 1, 1);
            return;
        }
        if (!_kvDic.TryGetValue("atlas", out var atlasName)) return;
        SpriteAtlas? atlas = null;
        bool known = rtsDic.TryGetValue(atlasName, out var known0);
        // A name already taken by a loose sprite has no atlas, so the lookup ends at the null
        // check below.
        if (known) atlas = known0.Atlas;
        else if (rtsDic.Count < 3 && RichTextManager.LoadSpriteAtlas(atlasName, out var loaded)) atlas = loaded;
        if (atlas is null) return;
        tag.dyInfo.Atlas = atlas;
        tag.dyInfo.SpName = spriteName + "_";
        var sprite = atlas.GetSprite(tag.IsDy() ? spriteName + "_1" : spriteName);
        tag._sprite = sprite;
        if (sprite is null) return;
        // The slot is taken only once the sprite is found, so a wrong sprite name does not use one
        // up.
        if (!known)
        {
            known0 = new RichTextTA { Texure = sprite.Texture, Atlas = atlas, AtlasIndex = rtsDic.Count };
            rtsDic[atlasName] = known0;
        }
        tag.AtlasIndex = known0.AtlasIndex;
        var tex = known0.Texure ?? sprite.Texture;
        var r = sprite.TextureRect;
        // Pixels to 0..1: a rectangle at (64, 32) of 32 by 32 in a 256 by 128 texture becomes
        // (0.25, 0.25, 0.125, 0.25).
        tag.SpriteUvRect = new Rect(r.X / tex.Width, r.Y / tex.Height, r.Width / tex.Width, r.Height / tex.Height);
    }

    /// <summary>
    /// Fills the key by AtlasIndex, matching the index the sprite tags carry. Slots not in use
    /// leave the key's textures as they came in, and an inactive component sets only richTextOn.
    /// </summary>
    public bool GetKey(ref MMTProcesserKey key)
    {
        key.richTextOn = IsActiveAndEnabled;
        if (!IsActiveAndEnabled) return false;
        foreach (var slot in rtsDic.Values)
        {
            switch (slot.AtlasIndex)
            {
                case 0: key.richTextAtlasTexture1 = slot.Texure; break;
                case 1: key.richTextAtlasTexture2 = slot.Texure; break;
                case 2: key.richTextAtlasTexture3 = slot.Texure; break;
            }
        }
        return true;
    }

    public override float preferredWidth => font is null ? 0 : cachedTextGeneratorForLayout.GetPreferredWidth(_parseOutputText, GetGenerationSettings(Vector2.Zero)) / pixelsPerUnit;

    /// <summary>
    /// Wraps at the current rect width, but the parsed text also holds breaks made for the width at
    /// the last Parse, so parse again after a width change before reading this.
    /// </summary>
    public override float preferredHeight => font is null ? 0 : cachedTextGeneratorForLayout.GetPreferredHeight(_parseOutputText, GetGenerationSettings(new Vector2(rectTransform.Rect.Width * pixelsPerUnit, 0))) / pixelsPerUnit;
}
