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

local function toggleSettings(canvas, font)
    if Hud.settings then
        GameObject.Destroy(Hud.settings)
        Hud.settings = nil
        print("demo: settings closed")
        return
    end
    local facts = Hud.DeviceFacts()
    local back = UI.ControlFactory.CreateImage("SettingsView", canvas, Color(0.05, 0.06, 0.1, 0.85), Vector2(360, 40 + #facts * 24))
    corner(back.rectTransform, 1, 1)
    back.rectTransform.anchoredPosition = Vector2(-12, -52)
    local text = UI.ControlFactory.CreateText("Facts", back.rectTransform, font, table.concat(facts, "\n"), Vector2(340, 20 + #facts * 24), 16)
    text.color = Color.white
    Hud.settings = back.gameObject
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
