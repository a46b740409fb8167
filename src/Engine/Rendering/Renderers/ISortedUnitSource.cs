namespace Engine.Rendering;

/// <summary>
/// Hands a camera the units it draws in its transparent pass (<see cref="Graphics.AddSortedUnitSource"/>).
/// Units of equal sorting order keep the order they were added in.
/// </summary>
public interface ISortedUnitSource
{
    /// <summary>Appends the units <paramref name="camera"/> draws this frame; called once per camera pass.</summary>
    void GatherUnits(Camera camera, List<SortedUnit> units);
}
