namespace Engine.Scripting;

/// <summary>
/// Makes a class, struct, enumeration or static class visible to Lua. Its public members are
/// bound (methods, statics, properties, fields, events, constructors as "New"); members marked
/// <see cref="LuaHideAttribute"/> are left out. A static class's extension methods become
/// methods of the type they extend. A generic class is bound per closed type under a mangled name
/// such as "MonoSingleton_Game_GameManager".
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum, Inherited = false)]
public sealed class LuaClassAttribute : Attribute
{
    public LuaClassAttribute() { }

    /// <param name="name">Global name in Lua, dots for nested tables; the type's own name when omitted.</param>
    public LuaClassAttribute(string name) => Name = name;

    public string? Name { get; }
}
