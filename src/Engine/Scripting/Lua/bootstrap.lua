-- Bootstrap of every Lua state, run by the host right after the state is made.
-- Arguments: the host's file-source reader (name -> string or nil), the host's destroyed-object
-- test and the host's error log (text -> nothing). Returns the pieces the host keeps in the
-- registry.
local readfile, isnull, logerror = ...

local rawget, rawset, type, error, tostring, getmetatable, setmetatable = rawget, rawset, type, error, tostring, getmetatable, setmetatable
local pcall, xpcall = pcall, xpcall
local traceback = debug.traceback
local loadstring, gsub = loadstring, string.gsub

-- The host's error log for scripts of the layer (the event API logs failing handlers with it).
package.loaded["engine.host"] = { logerror = logerror }

-- Finalizers written in Lua (__gc) run whenever the collector steps, and the collector may step
-- inside any host call that allocates. LuaJIT passes a finalizer's error on to whatever code
-- was running, which there is host code: the error would have to unwind through the host's
-- frames. So every finalizer a script installs runs protected, and its error is logged:
-- metatables of newproxy(true) and of debug.setmetatable on a userdata (the __gc set in them),
-- ffi.gc and ffi.metatype.
local guarded = setmetatable({}, { __mode = "k" })

local function protect(f)
    if guarded[f] then return f end
    local function fin(o)
        local ok, err = xpcall(f, traceback, o)
        if not ok then pcall(logerror, "error in a Lua finalizer (__gc): " .. tostring(err)) end
    end
    guarded[fin] = true
    return fin
end

local gcguard = {
    __newindex = function(mt, k, v)
        if k == "__gc" and v ~= nil then v = protect(v) end
        rawset(mt, k, v)
    end,
}

local function guardmetatable(mt)
    local f = rawget(mt, "__gc")
    if f ~= nil then rawset(mt, "__gc", protect(f)) end
    if getmetatable(mt) == nil then setmetatable(mt, gcguard) end
end

local rawnewproxy = newproxy
newproxy = function(arg)
    local p = rawnewproxy(arg)
    if arg == true then guardmetatable(getmetatable(p)) end
    return p
end

local rawsetmetatable = debug.setmetatable
debug.setmetatable = function(v, mt)
    if type(v) == "userdata" and type(mt) == "table" then guardmetatable(mt) end
    return rawsetmetatable(v, mt)
end

local openffi = package.preload.ffi
if openffi ~= nil then
    package.preload.ffi = function(...)
        local ffi = openffi(...)
        local rawgc, rawmetatype = ffi.gc, ffi.metatype
        ffi.gc = function(cdata, f)
            if f ~= nil then f = protect(f) end
            return rawgc(cdata, f)
        end
        ffi.metatype = function(ct, mt)
            if type(mt) == "table" and rawget(mt, "__gc") ~= nil then rawset(mt, "__gc", protect(rawget(mt, "__gc"))) end
            return rawmetatype(ct, mt)
        end
        return ffi
    end
end

-- A full collection for the host, called protected (finalizers are guarded, this is the rest).
local function collect()
    collectgarbage("collect")
end

-- Where a function was defined, for the host's error messages.
local function describe(f)
    local info = debug.getinfo(f, "S")
    if info == nil then return tostring(f) end
    if info.what == "C" then return "a C function" end
    return info.short_src .. ":" .. tostring(info.linedefined)
end

local lasterror = {}

local function handler(msg)
    lasterror[1] = traceback("", 2)
    return msg
end

local function searcher(name)
    local path = gsub(name, "%.", "/")
    local src = readfile(path)
    if src == nil then
        return "\n\tno file '" .. path .. "' in the file source"
    end
    local f, err = loadstring(src, "@" .. path .. ".lua")
    if f == nil then
        error("error loading module '" .. name .. "' from file source '" .. path .. "':\n\t" .. err, 0)
    end
    return f
end

package.loaders = { package.loaders[1], searcher }
package.path = ""
package.cpath = ""

local objects = setmetatable({}, { __mode = "v" })

-- The field of a class metatable or of the nearest base metatable that has it.
local function inherited(mt, field)
    repeat
        local v = rawget(mt, field)
        if v ~= nil then return v end
        mt = rawget(mt, ".base")
    until mt == nil
end

-- Member lookup of host objects: methods sit in the class metatable, getters and setters in
-- its ".get" and ".set" tables, and ".base" links to the base class's metatable. Each class
-- also keeps the whole chain flattened into a method table, a getter table and a setter table
-- (the nearest level wins, as in the walk), which __index and __newindex try first: one table
-- lookup that LuaJIT can keep in its traces. The walk stays as the fallback (metamethods,
-- indexers, misses). The host refreshes the flat tables after it adds members to a class.
local flat = setmetatable({}, { __mode = "k" })
local byte, sub, next = string.byte, string.sub, next

local function plainkey(k)
    return type(k) == "string" and byte(k, 1) ~= 46 and sub(k, 1, 2) ~= "__"
