namespace Vitrel;

/// <summary>Authoring marker naming the property a field is set through; the runtime never reads it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SetPropertyAttribute : Attribute
{
    public SetPropertyAttribute(string name) => Name = name;

    public string Name { get; private set; }
}
