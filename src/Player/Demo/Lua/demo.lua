-- The Lua side of the demo scene: a purple square sweeping along the top of the view, set up
-- from a small JSON record read with cjson and LPeg, and moved on UpdateBeat.
local cjson = require 'cjson'
local lpeg = require 'lpeg'

local settings = cjson.decode('{"name": "Lua square", "speed": "1.5"}')
local number = lpeg.C((lpeg.R('09') + lpeg.P('.'))^1) / tonumber
local speed = number:match(settings.speed)

local go = GameObject.New(settings.name)
local shape = go:AddComponent('DemoShape')
shape.Colour = Color.New(0.6, 0.2, 0.8, 1)
shape.Size = 0.4

local x, direction = -2, 1
go.Transform.Position = Vector3.New(x, 1.4, 0)

UpdateBeat:Add(function(dt)
    x = x + direction * speed * dt
    if x > 2 then x, direction = 2, -1 elseif x < -2 then x, direction = -2, 1 end
    go.Transform.Position = Vector3.New(x, 1.4, 0)
end)

Log.Info('lua demo: ' .. go.Name .. ' moves at ' .. speed .. ' units per second')
