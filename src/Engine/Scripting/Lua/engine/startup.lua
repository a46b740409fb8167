-- Start-up script of the scripting layer, run by LuaState.Start before any game script.
-- It defines the event API and the per-frame event tables the ticker fires.

local setmetatable, xpcall, traceback, tostring = setmetatable, xpcall, debug.traceback, tostring
local host = package.loaded["engine.host"]
local logerror = host and host.logerror or print

-- Event: an ordered list of handlers (a function, or a function and the object it is called on).
-- Fire calls every handler present when the firing began; a handler removed meanwhile is
-- skipped, one added meanwhile runs from the next Fire. A handler that raises an error does not
-- stop the others: its error is logged with its Lua stack and the firing goes on.
Event = {}
Event.__index = Event

function Event.New(name)
    return setmetatable({ name = name, list = {} }, Event)
end

local function copy_without(list, skip)
    local new = {}
    for i = 1, #list do
        if list[i] ~= skip then new[#new + 1] = list[i] end
    end
    return new
end

function Event:Add(func, obj)
    if type(func) ~= "function" then
        error("Event.Add: function expected, got " .. type(func), 2)
    end
    local new = copy_without(self.list, nil)
    new[#new + 1] = { func = func, obj = obj }
    self.list = new
end

function Event:Remove(func, obj)
    local list = self.list
    for i = #list, 1, -1 do
        local h = list[i]
        if h.func == func and h.obj == obj and not h.removed then
            h.removed = true
            self.list = copy_without(list, h)
            return true
        end
    end
    return false
end

function Event:Count()
    return #self.list
end

function Event:Clear()
    for _, h in ipairs(self.list) do h.removed = true end
    self.list = {}
end

function Event:Fire(...)
    local list = self.list
    for i = 1, #list do
        local h = list[i]
        if not h.removed then
            local ok, err
            if h.obj ~= nil then ok, err = xpcall(h.func, traceback, h.obj, ...) else ok, err = xpcall(h.func, traceback, ...) end
            if not ok then logerror("error in a handler of " .. tostring(self.name) .. ": " .. tostring(err)) end
        end
    end
end

UpdateBeat = Event.New("UpdateBeat")
LateUpdateBeat = Event.New("LateUpdateBeat")
FixedUpdateBeat = Event.New("FixedUpdateBeat")

-- Lua routines: coroutines resumed by the host on later frames. The host behaviour given when
-- routines were registered runs the waits; when it is destroyed its routines stop.
--   coroutine.start(f, ...)        starts f; its first step runs at once; returns the coroutine
--   coroutine.step()               waits for the next frame
--   coroutine.wait(seconds)        waits scaled seconds
--   coroutine.waitfor(object)      waits on a host wait object (for example a scene load)
--   coroutine.waitforendofframe()  waits for the end of the frame
--   coroutine.stop(co)             stops a waiting coroutine
do
    local create, resume, running, yield, status = coroutine.create, coroutine.resume, coroutine.running, coroutine.yield, coroutine.status
    local traceback, tostring = debug.traceback, tostring
    local stopped = setmetatable({}, { __mode = "k" })

    local function routinehost()
        local h = package.loaded["engine.routinehost"]
        if h == nil then error("Lua routines have no host behaviour: register one first", 3) end
        return h
    end

    local function current()
        local co = running()
        if co == nil then error("not inside a routine started with coroutine.start", 3) end
        return co
    end

    local function step(co, ...)
        if stopped[co] or status(co) == "dead" then return end
        local ok, err = resume(co, ...)
        if not ok then error(traceback(co, tostring(err)), 0) end
    end

    function coroutine.start(f, ...)
        local co = create(f)
        step(co, ...)
        return co
    end

    function coroutine.step()
        routinehost().Wait(current(), 0, 0)
        return yield()
    end

    function coroutine.wait(seconds)
        routinehost().Wait(current(), 1, seconds)
        return yield()
    end

    function coroutine.waitforendofframe()
        routinehost().Wait(current(), 2, 0)
        return yield()
    end

    function coroutine.waitfor(object)
        routinehost().Wait(current(), 3, object)
        return yield()
    end

    function coroutine.stop(co)
        if co == nil then return end
        stopped[co] = true
        local h = package.loaded["engine.routinehost"]
        if h ~= nil then h.Stop(co) end
    end

    package.loaded["engine.routines"] = { step = step }
end
