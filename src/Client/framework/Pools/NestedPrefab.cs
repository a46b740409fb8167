using Engine.Core;

namespace Tavrin;

/// <summary>Marker left on templates by the authoring tools; carries nothing.</summary>
public sealed class NestedPrefab : Component
{
}
