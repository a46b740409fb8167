-- Bootstrap of every Lua state, run by the host right after the state is made.
-- Arguments: the host's file-source reader (name -> string or nil) and the host's
-- destroyed-object test. Returns the pieces the host keeps in the registry.
local readfile, isnull = ...

local rawget, rawset, type, error, tostring, getmetatable = rawget, rawset, type, error, tostring, getmetatable
local traceback = debug.traceback
local loadstring, gsub = loadstring, string.gsub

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
-- its ".get" and ".set" tables, and ".base" links to the base class's metatable.
local function make_index(mt)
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

local function make_newindex(mt)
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

local function make_static_newindex(smt)
    return function(cls, key, value)
        local s = rawget(smt, ".set")[key]
        if s ~= nil then return s(value) end
        local m = rawget(smt, ".base")
        while m ~= nil do
            local bmt = getmetatable(m)
            s = bmt and rawget(bmt, ".set")[key]
            if s ~= nil then return s(value) end
            m = bmt and rawget(bmt, ".base")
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

function IsNull(o)
    return o == nil or isnull(o)
end

return {
    handler = handler,
    callmember = callmember,
    lasterror = lasterror,
    objects = objects,
    make_index = make_index,
    make_newindex = make_newindex,
    make_static_index = make_static_index,
    make_static_newindex = make_static_newindex,
}
