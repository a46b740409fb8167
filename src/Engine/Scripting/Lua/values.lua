-- Value types of the engine as Lua tables: Vector2, Vector3, Vector4, Quaternion and Color.
-- The host converts them both ways by their fields (x, y, z, w / r, g, b, a). Run by the host
-- when a state is made; returns the class tables so the host can give pushed values their class.

local setmetatable, rawget, type, sqrt, sin, cos, acos, min, max, format =
    setmetatable, rawget, type, math.sqrt, math.sin, math.cos, math.acos, math.min, math.max, string.format

local function class(name, statics)
    local c = {}
    c.__index = c
    c.__name = name
    setmetatable(c, {
        __call = function(cls, ...) return cls.New(...) end,
        __index = function(_, k)
            local f = statics[k]
            if f ~= nil then return f() end
        end,
    })
    return c
end

-- Vector3 ------------------------------------------------------------------------------------
local V3
V3 = class("Vector3", {
    zero = function() return V3.New(0, 0, 0) end,
    one = function() return V3.New(1, 1, 1) end,
    up = function() return V3.New(0, 1, 0) end,
    down = function() return V3.New(0, -1, 0) end,
    right = function() return V3.New(1, 0, 0) end,
    left = function() return V3.New(-1, 0, 0) end,
    forward = function() return V3.New(0, 0, 1) end,
    back = function() return V3.New(0, 0, -1) end,
})
Vector3 = V3

function V3.New(x, y, z) return setmetatable({ x = x or 0, y = y or 0, z = z or 0 }, V3) end
function V3:Set(x, y, z) self.x, self.y, self.z = x or 0, y or 0, z or 0 return self end
function V3:Clone() return V3.New(self.x, self.y, self.z) end
function V3:SqrMagnitude() return self.x * self.x + self.y * self.y + self.z * self.z end
function V3:Magnitude() return sqrt(self.x * self.x + self.y * self.y + self.z * self.z) end
function V3:Normalized()
    local m = self:Magnitude()
    if m < 1e-5 then return V3.New(0, 0, 0) end
    return V3.New(self.x / m, self.y / m, self.z / m)
end
function V3.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z end
function V3.Cross(a, b) return V3.New(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x) end
function V3.Distance(a, b) return (a - b):Magnitude() end
function V3.Lerp(a, b, t)
    t = min(max(t, 0), 1)
    return V3.New(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t)
end
function V3.MoveTowards(a, b, maxDelta)
    local d = b - a
    local m = d:Magnitude()
    if m <= maxDelta or m == 0 then return b:Clone() end
    return a + d * (maxDelta / m)
end
function V3.Scale(a, b) return V3.New(a.x * b.x, a.y * b.y, a.z * b.z) end
V3.__add = function(a, b) return V3.New(a.x + b.x, a.y + b.y, a.z + b.z) end
V3.__sub = function(a, b) return V3.New(a.x - b.x, a.y - b.y, a.z - b.z) end
V3.__mul = function(a, b)
    if type(a) == "number" then return V3.New(a * b.x, a * b.y, a * b.z) end
    if type(b) == "number" then return V3.New(a.x * b, a.y * b, a.z * b) end
    return V3.New(a.x * b.x, a.y * b.y, a.z * b.z)
end
V3.__div = function(a, d) return V3.New(a.x / d, a.y / d, a.z / d) end
V3.__unm = function(a) return V3.New(-a.x, -a.y, -a.z) end
V3.__eq = function(a, b) return (a - b):SqrMagnitude() < 1e-10 end
V3.__tostring = function(a) return format("(%.2f, %.2f, %.2f)", a.x, a.y, a.z) end

-- Vector2 ------------------------------------------------------------------------------------
local V2
V2 = class("Vector2", {
    zero = function() return V2.New(0, 0) end,
    one = function() return V2.New(1, 1) end,
    up = function() return V2.New(0, 1) end,
    right = function() return V2.New(1, 0) end,
})
Vector2 = V2

