namespace Engine.Serialization;

/// <summary>
/// Keys of the document format. A scene or template document is
/// {"formatVersion": 1, "objects": [object...]} (a template has exactly one); an object is
/// {"id", "name", "tag", "layer", "active", "transform": {"id", "position", "rotation", "scale"},
/// "components": [{"id", "type", "enabled", "fields": {...}}], "children": [object...]}. A data
/// record document is {"formatVersion": 1, "type": "Full.TypeName", "fields": {...}}.
/// </summary>
public static class DocumentFormat
{
    public const int Version = 1;
    public const string FormatVersion = "formatVersion";
    public const string Objects = "objects";
    public const string Id = "id";
    public const string Name = "name";
    public const string Tag = "tag";
    public const string Layer = "layer";
    public const string Active = "active";
    public const string Transform = "transform";
    public const string Position = "position";
    public const string Rotation = "rotation";
    public const string Scale = "scale";
    public const string Components = "components";
    public const string Type = "type";
    public const string Enabled = "enabled";
    public const string Fields = "fields";
    public const string Children = "children";
}
