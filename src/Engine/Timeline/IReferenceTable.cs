using Engine.Core;

namespace Engine.Timeline;

/// <summary>Names scene objects for assets that cannot hold scene references themselves (the director is one).</summary>
public interface IReferenceTable
{
    /// <summary>The object stored under the name; null when there is none (or it was destroyed).</summary>
    EngineObject? GetReferenceValue(string name);

    void SetReferenceValue(string name, EngineObject? value);

    void ClearReferenceValue(string name);
}
