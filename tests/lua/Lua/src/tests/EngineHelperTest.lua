-- The engine helpers as scripts call them.
local T = require("Runner.lua")
local H = Kiln.Base.EngineHelper
local GameObject = Kiln.Engine.Objects.GameObject
local Vector2 = System.Numerics.Vector2
local tests = {}

local function tree()
    local a = GameObject("LuaHelperA")
    local b = H.CreateGO(a.transform, "B")
    local c = H.CreateGO(b.transform, "C")
    return a, b, c
end

function tests.objects_are_made_found_and_named_by_path()
    local a, b, c = tree()
    T.equal("B/C", H.ToTransformPath(a.transform, c.transform), "path")
    T.equal("", H.ToTransformPath(c.transform, a.transform), "not below")
    T.truthy(H.SearchTransform(a.transform, "C") == c.transform, "search")
    T.truthy(H.FindTransform(a.transform, "B/C") == c.transform, "find")
    T.truthy(H.CreateSingleGO(b.transform, "C") == c, "single")
    T.equal(nil, H.CreateGOFromPath(a.transform, "B/None"), "a path naming nothing")
    local copy = H.CreateGOFromPath(a.transform, "B")
    T.equal("B", H.ToTransformPath(a.transform, copy.transform):sub(1, 1), "copy beside its source")
    T.truthy(H.IsRealActive(c.transform), "active")
    T.equal(true, H.IsNullGO(nil), "missing")
    H.DestroyImmediateChildren(a.transform)
    T.equal(0, a.transform.childCount, "children gone")
    T.equal(true, H.IsNullGO(b), "destroyed")
end

function tests.values_layers_and_text()
    T.equal(1, H.GetMask({ "Default", "Default" }), "a layer once")
    T.equal(0, H.GetMask({ "No Such Layer" }), "unknown names")
    T.equal(90, H.Vector2UIAngle(Vector2(1, 0), Vector2(0, 1)), "ui angle")
    T.equal(-90, H.Vector2WorldAngle(Vector2(1, 0), Vector2(0, 1)), "world angle")
    T.equal("a\194\160b", H.ReplaceTextSpace("a b"), "no-break space")
    local parts = H.StrSplitFont("a\240\159\152\128b")
    T.equal(3, #parts, "code points")
    T.equal("\240\159\152\128", parts[2], "a character beyond 16 bits stays whole")
    T.equal(5, H.IntBitSet(1, 2, true), "bit set")
    T.equal(true, H.IntBitGet(5, 2), "bit get")
    T.equal(type(H.GetRunPlatform()), "string", "platform name")
end

function tests.curves_need_whole_groups()
    local line = H.CreateLine({ 0, 0, 2, 10 })
    T.equal(5, line:Evaluate(1), "line halfway")
    T.equal(2, H.CreateCurve({ 0, 0, 0, 0, 1, 1, 0, 0 }).length, "curve keys")
    T.fails(function() H.CreateLine({ 0, 0, 2 }) end, "Failed to create 'line': 3 values do not make whole pairs")
    T.fails(function() H.CreateCurve({ 0, 0, 2 }) end, "Failed to create 'curve': 3 values")
end

function tests.rays_hit_colliders_or_give_zero()
    local Vector3 = System.Numerics.Vector3
    local go = GameObject("LuaHelperGround")
    go.transform.position = Vector3(1000, -1, 0)
    local box = go:AddComponent("BoxCollider")
    box.size = Vector3(4, 2, 4)
    coroutine.step(1)
    T.equal(Vector3(1000, 0, 0), H.RaycastDown(Vector3(1000, 10, 0), -1), "top of the ground")
    T.equal(Vector3(1001, 0, 0), H.RaycastDown(Vector3(1001, 10, 0), -1), "beside the middle")
    T.equal(Vector3(0, 0, 0), H.RaycastDown(Vector3(1030, 10, 0), -1), "nothing below")
    T.equal(Vector3(0, 0, 0), H.Raycast(Vector3(1000, 10, 0), Vector3(0, -1, 0), 5, -1), "too short")
    Kiln.Engine.Objects.EngineObject.DestroyImmediate(go)
    T.equal(nil, H.ResLoadSprite("../outside"), "an unsafe path loads nothing")
end

function tests.unloading_keeps_what_scripts_hold_and_drops_the_rest()
    local held = H.ResLoadGO("PhysicsLayout")
    local id = held:GetInstanceID()
    H.UnLoadAsset()
    T.equal(false, held.IsDestroyed, "a template a script holds stays")
    T.equal(id, H.ResLoadGO("PhysicsLayout"):GetInstanceID(), "and is the one loaded again")
    held = nil
    H.UnLoadAsset()
    T.truthy(H.ResLoadGO("PhysicsLayout"):GetInstanceID() ~= id, "once dropped, it was unloaded and is read again")
end

return tests
