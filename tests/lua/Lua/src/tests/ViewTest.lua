-- Views and sub-views opened from scripts on a bundle of templates, and a click reaching a listener.
local T = require("Runner.lua")
local UI = Kiln.UI
local EventManager = Kiln.Event.EventManager
local TestInput = Kiln.Engine.Platform.TestInput
local Screen = Kiln.Engine.Platform.Screen
local Vector3 = System.Numerics.Vector3
local tests = {}

local function waitFor(condition, what)
    for _ = 1, 120 do
        if condition() then return end
        coroutine.step(1)
    end
    T.truthy(condition(), what)
end

local function newView(name, layer)
    local view = UI.UIView()
    view.name = name
    view.cacheName = "LuaView"
    view.abPaths = { "views.ubos" }
    view.layer = layer
    return view
end

function tests.a_view_opens_stacks_and_closes_with_its_callbacks_and_events()
    local seen = {}
    local function onEvent(name, view) seen[#seen + 1] = name .. " " .. view.name end
    EventManager.Add2(UI.UIEvent.VIEW_ON_OPEN, onEvent)
    EventManager.Add2(UI.UIEvent.VIEW_ON_CLOSE, onEvent)
    local low, top = newView("Low", 1), newView("Top", 2)
    local calls = {}
    low.onInit = function() calls[#calls + 1] = "init" end
    low.onHide = function() calls[#calls + 1] = "hide" end
    low.onShow = function() calls[#calls + 1] = "show" end
    low.canHide = true
    top.hidePrev = true
    top:Open()
    low:Open()
    T.equal(UI.UIViewStatus.Loading, low.status, "loading")
    waitFor(function() return low.has and top.has end, "both opened")

    T.equal("Low", low.gameObject.name, "the instance takes the view's name")
    T.equal(low, UI.UIManager.Instance:Prev(top), "the lower layer sits beneath")
    T.equal(UI.UIViewStatus.Hidden, low.status, "hidden by the view above")
    T.equal("views.ubos/LuaView", low.cachePath, "cache path")
    T.truthy(low.minOrder < top.minOrder, "sorting orders follow the stack")
    top:Close()
    T.equal(UI.UIViewStatus.Opened, low.status, "shown again")
    low:Close()
    EventManager.Remove2(UI.UIEvent.VIEW_ON_OPEN, onEvent)
    EventManager.Remove2(UI.UIEvent.VIEW_ON_CLOSE, onEvent)
    T.equal("init,hide,show", table.concat(calls, ","), "callbacks")
    T.equal("VIEW_ON_OPEN Top,VIEW_ON_OPEN Low,VIEW_ON_CLOSE Top,VIEW_ON_CLOSE Low", table.concat(seen, ","), "events")
    T.truthy(low.closed and not low.has, "closed")
    T.fails(function() UI.UIView():Open() end, "Failed to open view '': the view has no name.")
end

function tests.a_sub_view_opens_inside_a_view_and_a_click_reaches_a_listener()
    local loaded = false
    Kiln.Load.LoadManager.LoadSingle("views.ubos", function() loaded = true end)
    waitFor(function() return loaded end, "the bundle loaded")
    local view = newView("Host", 0)
    view.quick = true
    view:Open()
    T.truthy(view.opened, "a quick view of a cached bundle opens at once")
    local sub = UI.UISView()
    sub.name = "LuaSub"
    sub.abPaths = { "views.ubos" }
    local subEvents = 0
    local function onSub() subEvents = subEvents + 1 end
    EventManager.Add(UI.UIEvent.SUB_VIEW_ON_OPEN, onSub)
    sub:Open()
    waitFor(function() return sub.opened end, "the sub-view opened")
    EventManager.Remove(UI.UIEvent.SUB_VIEW_ON_OPEN, onSub)
    T.equal(1, subEvents, "one open event")
    sub.transform:SetParent(UI.UIUtil.FindTransform(view.transform, "Slot"), false)
    UI.UIUtil.SelectToggleOnByName(sub.transform, "Tab2")
    T.truthy(UI.UIUtil.FindCToggle(sub.transform, "Tab2").isOn, "the toggle found by name")
    T.equal("Tab1", UI.UIUtil.FindTransformByMix(view.transform, "Slot/[0]/{Tab}").name, "a mixed path")

    local go = UI.UIUtil.FindGameObject(view.transform, "Go")
    local listener = UI.UIListener.Get(go)
    T.equal(listener, UI.UIListener.GetByT(go.transform), "one listener per object")
    local clicks, scaled = 0, nil
    listener.onDown = function() scaled = go.transform.localScale end
    listener.onClick = function() clicks = clicks + 1 end
    TestInput.SetMousePosition(Screen.width / 2, Screen.height / 2)
    coroutine.step(1)
    TestInput.SetMouseButton(0, true)
    coroutine.step(1)
    TestInput.SetMouseButton(0, false)
    coroutine.step(1)
    sub:Close()
    view:Close()
    T.equal(1, clicks, "clicked")
    T.equal(Screen.width / 2, listener.point.X, "the click's point")
    T.equal(0.5, scaled.X, "pressed at the template's scale")
    T.truthy(sub.closed, "sub-view closed")
end

return tests
