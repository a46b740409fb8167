/*
 * Entry of every host function called from Lua.
 *
 * A Lua error raised with lua_error unwinds with the C unwinder, which cannot cross managed
 * frames. Host functions therefore never raise: the managed entry returns a negative count when
 * the call failed (the error message is then on top of the stack) and this C frame raises the
 * error after the managed frame has returned.
 *
 * Only the few Lua API functions below are needed; they are declared here by hand and resolved
 * from the Lua library that the host loads with global symbols before this library.
 */
#include <stddef.h>
#include <stdint.h>

typedef struct lua_State lua_State;

extern int lua_gettop(lua_State *L);
extern int lua_type(lua_State *L, int idx);
extern void *lua_touserdata(lua_State *L, int idx);
extern int lua_error(lua_State *L);
extern void lua_rawgeti(lua_State *L, int idx, int n);
extern void lua_settop(lua_State *L, int idx);
extern int lua_checkstack(lua_State *L, int extra);
extern int lua_cpcall(lua_State *L, int (*func)(lua_State *L), void *ud);
extern void lua_createtable(lua_State *L, int narr, int nrec);
extern void lua_pushnumber(lua_State *L, double n);
extern double lua_tonumber(lua_State *L, int idx);
extern void lua_rawset(lua_State *L, int idx);
extern void lua_rawget(lua_State *L, int idx);
extern int lua_setmetatable(lua_State *L, int idx);
extern int lua_pcall(lua_State *L, int nargs, int nresults, int errfunc);

#define ENGINE_REGISTRYINDEX (-10000)
#define ENGINE_GLOBALSINDEX (-10002)
#define ENGINE_UPVALUE(i) (ENGINE_GLOBALSINDEX - (i))

/* nargs: the argument count; self: the slot of the host object at argument 1, or 0 (box_slot). */
typedef int (*engine_host_entry)(lua_State *L, intptr_t id, int nargs, int self);

static inline int box_slot(lua_State *L, int idx);

static engine_host_entry host_entry;

void engine_lua_set_entry(engine_host_entry entry)
{
    host_entry = entry;
}

/*
 * The upvalue holds the host function's id times two, plus one when the function is a method
 * that reads the host object at argument 1: for those the entry looks the object's slot up here.
 */
int engine_lua_call(lua_State *L)
{
    intptr_t word = (intptr_t)lua_touserdata(L, ENGINE_UPVALUE(1));
    int nargs = lua_gettop(L);
    int self = (word & 1) && nargs > 0 ? box_slot(L, 1) : 0;
    int n = host_entry(L, word >> 1, nargs, self);
    if (n < 0)
        return lua_error(L);
    return n;
}

/*
 * First half of a host call into Lua: remembers the stack top and pushes the message handler
 * and the function (both registry references). Returns the top before the pushes.
 */
int engine_lua_begin_call(lua_State *L, int handler, int function)
{
    int top = lua_gettop(L);
    lua_rawgeti(L, ENGINE_REGISTRYINDEX, handler);
    lua_rawgeti(L, ENGINE_REGISTRYINDEX, function);
    return top;
}

/*
 * lua_checkstack that never raises. When the stack has to grow past its hard limit, LuaJIT's
 * lua_checkstack raises "stack overflow" instead of returning 0; raised here, from host code, the
 * error would have no way back. The check therefore runs in a protected call of its own, whose
 * frame sits on top of the caller's: room for n slots there is room for n slots for the caller.
 * Returns 1 when n more slots can be pushed, 0 otherwise (the stack is left as it was).
 */
struct engine_reserve
{
    int n;
    int ok;
};

static int engine_reserve_body(lua_State *L)
{
    struct engine_reserve *r = (struct engine_reserve *)lua_touserdata(L, 1);
    r->ok = lua_checkstack(L, r->n);
    return 0;
}

int engine_lua_reserve(lua_State *L, int n)
{
    struct engine_reserve r = { n, 0 };
    int top = lua_gettop(L);
    if (n < 0)
        return 0;
    if (lua_cpcall(L, engine_reserve_body, &r) != 0)
    {
        lua_settop(L, top);
        return 0;
    }
    return r.ok;
}

/*
 * The slot number of a host object's userdata at idx (the layout of LuaObjectTable's box: a
 * 64-bit tag, then the slot), or 0 when the value there is not one of ours. One call instead of
 * lua_type and lua_touserdata from the host.
 */
#define ENGINE_TYPE_USERDATA 7
#define ENGINE_OBJECT_TAG 0x454E47494E454F42ULL

struct engine_box
{
    uint64_t tag;
    int32_t slot;
    int32_t spare;
};

static inline int box_slot(lua_State *L, int idx)
{
    struct engine_box *box;
    if (lua_type(L, idx) != ENGINE_TYPE_USERDATA)
        return 0;
    box = (struct engine_box *)lua_touserdata(L, idx);
    if (box == NULL || box->tag != ENGINE_OBJECT_TAG)
        return 0;
    return box->slot;
}

