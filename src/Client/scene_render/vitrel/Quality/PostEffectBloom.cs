using Engine.Core;
using Engine.Rendering;

namespace Vitrel;

/// <summary>
/// The bloom effect's parameters as the quality presets set them. It copies the camera's image
/// through unchanged: the bloom passes themselves belong to the screen effects.
/// </summary>
public sealed class PostEffectBloom : Behaviour, IImageEffect
{
    public enum DownSampleQuality { Low, Middle, High }
    public enum BlurQuality { Low, Middle, High }

    public DownSampleQuality downSampleQuality = DownSampleQuality.Middle;
    public int downSampleMultiple = 4;
    public float threshhold = 0.25f;
    public float intensity;
    public BlurQuality blurQuality = BlurQuality.Low;
    public float blurSpread = 1f;
    public int blurIterations = 1;

    public void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination);
}
