-- Reload fixture: a module ticked every frame through its table, so a reloaded tick is the one called.
local Counter = require("Counter.lua")

function main()
    local go = Kiln.Engine.Objects.GameObject("counter")
    Kiln.Lua.LuaBehaviour.CreateSingle(go).onUpdate = function() Counter.tick() end
end
