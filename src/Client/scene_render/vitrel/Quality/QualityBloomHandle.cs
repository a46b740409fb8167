using Engine.Rendering;

namespace Vitrel;

/// <summary>Configures or switches off the bloom effect on the main camera.</summary>
public static class QualityBloomHandle
{
    /// <summary>The bloom effect of the main camera's object; added when missing and asked to; null without a main camera.</summary>
    public static PostEffectBloom? getBloom(bool whatever)
    {
        var cam = Camera.Main;
        if (cam is null) return null;
        var bloom = cam.GetComponent<PostEffectBloom>();
        if (bloom is null && whatever) bloom = cam.GameObject.AddComponent<PostEffectBloom>();
        return bloom;
    }

    public static void ActivitySetting(QualityBloom config)
    {
        var bloom = getBloom(true);
        if (bloom is null) return;
        bloom.downSampleQuality = config.downSampleQuality;
        bloom.downSampleMultiple = config.downSampleMultiple;
        bloom.threshhold = config.threshhold;
        bloom.intensity = config.intensity;
        bloom.blurQuality = config.blurQuality;
        bloom.blurSpread = config.blurSpread;
        bloom.blurIterations = config.blurIterations;
        bloom.Enabled = true;
    }

    public static void Disable()
    {
        var bloom = getBloom(false);
        if (bloom is not null) bloom.Enabled = false;
    }
}
