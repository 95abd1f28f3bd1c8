-- Input listeners and button behaviours as scripts use them, driven by real pointer and key input.
local T = require("Runner.lua")
local UI = Kiln.UI
local TestInput = Kiln.Engine.Platform.TestInput
local KeyCode = Kiln.Engine.Platform.KeyCode
local Time = Kiln.Engine.Loop.Time
local EngineObject = Kiln.Engine.Objects.EngineObject
local GameObject = Kiln.Engine.Objects.GameObject
local ControlFactory = Kiln.Engine.UI.ControlFactory
local Color = Kiln.Engine.Mathematics.Color
local Vector2 = System.Numerics.Vector2
local Vector3 = System.Numerics.Vector3
local tests = {}

-- An overlay canvas above everything else the suites leave, and an image on it centred at (x, y).
local function canvas(name)
    return ControlFactory.CreateCanvas(name, Kiln.Engine.UI.RenderMode.ScreenSpaceOverlay, 200)
end

local function image(parent, name, x, y)
    local rect = ControlFactory.CreateImage(name, parent.transform, Color.white, Vector2(80, 40)).rectTransform
    rect.anchorMin = Vector2(0, 0)
    rect.anchorMax = Vector2(0, 0)
    rect.anchoredPosition = Vector2(x, y)
    return rect.gameObject
end

local function at(x, y)
    TestInput.SetMousePosition(x, y)
    coroutine.step(1)
end

local function press(down)
    TestInput.SetMouseButton(0, down)
    coroutine.step(1)
end

local function click(x, y)
    at(x, y)
    press(true)
    press(false)
end

