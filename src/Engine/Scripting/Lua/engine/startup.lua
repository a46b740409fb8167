-- Start-up script of the scripting layer, run by LuaState.Start before any game script.
-- It defines the event API and the per-frame event tables the ticker fires.

local setmetatable = setmetatable

-- Event: an ordered list of handlers (a function, or a function and the object it is called on).
-- Fire calls every handler present when the firing began; a handler removed meanwhile is
-- skipped, one added meanwhile runs from the next Fire.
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
            if h.obj ~= nil then h.func(h.obj, ...) else h.func(...) end
        end
    end
end

UpdateBeat = Event.New("UpdateBeat")
LateUpdateBeat = Event.New("LateUpdateBeat")
FixedUpdateBeat = Event.New("FixedUpdateBeat")
