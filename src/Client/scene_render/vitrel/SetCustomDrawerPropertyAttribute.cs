namespace Vitrel;

/// <summary>Authoring marker naming the drawer callback of a field; the runtime never reads it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SetCustomDrawerPropertyAttribute : Attribute
{
    public SetCustomDrawerPropertyAttribute(string onSetProperty) => Name = onSetProperty;

    public string Name { get; private set; }
}
