-- Entry point of the sample game: the splash, the login, the lobby and the map scene (game/Game.lua), with the
-- presentation, the chat line and voice messages around them.
local greeter = require("demo/Greeter.lua")
local panel = require("demo/Panel.lua")
local screens = require("demo/Screens.lua")

local GameObject = Kiln.Engine.Objects.GameObject
local Vector2 = System.Numerics.Vector2
local Vector3 = System.Numerics.Vector3
local FrameAction = Kiln.Base.FrameAction
local EventManager = Kiln.Event.EventManager
local Time = Kiln.Engine.Loop.Time

-- The map camera looks straight down on the map, 7.2 units high.
local function setUpMapCamera()
    local camera = Kiln.Engine.Rendering.Camera.main
    camera.orthographic = true
    camera.orthographicSize = 3.6
    camera.backgroundColor = Kiln.Engine.Mathematics.Color(0.06, 0.07, 0.1, 1)
    camera.transform.position = Vector3(0, 0, -10)
end

function main()
    print("demo: main called")
    setUpMapCamera()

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

    -- The splash covers the scene until the game is ready for it; then the panel comes up.
    coroutine.start(function()
        coroutine.wait(1.5)
        local canvas = Kiln.Lua.LuaManager.GetRoot():Find("Canvas")
        local splash = canvas and canvas:Find("MainBG") and canvas:Find("MainBG"):GetComponent("Image")
        if splash then
            splash.gameObject:SetActive(false)
            print("demo: splash hidden")
        end
        if not Kiln.Engine.UI.EventSystem.current then
            GameObject("EventSystem"):AddComponent("EventSystem")
        end
        local font = Kiln.Engine.Assets.Font.CreateDynamicFontFromOSFont("DejaVu Sans", 16)
        panel.Open(font, function(view)
            print("demo: panel opened")
            -- The panel slides up from below the screen.
            local rect = Kiln.UI.UIUtil.FindTransform(view.transform, "Demo Panel")
            local slide = Kiln.UI.UIAnim.OffsetYFrom(rect, -264)
            Kiln.Tween.Tween.CreateSingle(rect.gameObject):BeginQuick(slide, 0.4, function() print("demo: panel slid in") end)
        end)
        require("game/Game.lua").Start(font)
        screens.Start()
    end)

    -- The hero walks to its post with a move behaviour, and a marker keeps above it.
    local marker = GameObject("Hero marker")
    Kiln.TransformFollow.CreateSingle(marker):Bind(hero.transform, Vector3(0, 1, 0), false)
    local walk = Kiln.TransformMove.Get(hero)
    walk.onEnd = function()
        print("demo: hero arrived at", tostring(hero.transform.position))
    end
    walk:ToPos(Vector3(4, 2, 3), 0.5)

    require("net/DemoNet.lua").Start()
    require("demo/Chat.lua").Start()
    require("demo/Presentation.lua").Start()
    require("demo/Voice.lua").Start()
    require("demo/Widgets.lua").Start()
end