function V2.New(x, y) return setmetatable({ x = x or 0, y = y or 0 }, V2) end
function V2:Clone() return V2.New(self.x, self.y) end
function V2:Magnitude() return sqrt(self.x * self.x + self.y * self.y) end
function V2:SqrMagnitude() return self.x * self.x + self.y * self.y end
function V2.Dot(a, b) return a.x * b.x + a.y * b.y end
function V2.Distance(a, b) return (a - b):Magnitude() end
V2.__add = function(a, b) return V2.New(a.x + b.x, a.y + b.y) end
V2.__sub = function(a, b) return V2.New(a.x - b.x, a.y - b.y) end
V2.__mul = function(a, b)
    if type(a) == "number" then return V2.New(a * b.x, a * b.y) end
    if type(b) == "number" then return V2.New(a.x * b, a.y * b) end
    return V2.New(a.x * b.x, a.y * b.y)
end
V2.__div = function(a, d) return V2.New(a.x / d, a.y / d) end
V2.__unm = function(a) return V2.New(-a.x, -a.y) end
V2.__eq = function(a, b) return (a - b):SqrMagnitude() < 1e-10 end
V2.__tostring = function(a) return format("(%.2f, %.2f)", a.x, a.y) end

-- Vector4 ------------------------------------------------------------------------------------
local V4
V4 = class("Vector4", { zero = function() return V4.New(0, 0, 0, 0) end, one = function() return V4.New(1, 1, 1, 1) end })
Vector4 = V4

function V4.New(x, y, z, w) return setmetatable({ x = x or 0, y = y or 0, z = z or 0, w = w or 0 }, V4) end
V4.__add = function(a, b) return V4.New(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w) end
V4.__sub = function(a, b) return V4.New(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w) end
V4.__mul = function(a, b)
    if type(a) == "number" then a, b = b, a end
    return V4.New(a.x * b, a.y * b, a.z * b, a.w * b)
end
V4.__eq = function(a, b) return a.x == b.x and a.y == b.y and a.z == b.z and a.w == b.w end
V4.__tostring = function(a) return format("(%.2f, %.2f, %.2f, %.2f)", a.x, a.y, a.z, a.w) end

-- Quaternion ---------------------------------------------------------------------------------
local Q
Q = class("Quaternion", { identity = function() return Q.New(0, 0, 0, 1) end })
Quaternion = Q

local rad = math.pi / 180

function Q.New(x, y, z, w) return setmetatable({ x = x or 0, y = y or 0, z = z or 0, w = w or 1 }, Q) end

