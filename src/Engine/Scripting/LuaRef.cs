using System.Diagnostics.CodeAnalysis;
using Engine.Scripting.Native;

namespace Engine.Scripting;

/// <summary>
/// A Lua value held in the registry of the state it came from. It is absent once disposed or
/// once its state is closed; calls through an absent reference are skipped.
/// </summary>
public abstract class LuaRef : IDisposable
{
    private protected LuaRef(LuaState state, int reference, IntPtr identity)
    {
        State = state;
        Reference = reference;
        Identity = identity;
    }

    ~LuaRef()
    {
        if (Reference > 0) State.ReleaseLater(Reference);
    }

    /// <summary>The state this value belongs to.</summary>
    public LuaState State { get; }

    /// <summary>Registry reference number; below 1 once disposed.</summary>
    public int Reference { get; private set; }

    /// <summary>Address of the Lua object; equal for the same Lua value.</summary>
    internal IntPtr Identity { get; }

    /// <summary>Whether the value can still be reached: not disposed and its state open.</summary>
    public bool IsAlive => Reference > 0 && !State.IsClosed;

    /// <summary>Whether <paramref name="reference"/> is present (not null, not disposed, state open).</summary>
    public static bool IsPresent([NotNullWhen(true)] LuaRef? reference) => reference is { IsAlive: true };

    /// <summary>Whether this reference belongs to <paramref name="state"/>.</summary>
    public bool BelongsTo(LuaState? state) => state != null && ReferenceEquals(State, state);

    internal void Push(IntPtr L) => LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, Reference);

    public void Dispose()
    {
        if (Reference > 0 && !State.IsClosed) State.Unref(Reference);
        Reference = 0;
        GC.SuppressFinalize(this);
    }

    public override bool Equals(object? obj) =>
        obj is LuaRef other && other.GetType() == GetType() && ReferenceEquals(other.State, State) && other.Identity == Identity;

    public override int GetHashCode() => Identity.GetHashCode();
}