/* The same for the host (the entry above inlines it: a call less on every method call). */
int engine_lua_slot(lua_State *L, int idx)
{
    return box_slot(L, idx);
}

/*
 * The engine's value types (vectors, quaternions, colours) as Lua tables of their class: up to
 * four number fields, named x, y, z, w (keyset 0) or r, g, b, a (keyset 1). Each crossing is one
 * call here instead of a host call per field.
 */
#define ENGINE_TYPE_NUMBER 3
#define ENGINE_TYPE_TABLE 5

/*
 * Pushes a new table with the first n of the values under the keyset's names, its metatable the
 * class table at registry reference mt. The table is made by the class's Lua constructor at
 * registry reference make (called protected with the n numbers): a table built by Lua code is
 * cheaper than one built field by field here. Should that call fail (a debug hook's error, no
 * memory), the table is built here instead. The names come from the table at registry reference
 * keys (see engine_lua_read_value), which saves interning them on every push. It allocates (and
 * so may run finalizers): the host calls it with the GC transition. Uses n + 1 stack slots.
 */
void engine_lua_push_value(lua_State *L, int make, int mt, int keys, int keyset, int n, double a, double b, double c, double d)
{
    double v[4] = { a, b, c, d };
    int i;
    lua_rawgeti(L, ENGINE_REGISTRYINDEX, make);
    for (i = 0; i < n; i++)
        lua_pushnumber(L, v[i]);
    if (lua_pcall(L, n, 1, 0) == 0)
        return;
    lua_settop(L, -2);
    lua_createtable(L, 0, n);
    lua_rawgeti(L, ENGINE_REGISTRYINDEX, keys);
    for (i = 0; i < n; i++)
    {
        lua_rawgeti(L, -1, keyset * 4 + i + 1);
        lua_pushnumber(L, v[i]);
        lua_rawset(L, -4);
    }
    lua_settop(L, -2);
    lua_rawgeti(L, ENGINE_REGISTRYINDEX, mt);
    lua_setmetatable(L, -2);
}

/*
 * Reads the first n fields of the keyset from the table at idx into out; a field that is missing
 * or not a number leaves its out value (the caller's default). keys is the registry reference of
 * a table holding the eight key strings in order (x y z w r g b a), so nothing is allocated here
 * and the host may call it without the GC transition. Returns 0, reading nothing, when the
 * value at idx is not a table. Uses n + 1 stack slots (at most five).
 */
int engine_lua_read_value(lua_State *L, int idx, int keys, int keyset, int n, float *out)
{
    int top = lua_gettop(L);
    int i;
    if (idx < 0 && idx > ENGINE_REGISTRYINDEX)
        idx = top + idx + 1;
    if (lua_type(L, idx) != ENGINE_TYPE_TABLE)
        return 0;
    lua_rawgeti(L, ENGINE_REGISTRYINDEX, keys);
    for (i = 0; i < n; i++)
    {
        lua_rawgeti(L, top + 1, keyset * 4 + i + 1);
        lua_rawget(L, idx);
    }
    for (i = 0; i < n; i++)
    {
        if (lua_type(L, top + 2 + i) == ENGINE_TYPE_NUMBER)
            out[i] = (float)lua_tonumber(L, top + 2 + i);
    }
    lua_settop(L, top);
    return 1;
}

/*
 * A whole host call of a Lua function with up to four number arguments and no results, in one
 * crossing instead of one per push: pushes the message handler and the function (registry
 * references) and the first n numbers, then runs the protected call. On success the stack is as
 * it was and 0 is returned. Otherwise the status of lua_pcall is returned and the stack holds, above
 * the top before the call, the handler and the error value. The called function may run host
 * code: the host calls this with the GC transition.
 */
int engine_lua_call_numbers(lua_State *L, int handler, int function, int n, double a, double b, double c, double d)
{
    double v[4] = { a, b, c, d };
    int top = lua_gettop(L);
    int i, status;
    lua_rawgeti(L, ENGINE_REGISTRYINDEX, handler);
    lua_rawgeti(L, ENGINE_REGISTRYINDEX, function);
    for (i = 0; i < n; i++)
        lua_pushnumber(L, v[i]);
    status = lua_pcall(L, n, 0, top + 1);
    if (status == 0)
        lua_settop(L, top);
    return status;
}

/*
 * One call of a run of calls of the same function (see LuaCallRun): the message handler and the
 * function were pushed once, at top + 1 and top + 2, and stay there. Pushes a copy of the function
 * and the first n numbers and runs the protected call, which leaves the stack at top + 2 when it
 * succeeds. Returns the status of lua_pcall; on failure the error value is on top.
 */
extern void lua_pushvalue(lua_State *L, int idx);

int engine_lua_call_pushed(lua_State *L, int top, int n, double a, double b)
{
    lua_pushvalue(L, top + 2);
    if (n > 0)
        lua_pushnumber(L, a);
    if (n > 1)
        lua_pushnumber(L, b);
    return lua_pcall(L, n, 0, top + 1);
}
