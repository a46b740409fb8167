using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>Shows a texture on the raw image of its object; no texture hides the raw image.</summary>
[Engine.Scripting.LuaClass]
public sealed class UIRawImageSet : Behaviour
{
    public bool autoNative;
    [System.NonSerialized] private RawImage? rawImage;

    [Engine.Scripting.LuaHide]
    public RawImage? RawImage => rawImage is not null && rawImage ? rawImage : rawImage = GameObject.GetComponent<RawImage>();

    protected override void Awake() => rawImage = GameObject.GetComponent<RawImage>();

    /// <summary>Works on the raw image found when the component woke (nothing before that, or without one).</summary>
    public Texture? Texture
    {
        get => rawImage is not null && rawImage ? rawImage.texture : null;
        set
        {
            if (rawImage is null || !rawImage) return;
            if (value is null || !value) { rawImage.texture = null; rawImage.Enabled = false; return; }
            rawImage.Enabled = true;
            rawImage.texture = value;
            if (autoNative) rawImage.SetNativeSize();
        }
    }
}
