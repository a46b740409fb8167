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
#include <string.h>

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
extern void *lua_newuserdata(lua_State *L, size_t size);
extern void lua_pushlightuserdata(lua_State *L, void *p);
extern void lua_pushboolean(lua_State *L, int b);
extern size_t lua_objlen(lua_State *L, int idx);

#define ENGINE_REGISTRYINDEX (-10000)
#define ENGINE_GLOBALSINDEX (-10002)
#define ENGINE_UPVALUE(i) (ENGINE_GLOBALSINDEX - (i))

/* nargs: the argument count; self: the slot of the host object at argument 1, or 0 (box_slot). */
typedef int (*engine_host_entry)(lua_State *L, intptr_t id, int nargs, int self);

static inline int box_slot(lua_State *L, int idx);
static inline int self_slot(lua_State *L);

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
    int self = (word & 1) && nargs > 0 ? self_slot(L) : 0;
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

/* Through the public API: two library calls, and a third for the size before a box is read. */
static inline int public_slot(lua_State *L, int idx)
{
    struct engine_box *box;
    if (lua_type(L, idx) != ENGINE_TYPE_USERDATA)
        return 0;
    box = (struct engine_box *)lua_touserdata(L, idx);
    if (box == NULL || lua_objlen(L, idx) < sizeof(struct engine_box) || box->tag != ENGINE_OBJECT_TAG)
        return 0;
    return box->slot;
}

/*
 * Straight from the stack, without a library call.
 *
 * On a method call the two library calls above cost about as much as the whole rest of what an
 * instance call adds over a static one. The library the host runs (LuaJIT 2.1 on x86-64, with
 * 64-bit object references) keeps a C function's arguments in an array of 64-bit words starting
 * at a pointer inside lua_State, followed by the stack top pointer. A word's top 17 bits give
 * the value's type and its low 47 bits the object's address; a full userdata's block is a
 * 48-byte header (its payload size at byte 24) followed by the payload. Light userdata, cdata
 * and every other type have type bits of their own, so nothing but a full userdata is ever
 * followed as an address, and a payload too small for a box is never read.
 *
 * None of this is part of the library's interface. engine_lua_check_layout compares it with the
 * public API on the library actually loaded, over values of every kind, at each state start;
 * only after every comparison agreed is it used, and one disagreement turns it off for good.
 */
#define LAYOUT_BASE 32
#define LAYOUT_TOP 40
#define LAYOUT_TYPE_SHIFT 47
#define LAYOUT_TYPE_UDATA 0x1FFF3u
#define LAYOUT_ADDRESS_MASK ((1ULL << LAYOUT_TYPE_SHIFT) - 1)
#define LAYOUT_UDATA_LEN 24
#define LAYOUT_UDATA_PAYLOAD 48

/* 0: not checked yet, 1: checked and in use, 2: checked, in use but switched off by the host, -1: disagreed once. */
static int layout_state;

static inline const uint64_t *layout_base(lua_State *L)
{
    return *(const uint64_t *const *)((const char *)L + LAYOUT_BASE);
}

static inline const uint64_t *layout_top(lua_State *L)
{
    return *(const uint64_t *const *)((const char *)L + LAYOUT_TOP);
}

/* The payload of the full userdata in the stack word w, or NULL for any other value. */
static inline const unsigned char *layout_udata(uint64_t w)
{
    if ((w >> LAYOUT_TYPE_SHIFT) != LAYOUT_TYPE_UDATA)
        return NULL;
    return (const unsigned char *)(uintptr_t)(w & LAYOUT_ADDRESS_MASK) + LAYOUT_UDATA_PAYLOAD;
}

static inline uint32_t layout_udata_len(const unsigned char *payload)
{
    return *(const uint32_t *)(payload - LAYOUT_UDATA_PAYLOAD + LAYOUT_UDATA_LEN);
}

/* Argument i (1-based, at most the argument count). */
static inline int direct_slot(lua_State *L, int i)
{
    const unsigned char *payload = layout_udata(layout_base(L)[i - 1]);
    const struct engine_box *box = (const struct engine_box *)payload;
    if (payload == NULL || layout_udata_len(payload) < sizeof(struct engine_box) || box->tag != ENGINE_OBJECT_TAG)
        return 0;
    return box->slot;
}

/* Argument 1 of a call that has at least one argument. */
static inline int self_slot(lua_State *L)
{
    return layout_state == 1 ? direct_slot(L, 1) : public_slot(L, 1);
}

static inline int box_slot(lua_State *L, int idx)
{
    if (layout_state == 1)
    {
        int top = (int)(layout_top(L) - layout_base(L));
        if (idx < 0 && idx > ENGINE_REGISTRYINDEX)
            idx += top + 1;
        if (idx > 0 && idx <= top)
            return direct_slot(L, idx);
    }
    return public_slot(L, idx);
}

