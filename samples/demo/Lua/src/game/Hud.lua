-- The game's heads-up display on the root canvas: the server's clock at the top left, and a settings button at
-- the top right that opens a view of the device's facts.
local GameObject = Kiln.Engine.Objects.GameObject
local UI = Kiln.Engine.UI
local Color = Kiln.Engine.Mathematics.Color
local Vector2 = System.Numerics.Vector2
local STHelper = Kiln.Base.STHelper
local PlatformHelper = GamePlatform.PlatformHelper

local Hud = {}

local function corner(rect, x, y)
    rect.anchorMin = Vector2(x, y)
    rect.anchorMax = Vector2(x, y)
    rect.pivot = Vector2(x, y)
    rect.anchoredPosition = Vector2(x == 0 and 12 or -12, y == 0 and 12 or -12)
end

--- The device's facts, one a line.
function Hud.DeviceFacts()
    return {
        "Platform: " .. PlatformHelper.GetPlatform(),
        "Model: " .. PlatformHelper.GetModel(),
        "System: " .. PlatformHelper.GetOSVersion(),
        "Memory: " .. PlatformHelper.GetSystemMemory() .. " MB",
        "Screen: " .. PlatformHelper.GetResolution(),
        "Network: " .. PlatformHelper.GetNetTypeStr(),
        string.format("Battery: %d%%", math.floor(PlatformHelper.GetBatteryLevel() * 100 + 0.5)),
    }
end

local PREVIEW = 200

-- The map, blurred, as frosted glass behind the settings view: a still capture over the whole screen, under
-- everything else on the canvas and letting clicks through. Only over the map.
local function blurMap(canvas)
    if not Hud.blur then
        local backdrop = GameObject("Map Blur")
        backdrop.transform:SetParent(canvas, false)
        local rect = backdrop:AddComponent("RectTransform")
        rect.anchorMin = Vector2(0, 0)
        rect.anchorMax = Vector2(1, 1)
        rect.sizeDelta = Vector2(0, 0)
        Hud.blur = backdrop:AddComponent("RawImage")
        Hud.blur.raycastTarget = false
    end
    Hud.blur.transform:SetAsFirstSibling()
    Kiln.Cam.CameraManager.CaptureMapBlur(Hud.blur)
    Hud.blur.gameObject:SetActive(true)
    print("demo: map captured blurred", Hud.blur.texture.width, Hud.blur.texture.height)
end

-- The settings view: the device's facts above a turning model preview. Built once, then shown and hidden.
local function toggleSettings(canvas, font)
    if Hud.settings and Hud.settings.activeSelf then
        Hud.settings:SetActive(false)
        Hud.preview:GetCamera().gameObject:SetActive(false)
        if Hud.blur then Hud.blur.gameObject:SetActive(false) end
        print("demo: settings closed")
        return
    end
    if Hud.onMap and Hud.onMap() then blurMap(canvas) end
    local facts = Hud.DeviceFacts()
    if not Hud.settings then
        local back = UI.ControlFactory.CreateImage("SettingsView", canvas, Color(0.05, 0.06, 0.1, 0.85), Vector2(360, 40 + #facts * 24 + PREVIEW))
        corner(back.rectTransform, 1, 1)
        back.rectTransform.anchoredPosition = Vector2(-12, -52)
        local text = UI.ControlFactory.CreateText("Facts", back.rectTransform, font, "", Vector2(340, 20 + #facts * 24), 16)
        text.color = Color.white
        text.rectTransform.anchoredPosition = Vector2(0, PREVIEW / 2)
        Hud.facts = text
        Hud.settings = back.gameObject
        Hud.preview = require("demo/Widgets.lua").ModelView(back.rectTransform, PREVIEW / 2 + 6)
    end
    Hud.facts.text = table.concat(facts, "\n")
    Hud.settings:SetActive(true)
    Hud.preview:GetCamera().gameObject:SetActive(true)
    print("demo: settings opened", #facts, "facts")
end

local function clockText()
    local t = STHelper.NowTime()
    return string.format("Server time %02d:%02d:%02d", t[1], t[2], t[3])
end

--- Builds the display; the clock shows once the server's time is known (`Hud.ClockKnown()`).
function Hud.Start(font)
    local canvas = Kiln.Lua.LuaManager.GetRoot():Find("Canvas")
    local clock = UI.ControlFactory.CreateText("Clock", canvas, font, "", Vector2(240, 28), 16)
    corner(clock.rectTransform, 0, 1)
    clock.color = Color.white
    clock.raycastTarget = false
    Hud.clock = clock

    local button = UI.ControlFactory.CreateButton("Settings", canvas, font, "Settings", Vector2(120, 32))
    local rect = button:GetComponent("RectTransform")
    corner(rect, 1, 1)
    -- Placed by its middle, 12 pixels in from the corner.
    rect.pivot = Vector2(0.5, 0.5)
    rect.anchoredPosition = Vector2(-72, -28)
    button.onClick:AddListener(function() toggleSettings(canvas, font) end)

    -- The clock is redrawn once a second of real time.
    local shown = -1
    Kiln.Lua.LuaBehaviour.CreateSingle(clock.gameObject).onUpdate = function()
        if not Hud.clockKnown then return end
        local now = STHelper.Now
        if now ~= shown then
            shown = now
            clock.text = clockText()
        end
    end
end

function Hud.ClockKnown()
    Hud.clockKnown = true
    print("demo: clock shows", clockText())
end

return Hud
