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
#include <stdint.h>

typedef struct lua_State lua_State;

extern int lua_gettop(lua_State *L);
extern void *lua_touserdata(lua_State *L, int idx);
extern int lua_error(lua_State *L);
extern void lua_rawgeti(lua_State *L, int idx, int n);

#define ENGINE_REGISTRYINDEX (-10000)
#define ENGINE_GLOBALSINDEX (-10002)
#define ENGINE_UPVALUE(i) (ENGINE_GLOBALSINDEX - (i))

typedef int (*engine_host_entry)(lua_State *L, intptr_t id, int nargs);

static engine_host_entry host_entry;

void engine_lua_set_entry(engine_host_entry entry)
{
    host_entry = entry;
}

int engine_lua_call(lua_State *L)
{
    intptr_t id = (intptr_t)lua_touserdata(L, ENGINE_UPVALUE(1));
    int n = host_entry(L, id, lua_gettop(L));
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
