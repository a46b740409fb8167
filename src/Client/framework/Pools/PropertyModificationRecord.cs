namespace Tavrin;

/// <summary>Record left by the authoring tools; carries nothing.</summary>
[Serializable]
public sealed class PropertyModificationRecord
{
}
