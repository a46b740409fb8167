using System.Reflection;

namespace Vitrel;

/// <summary>Walks serialized-property paths over plain objects.</summary>
public static class PropertyTool
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// The object a path names: dot-separated field names, array elements as "Array.data[i]". A
    /// missing field or a null object on a field step is a null-reference error; a non-array on an
    /// "Array" step an invalid-cast error; an index past the end gives null. Indices of any length are read.
    /// </summary>
    public static object? GetObjectWithPropertyPath(object? obj, string path)
    {
        var parts = path.Split('.');
        int at = 0;
        var current = obj;
        while (true)
        {
            if (parts[at] == "Array")
            {
                if (at + 1 >= parts.Length || !parts[at + 1].StartsWith("data[", StringComparison.Ordinal)) return current;
                int index = ReadIndex(parts[at + 1]);
                if (current is not null)
                {
                    var array = (object?[])current;
                    current = index >= 0 && index < array.Length ? array[index] : null;
                }
                at += 2;
            }
            else
            {
                if (current is null) throw new NullReferenceException($"No object to read the field '{parts[at]}' from.");
                var field = current.GetType().GetField(parts[at], InstanceFields)
                    ?? throw new NullReferenceException($"'{current.GetType().Name}' has no field '{parts[at]}'.");
                current = field.GetValue(current);
                at += 1;
            }
            if (at >= parts.Length) return current;
        }
    }

    private static int ReadIndex(string part)
    {
        int end = part.IndexOf(']', 5);
        var digits = end < 0 ? part[5..] : part[5..end];
        return int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i) ? i : -1;
    }
}
