using System.Globalization;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// Plays the frames "name1" .. "nameN" of an atlas on its image, one every <see cref="speed"/>
/// seconds of game time, looping. A missing frame keeps the previous sprite on screen.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class UISpriteAnimTool : Behaviour
{
    public SpriteAtlas? atlas;
    public string? animName;
    public int picNum;
    public float speed;
    public bool autoNative;
    [System.NonSerialized] private Image? image;
    [System.NonSerialized] private int curIndex;
    [System.NonSerialized] private readonly Dictionary<int, Sprite?> spriteCache = new();
    [System.NonSerialized] private float nextSetTime;

    protected override void Awake() => image = GameObject.GetComponent<Image>();

    public string? AnimName
    {
        get => animName;
        set
        {
            if (animName == value) return;
            animName = value;
            spriteCache.Clear();
            ReInit();
        }
    }

    public int PicNum { get => picNum; set => picNum = value; }
    public float Speed { get => speed; set => speed = value; }

    /// <summary>Back to frame 1, shown at once; the next frame follows at the next update.</summary>
    public void ReInit()
    {
        curIndex = 1;
        nextSetTime = 0;
        if (image is null || !image) return;
        image.sprite = Frame(1);
        if (autoNative) image.SetNativeSize();
    }

    protected override void Update()
    {
        if (atlas is null || !atlas || string.IsNullOrEmpty(animName) || picNum < 1) return;
        float now = Time.ScaledTime;
        if (now <= nextSetTime) return;
        nextSetTime = now + speed;
        curIndex = curIndex % picNum + 1;
        if (image is not null && image && Frame(curIndex) is { } s) image.sprite = s;
    }

    private Sprite? Frame(int i)
    {
        if (spriteCache.TryGetValue(i, out var s)) return s;
        s = atlas is not null && atlas && !string.IsNullOrEmpty(animName) ? atlas.GetSprite(animName + i.ToString(CultureInfo.InvariantCulture)) : null;
        spriteCache[i] = s;
        return s;
    }
}
