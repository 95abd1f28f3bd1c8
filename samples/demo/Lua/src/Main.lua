-- Entry point of the sample game.
local greeter = require("demo/Greeter.lua")

local GameObject = Kiln.Engine.Objects.GameObject
local Vector3 = System.Numerics.Vector3
local FrameAction = Kiln.Base.FrameAction
local EventManager = Kiln.Event.EventManager
local Time = Kiln.Engine.Loop.Time

function main()
    print("demo: main called")

    local hero = GameObject("Hero")
    hero.transform.position = Vector3(1, 2, 3)
    print("demo: created", hero.name, "at", tostring(hero.transform.position))

    EventManager.Add2("DEMO_GREET", function(name, who)
        print("demo: event", name, greeter.greet(who))
    end)

    local actions = FrameAction.Get(hero)
    actions.times = 1
    for step = 1, 3 do
        actions:Add(function()
            print("demo: frame action", step, "at frame", Time.frameCount)
            if step == 3 then
                EventManager.Dispatch("DEMO_GREET", hero.name)
            end
        end)
    end

    coroutine.start(function()
        coroutine.wait(0.25)
        print("demo: a quarter second of game time later, frame", Time.frameCount)
    end)

    -- The splash covers the scene until the game is ready for it.
    coroutine.start(function()
        coroutine.wait(1.5)
        local splash = Kiln.Lua.LuaManager.GetRoot():Find("Canvas/MainBG")
        if splash then
            splash.gameObject:SetActive(false)
            print("demo: splash hidden")
        end
    end)

    require("net/DemoNet.lua").Start()
end
