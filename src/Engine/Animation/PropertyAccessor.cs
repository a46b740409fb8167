/*
 * Turns a component type and member name into a reflection-backed accessor that moves the member's
 * value in and out of a Vector4. Split takes the channel suffix off the name, Find returns the
 * cached accessor or has Build search for one, and Get and Set convert between the member's own
 * type and the vector. An accessor holds no target, so one instance serves every component of its
 * type.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Maths;

namespace Engine.Animation;

/// <summary>
/// Reads and writes one animatable member of a component type as up to four channels: a float,
/// int or bool (one channel), a vector, quaternion or colour. Members are found by name, exactly
/// first and then ignoring case (so "localPosition" finds <c>Transform.LocalPosition</c>), and
/// cached per type.
/// </summary>
internal sealed class PropertyAccessor
{
    /// <summary>
    /// A failed search is stored as null, so a missing member is not searched for again. Keys are
    /// case-sensitive: two spellings of one member get separate entries.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), PropertyAccessor?> Cache = new();

    private readonly Func<object, object?> _get;
    private readonly Action<object, object?> _set;
    private readonly Type _valueType;

    private PropertyAccessor(Type valueType, Func<object, object?> get, Action<object, object?> set)
    {
        _valueType = valueType;
        _get = get;
        _set = set;
    }

    public static PropertyAccessor? Find(Type componentType, string member) =>
        Cache.GetOrAdd((componentType, member), key => Build(key.Item1, key.Item2));

    /// <summary>Splits "name.x" into the member and the channel index (0 when there is no suffix).</summary>
    public static (string Member, int Channel) Split(string property)
    {
        int dot = property.LastIndexOf('.');
        // Only a single character after a dot that is not first counts as a suffix:
        // "localPosition.x" has length 15 and its dot at 13, giving ("localPosition", 0). With any
        // other letter the whole name is kept.
        if (dot > 0 && dot == property.Length - 2)
        {
            int channel = property[^1] switch
            {
                'x' or 'r' => 0,
                'y' or 'g' => 1,
                'z' or 'b' => 2,
                'w' or 'a' => 3,
                _ => -1,
            };
            if (channel >= 0) return (property[..dot], channel);
        }
        return (property, 0);
    }

    public Vector4 Get(object target) => ToVector(_get(target));

    public void Set(object target, Vector4 value) => _set(target, FromVector(value));

    private Vector4 ToVector(object? v) => v switch
    {
        float f => new Vector4(f, 0, 0, 0),
        int i => new Vector4(i, 0, 0, 0),
        bool b => new Vector4(b ? 1 : 0, 0, 0, 0),
        Vector2 v2 => new Vector4(v2, 0, 0),
        Vector3 v3 => new Vector4(v3, 0),
        Vector4 v4 => v4,
        Quaternion q => new Vector4(q.X, q.Y, q.Z, q.W),
        Color c => new Vector4(c.R, c.G, c.B, c.A),
        _ => Vector4.Zero,
    };

    private object FromVector(Vector4 v)
    {
        if (_valueType == typeof(float)) return v.X;
        // Midpoints round to the even neighbour: 2.5 gives 2, 3.5 gives 4.
        if (_valueType == typeof(int)) return (int)MathF.Round(v.X);
        // A blend turns the value true only past halfway; exactly 0.5 is false.
        if (_valueType == typeof(bool)) return v.X > 0.5f;
        if (_valueType == typeof(Vector2)) return new Vector2(v.X, v.Y);
        if (_valueType == typeof(Vector3)) return new Vector3(v.X, v.Y, v.Z);
        if (_valueType == typeof(Quaternion)) return new Quaternion(v.X, v.Y, v.Z, v.W);
        if (_valueType == typeof(Color)) return new Color(v.X, v.Y, v.Z, v.W);
        // Only Vector4 members get here, because Build accepts no type outside Animatable.
        return v;
    }

    private static bool Animatable(Type t) =>
        t == typeof(float) || t == typeof(int) || t == typeof(bool) || t == typeof(Vector2) || t == typeof(Vector3) ||
        t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color);

    private static PropertyAccessor? Build(Type type, string member)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Properties and fields are both tried exactly before case is ignored, so an exactly named
        // field wins over a property differing in case.
        foreach (var comparison in new[] { StringComparison.Ordinal, StringComparison.OrdinalIgnoreCase })
        {
            var prop = type.GetProperties(flags).FirstOrDefault(p =>
                string.Equals(p.Name, member, comparison) && p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 &&
                Animatable(p.PropertyType) && p.GetSetMethod(true) is { IsPublic: true } && p.GetGetMethod(true) is { IsPublic: true });
            if (prop is not null) return new PropertyAccessor(prop.PropertyType, prop.GetValue, prop.SetValue);
            // A non-public field qualifies only when marked SerializeField, and a readonly field
            // never does.
            var field = type.GetFields(flags).FirstOrDefault(f =>
                string.Equals(f.Name, member, comparison) && !f.IsInitOnly && Animatable(f.FieldType) &&
                (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))));
            if (field is not null) return new PropertyAccessor(field.FieldType, field.GetValue, field.SetValue);
        }
        return null;
    }
}
