-- Run with a short script time-out and a small memory cap: main and a listener loop for good, then later
-- frames go on and a string beyond the cap fails.
local behaviour
local updates = 0

local function onUpdate()
    updates = updates + 1
    if updates == 2 then
        print("watchdog: the listener loops")
        while true do end
    elseif updates == 3 then
        local ok, message = pcall(string.rep, "x", 64 * 1024 * 1024)
        print("watchdog: a string beyond the cap gives " .. tostring(ok) .. ", " .. tostring(message))
    elseif updates == 4 then
        print("watchdog: frame " .. updates .. " runs")
        Kiln.Engine.Platform.Application.Quit()
    end
end

function main()
    behaviour = Kiln.Lua.LuaBehaviour.CreateSingle(Kiln.Engine.Objects.GameObject("watchdog"))
    behaviour.onUpdate = onUpdate
    print("watchdog: main loops")
    while true do end
end