-- Degrees; applied Z, then X, then Y (the engine's Euler order).
function Q.Euler(x, y, z)
    if type(x) == "table" then x, y, z = x.x, x.y, x.z end
    local hr, hp, hy = z * rad * 0.5, x * rad * 0.5, y * rad * 0.5
    local sr, cr, sp, cp, sy, cy = sin(hr), cos(hr), sin(hp), cos(hp), sin(hy), cos(hy)
    return Q.New(cy * sp * cr + sy * cp * sr, sy * cp * cr - cy * sp * sr, cy * cp * sr - sy * sp * cr, cy * cp * cr + sy * sp * sr)
end

function Q.AngleAxis(angle, axis)
    local n = axis:Normalized()
    local h = angle * rad * 0.5
    local s = sin(h)
    return Q.New(n.x * s, n.y * s, n.z * s, cos(h))
end

function Q.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w end
function Q.Inverse(q)
    local n = Q.Dot(q, q)
    return Q.New(-q.x / n, -q.y / n, -q.z / n, q.w / n)
end
function Q.Angle(a, b)
    local d = min(math.abs(Q.Dot(a, b)), 1)
    return 2 * acos(d) / rad
end

Q.__mul = function(a, b)
    if getmetatable(b) == Q then
        return Q.New(
            a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
            a.w * b.y - a.x * b.z + a.y * b.w + a.z * b.x,
            a.w * b.z + a.x * b.y - a.y * b.x + a.z * b.w,
            a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z)
    end
    -- Rotates the vector b.
    local tx = 2 * (a.y * b.z - a.z * b.y)
    local ty = 2 * (a.z * b.x - a.x * b.z)
    local tz = 2 * (a.x * b.y - a.y * b.x)
    return V3.New(
        b.x + a.w * tx + (a.y * tz - a.z * ty),
        b.y + a.w * ty + (a.z * tx - a.x * tz),
        b.z + a.w * tz + (a.x * ty - a.y * tx))
end
Q.__eq = function(a, b) return math.abs(Q.Dot(a, b)) > 1 - 1e-6 end
Q.__tostring = function(a) return format("(%.3f, %.3f, %.3f, %.3f)", a.x, a.y, a.z, a.w) end

-- Color --------------------------------------------------------------------------------------
local C
C = class("Color", {
    white = function() return C.New(1, 1, 1, 1) end,
    black = function() return C.New(0, 0, 0, 1) end,
    clear = function() return C.New(0, 0, 0, 0) end,
    red = function() return C.New(1, 0, 0, 1) end,
    green = function() return C.New(0, 1, 0, 1) end,
    blue = function() return C.New(0, 0, 1, 1) end,
    yellow = function() return C.New(1, 0.92, 0.016, 1) end,
    gray = function() return C.New(0.5, 0.5, 0.5, 1) end,
})
Color = C

function C.New(r, g, b, a) return setmetatable({ r = r or 0, g = g or 0, b = b or 0, a = a or 1 }, C) end
function C.Lerp(a, b, t)
    t = min(max(t, 0), 1)
    return C.New(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t)
end
C.__add = function(a, b) return C.New(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a) end
C.__mul = function(a, b)
    if type(a) == "number" then a, b = b, a end
    if type(b) == "number" then return C.New(a.r * b, a.g * b, a.b * b, a.a * b) end
    return C.New(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a)
end
C.__eq = function(a, b) return a.r == b.r and a.g == b.g and a.b == b.b and a.a == b.a end
C.__tostring = function(a) return format("RGBA(%.3f, %.3f, %.3f, %.3f)", a.r, a.g, a.b, a.a) end

-- The host's constructors: it hands every field as a number, and a table built by Lua code
-- costs less than one built field by field through the C API.
local make = {
    Vector2 = function(x, y) return setmetatable({ x = x, y = y }, V2) end,
    Vector3 = function(x, y, z) return setmetatable({ x = x, y = y, z = z }, V3) end,
    Vector4 = function(x, y, z, w) return setmetatable({ x = x, y = y, z = z, w = w }, V4) end,
    Quaternion = function(x, y, z, w) return setmetatable({ x = x, y = y, z = z, w = w }, Q) end,
    Color = function(r, g, b, a) return setmetatable({ r = r, g = g, b = b, a = a }, C) end,
}

-- Bound members whose result or value is one of these types get a Lua wrapper around their host
-- function (raw), which takes the value as plain numbers: a result's table is made here, where
-- the JIT compiler keeps it in its traces (and drops it when nothing uses it), and a setter gets a
-- table's fields as numbers. Each wrapper hands raw exactly the arguments it was given (their
-- count included), so the host's checks, overload choice and errors are those of the host
-- function. The wrapper takes `...` and passes each common argument count on to a function with
-- that many parameters, which makes the host call: LuaJIT stitches a trace across a host call
-- only when the call has a fixed number of arguments, and a stitched trace cannot return from a
-- vararg frame. The table is made before `return` rather than by tail-calling setmetatable, and a
-- setter's host call is a plain call, for the same reason: a trace ends at either.
local fields = {
    Vector2 = { V2, "x", "y" },
    Vector3 = { V3, "x", "y", "z" },
    Vector4 = { V4, "x", "y", "z", "w" },
    Quaternion = { Q, "x", "y", "z", "w" },
    Color = { C, "r", "g", "b", "a" },
}

local concat, tostring, loadstring, select, ipairs, pcall, require = table.concat, tostring, loadstring, select, ipairs, pcall, require
local generated = {}

-- A wrapper maker generated once per shape (its source keyed by the shape).
local function generate(key, build)
    local maker = generated[key]
    if maker == nil then
        maker = loadstring(build(), "=values")
        generated[key] = maker
    end
    return maker
end

-- The same, but compiled anew for every member: LuaJIT specialises a trace to one closure (and
-- folds its upvalues) only while few closures of its prototype exist; a prototype shared by
-- many members is called through its prototype, with every upvalue loaded and checked.
local sources = {}
local function generate_own(key, build)
    local src = sources[key]
    if src == nil then
        src = build()
        sources[key] = src
    end
    return loadstring(src, "=values")
end

local function names(prefix, n)
    local t = {}
    for i = 1, n do t[i] = prefix .. i end
    return concat(t, ", ")
