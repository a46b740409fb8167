namespace Engine.Scripting;

/// <summary>
/// Marks a bound member that runs no Lua and touches no Lua state (plain maths, field reads and
/// writes). Compiled Lua code may then call it straight, without leaving its trace, when its
/// arguments are numbers and its result or value is a number or an engine value type. Any other
/// call goes the usual way, and so does every call of a member an override could replace
/// (virtual and not sealed). A marked member that calls into Lua anyway fails with an error
/// instead of running it.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field, Inherited = false)]
public sealed class LuaLeafAttribute : Attribute;
