using Engine.Core;
using Engine.UI;

namespace Tavrin;

/// <summary>Plays a framework sound asset on each pointer click.</summary>
public sealed class ClickSound : Behaviour, IPointerClickHandler
{
    public AssetID audioAsset;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!audioAsset.IsEmpty) AudioManager.PlayAndForget(audioAsset);
    }
}
