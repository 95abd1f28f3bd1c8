-- Component views and UI animations from scripts: lifecycle callbacks, clones from templates, the cache and the
-- pool, and the start and end values of the ready-made tween items against rectangles worked out by hand.
local T = require("Runner.lua")
local UI = Kiln.UI
local UIAnim = UI.UIAnim
local GameObject = Kiln.Engine.Objects.GameObject
local EngineObject = Kiln.Engine.Objects.EngineObject
local ControlFactory = Kiln.Engine.UI.ControlFactory
local Vector2 = System.Numerics.Vector2
local Vector3 = System.Numerics.Vector3
local tests = {}

local function waitFor(condition, what)
    for _ = 1, 120 do
        if condition() then return end
        coroutine.step(1)
    end
    T.truthy(condition(), what)
end

local function cached(bundle)
    local loaded = false
    Kiln.Load.LoadManager.LoadSingle(bundle, function() loaded = true end)
    waitFor(function() return loaded end, bundle .. " loaded")
end

function tests.a_component_view_forwards_wake_enable_disable_and_destruction()
    local go = GameObject("LuaCView")
    go:SetActive(false)
    local view = UI.UICView.CreateInGO(go)
    local seen = {}
    view.onInit = function() seen[#seen + 1] = "init" end
    view.onEnable = function() seen[#seen + 1] = "enable" end
    view.onDisable = function() seen[#seen + 1] = "disable" end
    view.onUnInit = function() seen[#seen + 1] = "uninit" end
    view.onUpdate = function() seen[#seen + 1] = "update" end
    T.equal(false, view.isInit, "asleep on an inactive object")
    view:Show()
    T.truthy(view.isInit and view.isActive, "woken by the first activation")
    view:Hide()
    T.equal(false, view.isActive, "hidden")
    view:Show()
    coroutine.step(2)
    view:Destroy()
    coroutine.step(1)
    T.equal("init,enable,disable,enable,disable,uninit", table.concat(seen, ","), "callbacks in order, onUpdate never")
    T.truthy(go.IsDestroyed, "a view not from the pool takes its object along")
end

function tests.component_views_clone_templates_and_find_objects_by_path()
    local root = GameObject("LuaCRoot")
    local template = GameObject("Item")
    template.transform:SetParent(root.transform, false)
    template:SetActive(false)
    local clone = UI.UICView.CreateByPrefab(template)
    local byPath = UI.UICView.CreateByPath(root.transform, "Item")
    T.equal(root.transform, clone.transform.parent, "beside the template")
    T.truthy(clone.isActive and byPath.isActive and clone.isInit, "clones are active and woken")
    T.equal(3, root.transform.childCount, "two clones beside the template")
    local attached = UI.UICView.CreateInPath(root.transform, "Item")
    T.equal(template, attached.gameObject, "attached in place, no clone")
    T.fails(function() UI.UICView.CreateByPath(root.transform, "Missing") end, "Failed to clone component view 'Missing': 'LuaCRoot' has no object there.")
    T.fails(function() UI.UICView.CreateInPath(root.transform, "Missing") end, "Failed to attach component view 'Missing'")
    EngineObject.DestroyImmediate(root)
end

function tests.component_views_from_the_cache_and_the_pool_reuse_pooled_objects()
    cached("views.ubos")
    local parent = GameObject("LuaCParent").transform
    local fromCache = UI.UICView.CreateByCache(parent, "views.ubos/LuaSub")
    T.equal(parent, fromCache.transform.parent, "a cached clone under the parent")
    T.fails(function() UI.UICView.CreateByCache(parent, "views.ubos/None") end, "Failed to create component view 'views.ubos/None'")

    local pooled = UI.UICView.CreateInPool(parent, "views.ubos/LuaSub")
    T.truthy(pooled.isInit, "a pooled view counts as woken")
    local object = pooled.gameObject
    local released = false
    pooled.onUnInit = function() released = true end
    pooled:Destroy()
    T.truthy(released, "uninit on destroy")
    T.truthy(not object.IsDestroyed and not object.activeSelf, "the object waits, inactive, in the pool")
    T.equal(nil, object:GetComponent("Kiln.UI.UICView"), "without its component")
    local other = GameObject("LuaCOther").transform
    local again = UI.UICView.CreateInPool(other, "views.ubos/LuaSub")
    T.equal(object, again.gameObject, "the pool hands the same object out")
    T.truthy(again.isActive, "active again")
    T.equal(other, again.transform.parent, "under the new parent")
    T.truthy(again ~= pooled, "with a fresh component")
    again:Destroy()
    EngineObject.DestroyImmediate(parent.gameObject)
    EngineObject.DestroyImmediate(other.gameObject)
end

-- A 200 x 100 panel in a 1000 x 500 parent: centred (anchor and pivot 0.5), or at the parent's lower left.
local function panel(centred)
    local parent = ControlFactory.CreateRect("LuaAnimParent", nil, Vector2(1000, 500))
    local rt = ControlFactory.CreateRect("LuaAnimPanel", parent, Vector2(200, 100))
    if not centred then
        rt.anchorMin = Vector2(0, 0)
        rt.anchorMax = Vector2(0, 0)
        rt.pivot = Vector2(0, 0)
        rt.anchoredPosition = Vector2(30, 40)
    end
    return rt, parent
end

function tests.slides_start_and_end_outside_each_edge()
    local rt, parent = panel(true)
    local cases = {
        { "LeftIn", Vector2(-600, 0), Vector2(0, 0) },
        { "LeftOut", Vector2(0, 0), Vector2(-600, 0) },
        { "RightIn", Vector2(600, 0), Vector2(0, 0) },
        { "RightOut", Vector2(0, 0), Vector2(600, 0) },
        { "TopIn", Vector2(0, 300), Vector2(0, 0) },
        { "TopOut", Vector2(0, 0), Vector2(0, 300) },
        { "BottomIn", Vector2(0, -300), Vector2(0, 0) },
        { "BottomOut", Vector2(0, 0), Vector2(0, -300) },
        { "RightToLeft", Vector2(600, 0), Vector2(-600, 0) },
        { "LeftToRight", Vector2(-600, 0), Vector2(600, 0) },
    }
    for _, case in ipairs(cases) do
        local item = UIAnim[case[1]](rt)
        T.equal(case[2], item.fromVector2, case[1] .. " from")
        T.equal(case[3], item.toVector2, case[1] .. " to")
        T.equal(1, item.duration, case[1] .. " duration")
    end
    -- Pivot and anchor at the lower left: the right edge meets the parent's left edge, the left edge its right one.
    local corner, cornerParent = panel(false)
    T.equal(Vector2(-200, 40), UIAnim.LeftIn(corner).fromVector2, "left-outside of a corner panel")
    T.equal(Vector2(1000, 40), UIAnim.RightIn(corner).fromVector2, "right-outside of a corner panel")
    T.equal(Vector2(30, 500), UIAnim.TopIn(corner).fromVector2, "top-outside of a corner panel")
    T.equal(Vector2(30, -100), UIAnim.BottomIn(corner).fromVector2, "bottom-outside of a corner panel")
    EngineObject.DestroyImmediate(parent.gameObject)
    EngineObject.DestroyImmediate(cornerParent.gameObject)
end

function tests.offsets_fades_spins_and_scales_start_from_the_current_values()
    local rt, parent = panel(true)
    rt.anchoredPosition = Vector2(10, 20)
    rt.localScale = Vector3(2, 2, 1)
    rt.localEulerAngles = Vector3(0, 30, 45)
    T.equal(Vector2(60, 20), UIAnim.OffsetXTo(rt, 50).toVector2, "offset x to")
    T.equal(Vector2(10, -10), UIAnim.OffsetYTo(rt, -30).toVector2, "offset y to")
    local from = UIAnim.OffsetFrom(rt, Vector2(5, 5))
    T.equal(Vector2(15, 25), from.fromVector2, "offset from, start")
    T.equal(Vector2(10, 20), from.toVector2, "offset from, end")
    T.equal(Vector2(10, 60), UIAnim.OffsetYFrom(rt, 40).fromVector2, "offset y from")

    local fade = UIAnim.FadeIn(rt)
    T.truthy(rt.gameObject:GetComponent("CanvasGroup"), "a group-alpha component added")
    T.equal(0, fade.fromFloat, "fade in from")
    T.equal(0, UIAnim.FadeOut(rt).toFloat, "fade out to")

    local spin = UIAnim.ClockwiseZ(rt)
    T.truthy(math.abs(spin.toVector3.Z - spin.fromVector3.Z + 360) < 1e-3, "clockwise turns z back by 360")
    local turn = UIAnim.AnticlockwiseY(rt)
    T.truthy(math.abs(turn.toVector3.Y - turn.fromVector3.Y - 360) < 1e-3, "anticlockwise y forward by 360")
    T.equal(Vector3(4, 4, 2), UIAnim.Scale(rt, 2).toVector3, "scale multiplies the current scale")
    local scale2 = UIAnim.Scale2(rt, 0.5, 1.5)
    T.equal(Vector3(1, 1, 0.5), scale2.fromVector3, "scale2 from")
    T.equal(Vector3(3, 3, 1.5), scale2.toVector3, "scale2 to")

    -- Run through the tween engine, a slide ends where the panel was.
    local done = false
    Kiln.Tween.Tween.CreateSingle(rt.gameObject):BeginQuick(UIAnim.LeftIn(rt), 0.05, function() done = true end)
    coroutine.step(1)
    local start = rt.anchoredPosition
    waitFor(function() return done end, "the slide finished")
    local finish = rt.anchoredPosition
    EngineObject.DestroyImmediate(parent.gameObject)
    T.truthy(start.X < 10, "the slide starts to the left")
    T.equal(Vector2(10, 20), finish, "and ends at the panel's place")
end

return tests
