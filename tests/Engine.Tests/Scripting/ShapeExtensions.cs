using Engine.Scripting;

namespace Engine.Tests.Scripting;

/// <summary>Extension methods that Lua sees as methods of the extended class.</summary>
[LuaClass("ShapeExtensions")]
public static class ShapeExtensions
{
    public static string Describe(this BindingTests.Shape s, string prefix) => prefix + s.Label;
}

/// <summary>Bound after the shapes, in a state whose scripts already call their methods.</summary>
[LuaClass("LateShapeExtensions")]
public static class LateShapeExtensions
{
    public static string Late(this BindingTests.Shape s) => "late " + s.Label;

    /// <summary>Nearer than the base's Area for squares: scripts calling sq:Area() now get this.</summary>
    public static double Area(this BindingTests.Square s) => -1;
}