end

-- Wrapper of a member returning a value of type `name` called with low to high arguments
-- (a branch for each count up to four; other counts pass through the general call).
local function result(name, low, high, raw)
    local f = fields[name]
    if high > 4 then high = 4 end
    local maker = generate("r:" .. name .. ":" .. low .. ":" .. high, function()
        local vals, ctor = {}, {}
        for i = 2, #f do
            vals[#vals + 1] = f[i]
            ctor[#ctor + 1] = f[i] .. " = " .. f[i]
        end
        vals, ctor = concat(vals, ", "), concat(ctor, ", ")
        local src = { "local raw, class, setmetatable, select = ..." }
        for n = low, high do
            local args = names("a", n)
            src[#src + 1] = "local function call" .. n .. "(" .. args .. ")"
            src[#src + 1] = "local " .. vals .. " = raw(" .. args .. ")"
            src[#src + 1] = "local v = setmetatable({ " .. ctor .. " }, class) return v end"
        end
        src[#src + 1] = "return function(...)"
        src[#src + 1] = "local n = select('#', ...)"
        for n = low, high do
            local args = names("a", n)
            src[#src + 1] = "if n == " .. n .. " then"
            if n > 0 then src[#src + 1] = "local " .. args .. " = ..." end
            src[#src + 1] = "return call" .. n .. "(" .. args .. ") end"
        end
        src[#src + 1] = "local " .. vals .. " = raw(...)"
        src[#src + 1] = "local v = setmetatable({ " .. ctor .. " }, class) return v end"
        return concat(src, "\n")
    end)
    return maker(raw, f[1], setmetatable, select)
end

-- Wrapper of a setter of type `name` taking `count` arguments (2 with self, 1 for a static
-- one): given a table whose fields are all numbers, raw gets those numbers; anything else goes
-- to the host setter (slow), with its own conversion rules (a missing or non-number field reads
-- as its default) and errors. Fields are read raw, as the host reads them.
local function setter(name, count, _, raw, slow)
    local f = fields[name]
    local static = count == 1
    local maker = generate("s:" .. name .. ":" .. tostring(static), function()
        local vals, reads, checks = {}, {}, {}
        for i = 2, #f do
            vals[#vals + 1] = "f" .. i
            reads[#reads + 1] = "rawget(v, '" .. f[i] .. "')"
            checks[#checks + 1] = "type(f" .. i .. ") == 'number'"
        end
        vals = concat(vals, ", ")
        local args = static and "v" or "obj, v"
        return concat({
            "local raw, slow, type, rawget, select = ...",
            "local function set(" .. args .. ")",
            "if type(v) == 'table' then",
            "local " .. vals .. " = " .. concat(reads, ", "),
            "if " .. concat(checks, " and ") .. " then raw(" .. (static and "" or "obj, ") .. vals .. ") return end",
            "end",
            "return slow(" .. args .. ") end",
            "return function(...)",
            "if select('#', ...) == " .. (static and 1 or 2) .. " then",
            "local " .. args .. " = ...",
            "return set(" .. args .. ") end",
            "return slow(...) end",
        }, "\n")
    end)
    return maker(raw, slow, type, rawget, select)
end

-- Members the host marks as running no Lua are called straight from compiled code, through the
-- FFI: the wrapper writes the number arguments into the state's exchange buffer, calls the host's
-- entry with the member's id and the object (a full userdata reaches it as its payload's address)
-- and reads the result back, all inside the trace, so a value's table never has to be made when
-- nothing keeps it. The entry answers 0 (done), 1 (the member threw: its message is fetched and
-- raised, as a host function raises it) or 2 (the object or an argument does not fit, nothing
-- ran). Anything that is not plainly numbers on one of our objects, and every answer 2, goes to
-- slow, the member's usual Lua function, which checks, converts and explains as it always does.

-- The object's own metatable (a class may not hide it behind __metatable from this check).
local rawmetatable = debug.getmetatable
local ffi, entries, buffers
local function ffiready()
    if ffi == nil then
        local ok, lib = pcall(require, "ffi")
        ffi = ok and lib or false
        entries, buffers = {}, {}
    end
    return ffi
end

-- kind "r": a method or getter taking `args` numbers after the object (if `self`) and giving
-- back `results` numbers: none, one number (name false) or the fields of a value of type `name`;
-- kind "s": a setter of a number (name false) or of a value of type `name`.
local function leaf(kind, name, self, args, results, entry, io, id, slow, lasterror)
    if not ffiready() then return slow end
    local call = entries[entry]
    if call == nil then
        call = ffi.cast("int (*)(int, void *)", entry)
        entries[entry] = call
    end
    local buf = buffers[io]
    if buf == nil then
        buf = ffi.cast("double *", io)
        buffers[io] = buf
    end
    local f = name and fields[name]
    local maker = generate_own("l:" .. kind .. ":" .. tostring(name) .. ":" .. tostring(self) .. ":" .. args .. ":" .. results, function()
        -- guard: the checks on the arguments themselves; inner: what is read out of a value's
        -- table and checked; stores: the buffer writes.
        local params, guard, inner, stores = {}, {}, {}, {}
        if self then guard[1] = "type(o) == 'userdata'" end
        if kind == "r" then
            for i = 1, args do
                params[i] = "a" .. i
                guard[#guard + 1] = "type(a" .. i .. ") == 'number'"
                stores[i] = "io[" .. (i - 1) .. "] = a" .. i
            end
        elseif f then
            params[1] = "v"
            guard[#guard + 1] = "type(v) == 'table'"
            local names, reads, checks = {}, {}, {}
            for i = 2, #f do
                names[#names + 1] = "f" .. (i - 1)
                reads[#reads + 1] = "rawget(v, '" .. f[i] .. "')"
                checks[#checks + 1] = "type(f" .. (i - 1) .. ") == 'number'"
                stores[#stores + 1] = "io[" .. (i - 2) .. "] = f" .. (i - 1)
            end
            inner[1] = "local " .. concat(names, ", ") .. " = " .. concat(reads, ", ")
            inner[2] = "if not (" .. concat(checks, " and ") .. ") then return slow(" .. (self and "o, v" or "v") .. ") end"
        else
            params[1] = "v"
            guard[#guard + 1] = "type(v) == 'number'"
            stores[1] = "io[0] = v"
        end
        local plist = concat(params, ", ")
        local all = self and (#params > 0 and "o, " .. plist or "o") or plist
        local done
        if kind == "s" or results == 0 then
            done = "return"
        elseif not f then
            done = "return io[0]"
        else
            local ctor = {}
            for i = 2, #f do ctor[#ctor + 1] = f[i] .. " = io[" .. (i - 2) .. "]" end
            done = "local v = setmetatable({ " .. concat(ctor, ", ") .. " }, class) return v"
        end
        local src = {
            "local entry, io, id, slow, lasterror, class, setmetatable, type, getmetatable, rawget, select, error = ...",
            "local function call(" .. all .. ")",
            "if " .. (#guard > 0 and concat(guard, " and ") or "true") .. " then",
        }
        if self then
            src[#src + 1] = "local mt = getmetatable(o)"
            src[#src + 1] = "if type(mt) == 'table' and rawget(mt, '.name') ~= nil then"
        else
            src[#src + 1] = "do"
        end
        for _, line in ipairs(inner) do src[#src + 1] = line end
        for _, line in ipairs(stores) do src[#src + 1] = line end
        src[#src + 1] = "local r = entry(id, " .. (self and "o" or "nil") .. ")"
        src[#src + 1] = "if r == 0 then " .. done .. " end"
        src[#src + 1] = "if r == 1 then error(lasterror(), 0) end"
        src[#src + 1] = "end end"
        src[#src + 1] = "return slow(" .. all .. ") end"
        local n = (self and 1 or 0) + #params
        src[#src + 1] = "return function(...)"
        src[#src + 1] = "if select('#', ...) == " .. n .. " then"
        if n > 0 then src[#src + 1] = "local " .. all .. " = ..." end
        src[#src + 1] = "return call(" .. all .. ") end"
        src[#src + 1] = "return slow(...) end"
        return concat(src, "\n")
    end)
    return maker(call, buf, id, slow, lasterror, f and f[1], setmetatable, type, rawmetatable, rawget, select, error)
end

return { Vector2 = V2, Vector3 = V3, Vector4 = V4, Quaternion = Q, Color = C, make = make, result = result, setter = setter, leaf = leaf }
