-- A module of the sample game, found by its path under Lua/src.
local Greeter = {}

function Greeter.greet(who)
    return "hello, " .. tostring(who)
end

return Greeter
