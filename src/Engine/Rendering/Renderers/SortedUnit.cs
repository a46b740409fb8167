namespace Engine.Rendering;

/// <summary>A unit a camera draws in its transparent pass and the sorting order it draws at.</summary>
public readonly record struct SortedUnit(ISortedDrawUnit Unit, int SortingOrder);
