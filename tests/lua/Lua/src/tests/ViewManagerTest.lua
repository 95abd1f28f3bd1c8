-- The view manager's offsets, conversions and close-by-level, and the placement and toggle helpers, from scripts.
local T = require("Runner.lua")
local UI = Kiln.UI
local UIManager = UI.UIManager
local UIUtil = UI.UIUtil
local GameObject = Kiln.Engine.Objects.GameObject
local EngineObject = Kiln.Engine.Objects.EngineObject
local ControlFactory = Kiln.Engine.UI.ControlFactory
local Screen = Kiln.Engine.Platform.Screen
local Vector2 = System.Numerics.Vector2
local tests = {}

-- A 200 x 100 rectangle in a 1000 x 500 one under the UI root.
local function rects()
    local parent = ControlFactory.CreateRect("LuaOffsetsParent", UIManager.GetRoot(), Vector2(1000, 500))
    return ControlFactory.CreateRect("LuaOffsets", parent, Vector2(200, 100)), parent
end

function tests.offsets_and_conversions_follow_the_rectangles()
    local rt, parent = rects()
    T.equal(Vector2(100, 50), UIManager.GetPivotOffset(rt, Vector2(1, 1)), "pivot to the top-right corner")
    T.equal(-100, UIManager.GetPivotOffsetX(rt, 0), "pivot to the left edge")
    T.equal(Vector2(-500, -250), UIManager.GetAnchorOffset(rt, Vector2(0, 0)), "anchor to the parent's lower left")
    T.equal(250, UIManager.GetAnchorOffsetY(rt, 1), "anchor to the parent's top")
    rt.anchoredPosition = Vector2(30, -20)
    local world = rt.position
    T.equal(Vector2(30, -20), UIManager.InverseTransformAnchoredPoint(rt, Vector2(world.X, world.Y)), "world point back to the anchored one")
    T.equal(Vector2(130, 30), UIManager.GetRootUIPoint(rt, Vector2(1, 1)), "the top-right corner in root space")
    -- The root fills the screen with its pivot in the middle.
    local centre = UIManager.ScreenPointToRootUIPoint(Vector2(Screen.width / 2 + 40, Screen.height / 2 - 10))
    T.equal(Vector2(40, -10), centre, "a screen point in root space")
    T.equal(Vector2(30, -20), UIManager.ScreenPointToLocalUIPoint(parent, Vector2(Screen.width / 2 + 30, Screen.height / 2 - 20)), "in the parent's space")
    EngineObject.DestroyImmediate(parent.gameObject)
    T.fails(function() UIManager.GetAnchorOffsetX(ControlFactory.CreateRect("LuaLoose", nil, Vector2(1, 1)), 0) end, "Failed to")
end

function tests.the_manager_knows_its_layers_and_its_debug_switch()
    local LayerMask = Kiln.Engine.Objects.LayerMask
    T.equal(LayerMask.NameToLayer("UI"), UIManager.ShowLayer, "the UI layer")
    T.equal(LayerMask.NameToLayer("UIHide"), UIManager.HideLayer, "the hiding layer")
    T.truthy(UIManager.HideLayer ~= UIManager.ShowLayer, "two layers")
    T.equal(false, UIManager.debug, "quiet by default")
    UIManager.debug = true
    T.equal(true, UIManager.debug, "switched by the scripts")
    UIManager.debug = false
    T.equal(UIManager.Instance.root, UIManager.GetRoot(), "the root")
end

function tests.keeping_in_the_parent_clamps_by_anchor_and_pivot()
    local rt, parent = rects()
    UIUtil.SetPosKeepInParent(rt, Vector2(900, -900))
    T.equal(Vector2(400, -200), rt.anchoredPosition, "a centred rectangle stays inside")
    -- Anchored and pivoted at the lower left, the rectangle runs from 0 to 800 and from 0 to 400.
    rt.anchorMin = Vector2(0, 0)
    rt.anchorMax = Vector2(0, 0)
    rt.pivot = Vector2(0, 0)
    UIUtil.SetPosKeepInParent(rt, Vector2(-50, 900))
    T.equal(Vector2(0, 400), rt.anchoredPosition, "a corner rectangle stays inside")
    UIUtil.SetOffsetKeepInParent(rt, Vector2(900, -30))
    T.equal(Vector2(800, 370), rt.anchoredPosition, "an offset is clamped the same way")
    EngineObject.DestroyImmediate(parent.gameObject)
end

function tests.scroll_focus_toggles_and_mixed_paths_at_their_edges()
    local scroll = ControlFactory.CreateScrollView("LuaScroll", UIManager.GetRoot(), Vector2(200, 400), Vector2(1000, 2000))
    -- (500, -1000) at the viewport's top-left: 500 of 800 across, 1000 of 1600 down.
    T.equal(Vector2(0.625, 0.375), UIUtil.GetScrollRectFocusOnPosHV(scroll, Vector2(0, 1), Vector2(500, -1000)), "focus position")
    EngineObject.DestroyImmediate(scroll.gameObject)

    local root = GameObject("LuaToggles")
    local toggles = {}
    for i = 1, 2 do
        local go = GameObject("Tab" .. i)
        go.transform:SetParent(root.transform, false)
        toggles[i] = go:AddComponent("Toggle")
    end
    UIUtil.SelectToggleOnByIndex(root.transform, -1)
    UIUtil.SelectToggleOnByIndex(root.transform, 2)
    T.truthy(not toggles[1].isOn and not toggles[2].isOn, "no toggle for a negative or missing index")
    UIUtil.SelectToggleOnByIndex(root.transform, 1)
    T.truthy(toggles[2].isOn, "the second toggle")
    T.equal(nil, UIUtil.FindTransformByMix(root.transform, "[-1]"), "a negative index finds none")
    T.equal("Tab2", UIUtil.FindTransformByMix(root.transform, "$Tab").name, "the last match")
    T.fails(function() UIUtil.FindTransformByMix(root.transform, "[x]") end, "Failed to")
    EngineObject.DestroyImmediate(root)
end

function tests.close_by_level_closes_open_and_loading_views_of_that_level_only()
    local function view(name, level)
        local v = UI.UIView()
        v.name = name
        v.cacheName = "LuaView"
        v.abPaths = { "views.ubos" }
        v.level = level
        v:Open()
        return v
    end
    local first, other = view("LevelA", 5), view("LevelOther", 0)
    for _ = 1, 120 do
        if first.opened and other.opened then break end
        coroutine.step(1)
    end
    local loading = view("LevelB", 5)
    T.equal(UI.UIViewStatus.Loading, loading.status, "still loading")
    local closes = 0
    local function onClose() closes = closes + 1 end
    Kiln.Event.EventManager.Add(UI.UIEvent.VIEW_ON_CLOSE, onClose)
    UIManager.CloseByLevel(5)
    Kiln.Event.EventManager.Remove(UI.UIEvent.VIEW_ON_CLOSE, onClose)
    T.truthy(first.closed and loading.closed, "both of level 5 closed")
    T.truthy(other.opened, "level 0 stays")
    T.equal(2, closes, "one close event each")
    coroutine.step(3)
    T.truthy(loading.closed and not loading.has, "the late load finds the view closed")
    other:Close()
end

return tests
