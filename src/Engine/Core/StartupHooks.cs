using System.Reflection;

namespace Engine.Core;

/// <summary>Finds the start-up hooks of an assembly and installs them on the current world.</summary>
public static class StartupHooks
{
    /// <summary>Installs every static method marked <see cref="RunAfterFirstSceneLoadAttribute"/> in the assembly.</summary>
    public static int Install(Assembly assembly)
    {
        var hooks = assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Select(m => (Method: m, Attr: m.GetCustomAttribute<RunAfterFirstSceneLoadAttribute>()))
            .Where(x => x.Attr is not null && x.Method.GetParameters().Length == 0 && !x.Method.ContainsGenericParameters)
            .OrderBy(x => x.Attr!.Order)
            .ThenBy(x => x.Method.DeclaringType!.FullName, StringComparer.Ordinal)
            .ThenBy(x => x.Method.Name, StringComparer.Ordinal)
            .ToList();
        foreach (var (method, _) in hooks)
        {
            var m = method;
            World.Current.AddStartupHook(() => m.Invoke(null, null));
        }
        return hooks.Count;
    }
}