function tests.a_touch_listener_reports_down_up_click_and_leaves_delta_alone()
    local root = canvas("touch-canvas")
    local go = image(root, "Touch", 200, 200)
    local touch = UI.UITouchListener.Get(go)
    T.equal(touch, UI.UITouchListener.GetByT(go.transform), "one listener per object")
    T.equal(touch, UI.UITouchListener.GetByC(go:GetComponent("Image")), "found from a component")
    local seen = {}
    touch.onDown = function() seen[#seen + 1] = "down" end
    touch.onUp = function() seen[#seen + 1] = "up" end
    touch.onClick = function() seen[#seen + 1] = "click" end
    touch.delta = Vector2(7, 8)
    click(210, 195)
    local point, delta = touch.point, touch.delta
    EngineObject.DestroyImmediate(root.gameObject)
    T.equal("down,up,click", table.concat(seen, ","), "callbacks in order")
    T.equal(Vector2(210, 195), point, "the last event's point")
    T.equal(Vector2(7, 8), delta, "delta is the script's")
end

function tests.a_drag_moves_delta_only_on_drag_steps_and_keeps_the_last_one()
    local root = canvas("drag-canvas")
    local go = image(root, "Drag", 200, 200)
    local listener = UI.UIListener.Get(go)
    local seen = {}
    for _, name in ipairs({ "onDown", "onBeginDrag", "onDrag", "onEndDrag", "onUp" }) do
        listener[name] = function() seen[#seen + 1] = name .. " " .. listener.delta.X end
    end
    at(200, 200)
    press(true)
    at(230, 200)
    at(236, 200)
    press(false)
    local point = listener.point
    EngineObject.DestroyImmediate(root.gameObject)
    -- The first step past the drag threshold begins the drag and moves it; the second moves it by its own 6.
    T.equal("onDown 0,onBeginDrag 0,onDrag 30,onDrag 6,onUp 6,onEndDrag 6", table.concat(seen, ","), "drag sequence")
    T.equal(Vector2(236, 200), point, "point of the last event")
end

function tests.a_redirect_forwards_presses_and_sends_its_own_and_a_cycle_delivers_once()
    local root = canvas("redirect-canvas")
    local source = image(root, "Source", 200, 200)
    local target = GameObject("RedirectTarget")
    local counts = { down = 0, up = 0, click = 0 }
    local receiver = UI.UITouchListener.Get(target)
    receiver.onDown = function() counts.down = counts.down + 1 end
    receiver.onUp = function() counts.up = counts.up + 1 end
    receiver.onClick = function() counts.click = counts.click + 1 end
    local redirect = UI.UIRedirectListener.Get(source)
    T.equal(redirect, UI.UIRedirectListener.Get(source), "one redirect per object")
    redirect.target = target
    click(200, 200)
    T.equal("1 1 1", counts.down .. " " .. counts.up .. " " .. counts.click, "a real click forwarded")
    redirect:SendOnClick()
    redirect:SendOnDown()
    redirect:SendOnUp()
    T.equal("2 2 2", counts.down .. " " .. counts.up .. " " .. counts.click, "sent without input")

    -- Two redirects pointing at each other, each object with its own listener: one click each, no endless loop.
    local other = UI.UIRedirectListener.Get(target)
    other.target = source
    local sourceClicks = 0
    UI.UITouchListener.Get(source).onClick = function() sourceClicks = sourceClicks + 1 end
    click(200, 200)
    EngineObject.DestroyImmediate(root.gameObject)
    EngineObject.DestroyImmediate(target)
    T.equal(3, counts.click, "the target once")
    T.equal(1, sourceClicks, "back at the source once")
end

function tests.toggle_and_slider_listeners_report_changes_in_order()
    local go = GameObject("ToggleHost")
    local child = GameObject("Toggle")
    child.transform:SetParent(go.transform, false)
    local toggle = child:AddComponent("Toggle")
    local listener = UI.UIToggleListener.Get(go)
    T.equal(listener, UI.UIToggleListener.GetByT(go.transform), "one toggle listener")
    local seen = {}
    listener.onTrue = function() seen[#seen + 1] = "true" end
    listener.onFalse = function() seen[#seen + 1] = "false" end
    listener.onChange = function(v) seen[#seen + 1] = "change " .. tostring(v) end
    toggle.isOn = true
    toggle.isOn = false
    T.equal("true,change true,false,change false", table.concat(seen, ","), "toggle order")

    local slider = go:AddComponent("Slider")
    local values = {}
    UI.UISliderListener.GetByC(slider).onChange = function(v) values[#values + 1] = v end
    slider.value = 0.25
    slider.value = 0.75
    EngineObject.DestroyImmediate(go)
    T.equal("0.25 0.75", table.concat(values, " "), "slider values")
end

function tests.a_held_key_calls_down_and_action_then_action_then_up()
    local go = GameObject("Keys")
    local first = UI.UIInputKey.Get(go)
    local second = UI.UIInputKey.GetByT(go.transform)
    T.truthy(first ~= second, "each Get adds a reader")
    local seen = {}
    local start
    for _, reader in ipairs({ first, second }) do
        reader.key = KeyCode.K
        reader.onDown = function() seen[#seen + 1] = (Time.frameCount - start) .. "down" end
        reader.onAction = function() seen[#seen + 1] = (Time.frameCount - start) .. "action" end
        reader.onUp = function() seen[#seen + 1] = (Time.frameCount - start) .. "up" end
    end
    start = Time.frameCount
    TestInput.SetKey(KeyCode.K, true)
    coroutine.step(3)
    TestInput.SetKey(KeyCode.K, false)
    coroutine.step(2)
    EngineObject.DestroyImmediate(go)
    T.equal("1down,1action,1down,1action,2action,2action,3action,3action,4up,4up", table.concat(seen, ","), "hold sequence of both readers")
end

function tests.the_axis_reader_acts_while_moved_and_ends_once_at_rest()
    local go = GameObject("Axis")
    local axis = UI.UIInputAxis.Get(go)
    local actions, ends, peak = 0, 0, 0
    axis.onAction = function()
        actions = actions + 1
        peak = math.max(peak, axis.axis.X)
    end
    axis.onEnd = function() ends = ends + 1 end
    TestInput.SetKey(KeyCode.RightArrow, true)
    coroutine.step(5)
    TestInput.SetKey(KeyCode.RightArrow, false)
    for _ = 1, 120 do
        if ends > 0 then break end
        coroutine.step(1)
    end
    coroutine.step(2)
    local rest = axis.axis
    EngineObject.DestroyImmediate(go)
    T.truthy(peak > 0, "moved right")
    T.truthy(actions >= 5, "an action on each frame with input")
    T.equal(1, ends, "one end at rest")
    T.equal(Vector2(0, 0), rest, "at rest")
end

function tests.template_buttons_shrink_light_up_and_click_through_the_audio_manager()
    local loaded = false
    Kiln.Load.LoadManager.LoadSingle("buttons.ubos", function() loaded = true end)
    for _ = 1, 120 do
        if loaded then break end
        coroutine.step(1)
    end
    T.truthy(loaded, "the bundle loaded")
    local root = canvas("buttons-canvas")
    local view = UI.UICView.CreateByCache(root.transform, "buttons.ubos/Buttons")
    local buttons = view.transform
    local scaled = UI.UIUtil.FindTransform(buttons, "Scaled")
    local glow = UI.UIUtil.FindGameObject(buttons, "Lit/Glow")
    T.equal(false, glow.activeSelf, "the highlight waits for a press")

    T.equal(1, Kiln.ClickSound.globalVolume, "global volume")
    Kiln.ClickSound.globalEnabled = false
    T.equal(false, Kiln.ClickSound.globalEnabled, "the switch is the scripts'")
    Kiln.ClickSound.globalEnabled = true

    local clip = Kiln.Asset.CacheManager.GetAudioClip("buttons.ubos/Tick")
    local function ticking()
        local n = 0
        for _, player in ipairs(Kiln.Audio.AudioManager.Instance.gameObject:GetComponentsInChildren("Kiln.Audio.AudioClr", true)) do
            if player.clip == clip and player.isPlaying then n = n + 1 end
        end
        return n
    end
    local before = ticking()
    at(100, 100)
    press(true)
    local down = scaled.localScale
    press(false)
    local up = scaled.localScale
    local played = ticking() - before

    at(300, 100)
    press(true)
    local lit, litScale = glow.activeSelf, UI.UIUtil.FindTransform(buttons, "Lit").localScale
    press(false)
    local unlit = glow.activeSelf
    view:Destroy()
    EngineObject.DestroyImmediate(root.gameObject)

    T.equal(Vector3(1.6, 1.6, 0.8), down, "pressed at 0.8 of its (2, 2, 1)")
    T.equal(Vector3(2, 2, 1), up, "released back")
    T.equal(1, played, "the click played the template's clip on a sound player")
    T.truthy(lit and not unlit, "the highlight shows only while pressed")
    T.equal(Vector3(0.5, 0.5, 0.5), litScale, "the down animation's scale")
end

return tests
