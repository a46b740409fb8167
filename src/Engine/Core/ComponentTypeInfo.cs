/*
 * Reflects over a component type and caches the result by type. GameObject.AddComponent reads
 * Required and DisallowMultiple from it before creating an instance.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>What the engine needs to know about a component type, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public Type[] Required { get; private init; } = [];
    public bool DisallowMultiple { get; private init; }
    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public bool HasFixedUpdate { get; private init; }

    /// <summary>
    /// Threads racing on a new type may both run Build, but one result is kept; Build depends only
    /// on the type.
    /// </summary>
    public static ComponentTypeInfo Get(Type type) => Cache.GetOrAdd(type, Build);

    private static ComponentTypeInfo Build(Type type)
    {
        // Transform is dropped because AddComponent rejects it, and the type itself because
        // requiring itself would make AddComponent recurse without end.
        var required = type.GetCustomAttributes<RequireComponentAttribute>(true)
            .SelectMany(a => a.Types)
            .Where(t => t != typeof(Transform) && t != type)
            .Distinct()
            .ToArray();
        bool isBehaviour = typeof(Behaviour).IsAssignableFrom(type);
        return new ComponentTypeInfo
        {
            Required = required,
            DisallowMultiple = type.GetCustomAttribute<DisallowMultipleComponentAttribute>(true) is not null,
            HasUpdate = isBehaviour && Overrides(type, nameof(Behaviour.Update)),
            HasLateUpdate = isBehaviour && Overrides(type, nameof(Behaviour.LateUpdate)),
            HasFixedUpdate = isBehaviour && Overrides(type, nameof(Behaviour.FixedUpdate)),
        };
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // True when the method found descends from Behaviour's virtual but is declared lower down,
        // so an override inherited from an intermediate class counts. A method that merely hides
        // it with new does not.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
