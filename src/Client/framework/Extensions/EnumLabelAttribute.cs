namespace Tavrin;

/// <summary>Authoring hint: show an enumeration field under a label, its values in the given order.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumLabelAttribute : Attribute
{
    public EnumLabelAttribute(string label)
        : this(label, [])
    {
    }

    public EnumLabelAttribute(string label, params int[] enumOrder)
    {
        Label = label;
        EnumOrder = enumOrder;
    }

    public string Label { get; }

    public int[] EnumOrder { get; }
}