/* The same for the host (the entry above inlines it: a call less on every method call). */
int engine_lua_slot(lua_State *L, int idx)
{
    return box_slot(L, idx);
}

/* Whether the value at stack index i reads the same both ways. Follows no address that the public API did not give. */
static int layout_agrees(lua_State *L, int i)
{
    uint64_t w = layout_base(L)[i - 1];
    int full = (w >> LAYOUT_TYPE_SHIFT) == LAYOUT_TYPE_UDATA;
    const unsigned char *payload;
    if (lua_type(L, i) != ENGINE_TYPE_USERDATA)
        return !full;
    payload = (const unsigned char *)lua_touserdata(L, i);
    return full && payload != NULL && layout_udata(w) == payload && layout_udata_len(payload) == lua_objlen(L, i);
}

/* Whether the base and top words are where the layout has them: compared as numbers only, never followed. */
static int layout_frame_agrees(lua_State *L)
{
    uintptr_t base = (uintptr_t)layout_base(L), top = (uintptr_t)layout_top(L);
    return base != 0 && base % 8 == 0 && top >= base && (top - base) / 8 == (uintptr_t)lua_gettop(L) && (top - base) % 8 == 0;
}

/*
 * Run at each state start as a Lua C function, with values of every kind Lua code can make as
 * arguments (cdata among them). Adds full userdata of several sizes (some holding a box's tag),
 * light userdata (among them the address of one of those payloads) and numbers whose bits look
 * like addresses, then compares the direct reading of every stack value with the public API.
 * Returns whether all agreed; the direct reading is used from then on only if they did, in this
 * and every earlier check.
 */
int engine_lua_check_layout(lua_State *L)
{
    static const size_t sizes[] = { 0, 1, 8, 15, 16, 17, 24, 64 };
    struct engine_box *box = NULL;
    size_t k;
    int i, n, ok = sizeof(void *) == 8 && sizeof(uint64_t) == 8;
    uint64_t bits = 0x7FF4000000000000ULL | 0x1234;
    double looks;
    ok = ok && lua_checkstack(L, 32) && layout_frame_agrees(L);
    for (k = 0; ok && k < sizeof(sizes) / sizeof(sizes[0]); k++)
    {
        unsigned char *p = (unsigned char *)lua_newuserdata(L, sizes[k]);
        size_t j;
        for (j = 0; j < sizes[k]; j++)
            p[j] = 0;
        if (sizes[k] >= sizeof(struct engine_box))
        {
            box = (struct engine_box *)p;
            box->tag = ENGINE_OBJECT_TAG;
            box->slot = 0x7FFFFFFF;
        }
        ok = layout_frame_agrees(L);
    }
    if (ok)
    {
        lua_pushlightuserdata(L, NULL);
        lua_pushlightuserdata(L, (void *)(uintptr_t)0x11);
        lua_pushlightuserdata(L, box);
        lua_pushlightuserdata(L, L);
        memcpy(&looks, &bits, sizeof looks);
        lua_pushnumber(L, looks);
        lua_pushnumber(L, (double)(uintptr_t)box);
        ok = layout_frame_agrees(L);
    }
    n = lua_gettop(L);
    for (i = 1; ok && i <= n; i++)
        ok = layout_agrees(L, i);
    if (!ok)
        layout_state = -1;
    else if (layout_state == 0)
        layout_state = 1;
    lua_pushboolean(L, ok);
    return 1;
}

/* Whether the host objects' slots are read straight from the stack; the host may switch that off and on again (on only after a check agreed). */
int engine_lua_direct_slots(int set)
{
    if (set == 0 && layout_state == 1)
        layout_state = 2;
    else if (set == 1 && layout_state == 2)
        layout_state = 1;
    return layout_state == 1;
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
 * A value-type result as its plain fields: pushes the first n of the numbers (the Lua wrapper of
 * the member makes the table). Pushing numbers allocates nothing. Uses n stack slots.
 */
void engine_lua_push_numbers(lua_State *L, int n, double a, double b, double c, double d)
{
    lua_pushnumber(L, a);
    if (n > 1)
        lua_pushnumber(L, b);
    if (n > 2)
        lua_pushnumber(L, c);
    if (n > 3)
        lua_pushnumber(L, d);
}

/*
 * Reads the n values from idx on as numbers into out. Returns n when all of them are numbers,
 * else the offset of the first one that is not (out then holds the ones before it).
 */
int engine_lua_to_numbers(lua_State *L, int idx, int n, float *out)
{
    int i;
    for (i = 0; i < n; i++)
    {
        if (lua_type(L, idx + i) != ENGINE_TYPE_NUMBER)
            return i;
        out[i] = (float)lua_tonumber(L, idx + i);
    }
    return n;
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
