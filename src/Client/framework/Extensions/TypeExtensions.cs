using System.Reflection;

namespace Tavrin;

/// <summary>Reflection helpers.</summary>
public static class TypeExtensions
{
    /// <summary>
    /// The type's own fields matching the flags, then those of each base type from the nearest
    /// upwards (the root object type excluded), skipping a field whose declaring type and name are
    /// already listed.
    /// </summary>
    public static FieldInfo[] GetFieldInfosIncludingBaseClasses(this Type type, BindingFlags bindingFlags)
    {
        var fields = new List<FieldInfo>(type.GetFields(bindingFlags));
        for (var current = type.BaseType; current != null && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(bindingFlags))
            {
                if (!fields.Exists(f => f.DeclaringType == field.DeclaringType && f.Name == field.Name))
                    fields.Add(field);
            }
        }
        return [.. fields];
    }
}
