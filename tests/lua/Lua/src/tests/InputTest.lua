-- Headless test input: latched at the next frame's input stage and seen by Input, the event system and widgets.
local T = require("Runner.lua")
local TestInput = Kiln.Engine.Platform.TestInput
local Input = Kiln.Engine.Platform.Input
local KeyCode = Kiln.Engine.Platform.KeyCode
local Screen = Kiln.Engine.Platform.Screen
local UI = Kiln.Engine.UI
local Vector2 = System.Numerics.Vector2
local EngineObject = Kiln.Engine.Objects.EngineObject
local tests = {}

local function font() return Kiln.Engine.Assets.Font.CreateDynamicFontFromOSFont("DejaVu Sans", 14) end

function tests.keys_are_seen_from_the_next_frame()
    T.truthy(TestInput.isAvailable, "test input in the headless player")
    TestInput.SetKey(KeyCode.Space, true)
    T.equal(false, Input.GetKey(KeyCode.Space), "not before the input stage")
    coroutine.step(1)
    T.equal(true, Input.GetKey(KeyCode.Space), "held")
    T.equal(true, Input.GetKeyDown(KeyCode.Space), "pressed this frame")
    coroutine.step(1)
    T.equal(true, Input.GetKey(KeyCode.Space), "still held")
    T.equal(false, Input.GetKeyDown(KeyCode.Space), "pressed only once")
    TestInput.SetKey(KeyCode.Space, false)
    coroutine.step(1)
    T.equal(false, Input.GetKey(KeyCode.Space), "released")
    T.equal(true, Input.GetKeyUp(KeyCode.Space), "released this frame")
end

function tests.a_press_and_release_within_one_frame_both_count()
    TestInput.SetKey(KeyCode.A, true)
    TestInput.SetKey(KeyCode.A, false)
    coroutine.step(1)
    T.equal(true, Input.GetKeyDown(KeyCode.A), "down")
    T.equal(true, Input.GetKeyUp(KeyCode.A), "up")
    T.equal(false, Input.GetKey(KeyCode.A), "held")
end

function tests.pointer_buttons_and_text()
    TestInput.SetMousePosition(12, 34)
    TestInput.SetMouseButton(1, true)
    TestInput.TypeText("hi")
    coroutine.step(1)
    T.equal(12, Input.mousePosition.X, "x")
    T.equal(34, Input.mousePosition.Y, "y")
    T.equal(true, Input.GetMouseButtonDown(1), "right button")
    T.equal("hi", Input.inputString, "typed text")
    TestInput.SetMouseButton(1, false)
    coroutine.step(1)
    T.equal("", Input.inputString, "text is shown one frame")
    T.fails(function() TestInput.SetMouseButton(9, true) end, "buttons run from 0")
end

function tests.a_button_is_clicked_by_test_input()
    local canvas = UI.ControlFactory.CreateCanvas("input-canvas", UI.RenderMode.ScreenSpaceOverlay, 100)
    local button = UI.ControlFactory.CreateButton("input-button", canvas.transform, font(), "Press", Vector2(200, 80))
    local clicks = 0
    button.onClick:AddListener(function() clicks = clicks + 1 end)
    -- The button is centred on the overlay canvas, that is on the screen.
    TestInput.SetMousePosition(Screen.width / 2, Screen.height / 2)
    coroutine.step(1)
    TestInput.SetMouseButton(0, true)
    coroutine.step(1)
    T.equal(0, clicks, "no click while held")
    TestInput.SetMouseButton(0, false)
    coroutine.step(1)
    T.equal(1, clicks, "clicked on release over the button")
    -- Pressed over the button, released away from it: no click.
    TestInput.SetMouseButton(0, true)
    coroutine.step(1)
    TestInput.SetMousePosition(5, 5)
    TestInput.SetMouseButton(0, false)
    coroutine.step(1)
    EngineObject.DestroyImmediate(canvas.gameObject)
    T.equal(1, clicks, "released elsewhere")
end

function tests.typing_into_a_clicked_input_field()
    local canvas = UI.ControlFactory.CreateCanvas("field-canvas", UI.RenderMode.ScreenSpaceOverlay, 100)
    local field = UI.ControlFactory.CreateInputField("field", canvas.transform, font(), Vector2(300, 40), "name")
    local changes, ended = {}, nil
    field.onValueChanged:AddListener(function(value) changes[#changes + 1] = value end)
    field.onEndEdit:AddListener(function(value) ended = value end)
    TestInput.SetMousePosition(Screen.width / 2, Screen.height / 2)
    TestInput.SetMouseButton(0, true)
    coroutine.step(1)
    TestInput.SetMouseButton(0, false)
    coroutine.step(1)
    T.truthy(field.isFocused, "focused by the click")
    TestInput.TypeText("ab")
    coroutine.step(1)
    TestInput.TypeText("c")
    coroutine.step(1)
    TestInput.SetKey(KeyCode.Return, true)
    coroutine.step(1)
    TestInput.SetKey(KeyCode.Return, false)
    coroutine.step(1)
    local text = field.text
    EngineObject.DestroyImmediate(canvas.gameObject)
    T.equal("abc", text, "text")
    T.equal("ab,abc", table.concat(changes, ","), "changes")
    T.equal("abc", ended, "end of editing")
end

function tests.a_toggle_flips_when_clicked()
    local canvas = UI.ControlFactory.CreateCanvas("toggle-canvas", UI.RenderMode.ScreenSpaceOverlay, 100)
    local background = UI.ControlFactory.CreateImage("toggle", canvas.transform, Kiln.Engine.Mathematics.Color.white, Vector2(100, 100))
    local toggle = background.gameObject:AddComponent("Kiln.Engine.UI.Toggle")
    toggle.targetGraphic = background
    local seen = {}
    toggle.onValueChanged:AddListener(function(on) seen[#seen + 1] = tostring(on) end)
    TestInput.SetMousePosition(Screen.width / 2, Screen.height / 2)
    for _ = 1, 2 do
        TestInput.SetMouseButton(0, true)
        coroutine.step(1)
        TestInput.SetMouseButton(0, false)
        coroutine.step(1)
    end
    EngineObject.DestroyImmediate(canvas.gameObject)
    T.equal("true,false", table.concat(seen, ","), "values")
end

return tests
