using Engine.Core;
using Engine.UI;

namespace Tavrin;

/// <summary>A marker for images shown as previews; it does nothing itself.</summary>
[RequireComponent(typeof(Image))]
public sealed class ImagePreview : Behaviour
{
}
