using System.Runtime.InteropServices;
using static Engine.Scripting.Native.LuaApi;

namespace Engine.Scripting;

/// <summary>
/// Host objects of one state seen from Lua. Each is a small userdata (a tag and a slot number)
/// with the metatable of its class; the same object pushes the same userdata while Lua holds it
/// (a table with weak values maps slots to userdata). The slot is freed by the userdata's __gc.
/// </summary>
internal sealed unsafe class LuaObjectTable
{
    private const ulong Tag = 0x454E47494E454F42; // marks our userdata among other libraries' ones (engine_lua_slot knows it too)

    [StructLayout(LayoutKind.Sequential)]
    private struct Box
    {
        public ulong Tag;
        public int Slot;
        public int Spare;
    }

    /// <summary>A slot's object and the destroyed-object test of its type (null: never destroyed), side by side: a method call reads both.</summary>
    private struct Entry
    {
        public object? Object;
        public Func<object, bool>? NullCheck;
    }

    private Entry[] slots = new Entry[64];
    private readonly Stack<int> free = new();
    private int next = 1;
    private readonly Dictionary<object, int> slotOf = new(ReferenceEqualityComparer.Instance);
    /// <summary>Registry reference of the weak-valued table slot -> userdata.</summary>
    public int CacheRef { get; set; }

    public int Count => slotOf.Count;

    public void Push(LuaState s, IntPtr L, object o)
    {
        bool identity = !o.GetType().IsValueType;
        if (identity && slotOf.TryGetValue(o, out var existing))
        {
            lua_rawgeti(L, RegistryIndex, CacheRef);
            lua_rawgeti(L, -1, existing);
            if (lua_type(L, -1) == TypeUserdata)
            {
                lua_remove(L, -2);
                return;
            }
            lua_pop(L, 2);
        }
        int slot = free.Count > 0 ? free.Pop() : next++;
        if (slot >= slots.Length) Array.Resize(ref slots, slots.Length * 2);
        slots[slot] = new Entry { Object = o, NullCheck = LuaNullCheck.For(o.GetType()) };
        var box = (Box*)lua_newuserdata(L, (nuint)sizeof(Box));
        box->Tag = Tag;
        box->Slot = slot;
        box->Spare = 0;
        lua_rawgeti(L, RegistryIndex, s.Classes.MetatableRef(o.GetType()));
        lua_setmetatable(L, -2);
        if (identity)
        {
            slotOf[o] = slot;
            lua_rawgeti(L, RegistryIndex, CacheRef);
            lua_pushvalue(L, -2);
            lua_rawseti(L, -2, slot);
            lua_pop(L, 1);
        }
    }

    /// <summary>
    /// The host object of a box that compiled Lua code handed over as a pointer to its payload, or
    /// null (not one of our boxes, a released one, or a destroyed engine object). The caller made
    /// sure the pointer is a full userdata's payload of at least a box's size.
    /// </summary>
    public object? FromBox(byte* payload)
    {
        var box = (Box*)payload;
        if (box->Tag != Tag || (uint)box->Slot >= (uint)slots.Length) return null;
        return FromSlot(box->Slot);
    }

    /// <summary>The host object of the userdata at idx, or null (also for a destroyed engine object).</summary>
    public object? Get(IntPtr L, int idx) => Get(L, idx, out _);

    public object? Get(IntPtr L, int idx, out bool ours)
    {
        int slot = Native.LuaNativeLibrary.Slot(L, idx);
        ours = slot != 0;
        return FromSlot(slot);
    }

    /// <summary>The object of a slot (0: none), or null (also for a destroyed engine object).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public object? FromSlot(int slot)
    {
        if (slot == 0) return null;
        ref var e = ref slots[slot];
        var o = e.Object;
        return o == null || (e.NullCheck is { } check && check(o)) ? null : o;
    }

    /// <summary>The object even when it reads as destroyed (for equality and printing).</summary>
    public object? GetRaw(IntPtr L, int idx, out bool ours)
    {
        int slot = Native.LuaNativeLibrary.Slot(L, idx);
        ours = slot != 0;
        return slots[slot].Object;
    }

    /// <summary>The userdata at idx is being collected: free its slot.</summary>
    public void Release(IntPtr L, int idx)
    {
        var box = (Box*)lua_touserdata(L, idx);
        if (box == null || box->Tag != Tag) return;
        int slot = box->Slot;
        box->Tag = 0;
        var o = slots[slot].Object;
        slots[slot] = default;
        if (o != null && slotOf.TryGetValue(o, out var cur) && cur == slot) slotOf.Remove(o);
        lua_rawgeti(L, RegistryIndex, CacheRef);
        lua_rawgeti(L, -1, slot);
        bool same = lua_rawequal(L, -1, idx) != 0;
        lua_pop(L, 1);
        if (same)
        {
            lua_pushnil(L);
            lua_rawseti(L, -2, slot);
        }
        lua_pop(L, 1);
        free.Push(slot);
    }

    public void Clear()
    {
        Array.Clear(slots);
        slotOf.Clear();
        free.Clear();
        next = 1;
    }
}