end

local function clear(t)
    for k in next, t do t[k] = nil end
end

local function refresh(mt)
    local f = flat[mt]
    if f == nil then return end
    local methods, getters, setters = f[1], f[2], f[3]
    clear(methods)
    clear(getters)
    clear(setters)
    local chain, m = {}, mt
    repeat
        chain[#chain + 1] = m
        m = rawget(m, ".base")
    until m == nil
    for i = #chain, 1, -1 do
        local level = chain[i]
        for k, g in next, rawget(level, ".get") do
            getters[k] = g
            methods[k] = nil
        end
        for k, v in next, level do
            if plainkey(k) then
                methods[k] = v
                getters[k] = nil
            end
        end
        for k, s in next, rawget(level, ".set") do setters[k] = s end
    end
end

local function flatof(mt)
    local f = flat[mt]
    if f == nil then
        f = { {}, {}, {} }
        flat[mt] = f
        refresh(mt)
    end
    return f
end

local function walk_index(mt)
    return function(obj, key)
        local m = mt
        repeat
            local v = rawget(m, key)
            if v ~= nil then return v end
            local g = rawget(m, ".get")[key]
            if g ~= nil then return g(obj) end
            m = rawget(m, ".base")
        until m == nil
        if type(key) == "number" then
            local ix = inherited(mt, ".geti")
            if ix ~= nil then return ix(obj, key) end
        end
        return nil
    end
end

-- Each class's __index and __newindex is compiled from its own copy of the source: LuaJIT keeps
-- a closure's upvalues (the class's flat tables) as constants in a trace only while its
-- prototype has few closures, and one prototype shared by every class would have many.
local index_source = [[
local methods, getters, walk = ...
return function(obj, key)
    local v = methods[key]
    if v ~= nil then return v end
    local g = getters[key]
    if g ~= nil then return g(obj) end
    return walk(obj, key)
end]]

local function make_index(mt)
    local f = flatof(mt)
    return loadstring(index_source, "=index")(f[1], f[2], walk_index(mt))
end

local function walk_newindex(mt)
    return function(obj, key, value)
        local m = mt
        repeat
            local s = rawget(m, ".set")[key]
            if s ~= nil then return s(obj, value) end
            m = rawget(m, ".base")
        until m == nil
        if type(key) == "number" then
            local ix = inherited(mt, ".seti")
            if ix ~= nil then return ix(obj, key, value) end
        end
        error("field or property '" .. tostring(key) .. "' of " .. rawget(mt, ".name") .. " cannot be set", 2)
    end
end

local newindex_source = [[
local setters, walk = ...
return function(obj, key, value)
    local s = setters[key]
    if s ~= nil then return s(obj, value) end
    return walk(obj, key, value)
end]]

local function make_newindex(mt)
    return loadstring(newindex_source, "=newindex")(flatof(mt)[3], walk_newindex(mt))
end

-- Static members: static methods and enumeration values sit in the class table itself; static
-- getters and setters in its metatable; ".base" is the base class table.
local function make_static_index(smt)
    return function(cls, key)
        local g = rawget(smt, ".get")[key]
        if g ~= nil then return g() end
        local base = rawget(smt, ".base")
        if base ~= nil then return base[key] end
        return nil
    end
end

-- A new key is stored in the class table itself; a read-only static property is an error.
local function make_static_newindex(smt)
    return function(cls, key, value)
        local s = rawget(smt, ".set")[key]
        if s ~= nil then return s(value) end
        local readonly = rawget(smt, ".get")[key] ~= nil
        local m = rawget(smt, ".base")
        while m ~= nil do
            local bmt = getmetatable(m)
            s = bmt and rawget(bmt, ".set")[key]
            if s ~= nil then return s(value) end
            readonly = readonly or (bmt and rawget(bmt, ".get")[key] ~= nil)
            m = bmt and rawget(bmt, ".base")
        end
        if readonly then
            error("static property '" .. tostring(key) .. "' of " .. rawget(smt, ".name") .. " cannot be set", 2)
        end
        rawset(cls, key, value)
    end
end

-- Calls t[k](...) for the host, so that a member found through a metatable is found too and a
-- failing __index is an error of the call rather than of the host.
local function callmember(t, k, ...)
    local f = t[k]
    if f == nil then
        error("attempt to call member '" .. tostring(k) .. "' (a nil value)", 2)
    end
    return f(...)
end

-- The same, but a member the table lacks is skipped: nothing is called and nothing returned.
local function callmemberopt(t, k, ...)
    local f = t[k]
    if f == nil then return end
    return f(...)
end

function IsNull(o)
    return o == nil or isnull(o)
end

return {
    handler = handler,
    collect = collect,
    describe = describe,
    callmember = callmember,
    callmemberopt = callmemberopt,
    lasterror = lasterror,
    objects = objects,
    make_index = make_index,
    refresh = refresh,
    make_newindex = make_newindex,
    make_static_index = make_static_index,
    make_static_newindex = make_static_newindex,
}
