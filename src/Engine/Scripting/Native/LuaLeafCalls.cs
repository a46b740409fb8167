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

    private static Entry?[] entries = new Entry?[64];
    private static readonly Stack<int> Free = new();
    private static int next = 1;

    public static nint Address
    {
        get
        {
            delegate* unmanaged<int, byte*, int> entry = &Call;
            return (nint)entry;
        }
    }

    /// <summary>Gives the member of a state an id.</summary>
    public static int Register(LuaState state, LuaLeafMember member, LuaMethodGroup group)
    {
        // States on different threads bind at the same time (each state is used by one thread).
        lock (Free)
        {
            int id = Free.Count > 0 ? Free.Pop() : next++;
            if (id >= entries.Length)
            {
                var grown = new Entry?[entries.Length * 2];
                Array.Copy(entries, grown, entries.Length);
                grown[id] = new Entry(state, member, group);
                entries = grown;
            }
            else entries[id] = new Entry(state, member, group);
            return id;
        }
    }

    /// <summary>Frees the ids of a closed state's members.</summary>
    public static void ReleaseAll(LuaState state)
    {
        lock (Free)
        for (int i = 1; i < next; i++)
        {
            if (entries[i] is { } e && e.State == state)
            {
                entries[i] = null;
                Free.Push(i);
            }
        }
    }

    [UnmanagedCallersOnly]
    private static int Call(int id, byte* box)
    {
        var e = (uint)id < (uint)entries.Length ? entries[id] : null;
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
