using Engine.Core;

namespace Engine.Timeline;

/// <summary>
/// A scene-object reference inside an asset: a name resolved through a reference table (the
/// director) when the playable is made, and a default used when the table has nothing under it.
/// </summary>
public struct ExposedReference<T> where T : EngineObject
{
    public string exposedName;
    public T? defaultValue;

    public ExposedReference(string name)
    {
        exposedName = name;
        defaultValue = null;
    }

    public readonly T? Resolve(IReferenceTable? table)
    {
        if (table is not null && !string.IsNullOrEmpty(exposedName) && table.GetReferenceValue(exposedName) is T found && found) return found;
        return defaultValue ? defaultValue : null;
    }
}
