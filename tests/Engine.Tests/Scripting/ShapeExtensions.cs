using Engine.Scripting;

namespace Engine.Tests.Scripting;

/// <summary>Extension methods that Lua sees as methods of the extended class.</summary>
[LuaClass("ShapeExtensions")]
public static class ShapeExtensions
{
    public static string Describe(this BindingTests.Shape s, string prefix) => prefix + s.Label;
}
