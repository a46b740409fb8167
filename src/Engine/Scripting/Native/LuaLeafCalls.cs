using System.Runtime.InteropServices;

namespace Engine.Scripting.Native;

/// <summary>
/// The entry compiled Lua code calls members marked <see cref="LuaLeafAttribute"/> through, by
/// the FFI (values.lua makes the wrappers). Lua writes the number arguments into the state's
/// exchange buffer and passes the member's id and the object's box (a full userdata becomes a
/// pointer to its payload, nil a null pointer); the member's result comes back in the buffer.
/// The entry returns <see cref="Done"/>, <see cref="Failed"/> (the member threw: the message is
/// kept for <see cref="LuaState.TakeLeafError"/>) or <see cref="NotApplicable"/> (the object or an
/// argument does not fit; nothing ran, and the wrapper makes the usual host call instead, which
/// explains the fault as it always does).
/// </summary>
internal static unsafe class LuaLeafCalls
{
    public const int Done = 0, Failed = 1, NotApplicable = 2;

    private sealed record Entry(LuaState State, LuaLeafMember Member, LuaMethodGroup Group);

    private static readonly LuaIdTable<Entry> Entries = new(64);

    public static nint Address
    {
        get
        {
            delegate* unmanaged<int, byte*, int> entry = &Call;
            return (nint)entry;
        }
    }

    /// <summary>Gives the member of a state an id.</summary>
    public static int Register(LuaState state, LuaLeafMember member, LuaMethodGroup group) => Entries.Add(new Entry(state, member, group));

    /// <summary>Frees the ids of a closed state's members.</summary>
    public static void ReleaseAll(LuaState state) => Entries.RemoveWhere(e => e.State == state);

    [UnmanagedCallersOnly]
    private static int Call(int id, byte* box)
    {
        var e = Entries[id];
        if (e == null || e.State.IsClosed) return NotApplicable;
        var s = e.State;
        object? self = null;
        if (e.Member.HasSelf)
        {
            if (box == null) return NotApplicable;
            self = s.Objects.FromBox(box);
        }
        s.EnterLeaf();
        try
        {
            return e.Member.Run(self, s.LeafBuffer) ? Done : NotApplicable;
        }
        catch (Exception ex)
        {
            s.LeafError = e.Group.Explain(ex);
            return Failed;
        }
        finally
        {
            s.ExitLeaf();
        }
    }
}
