-- Engine classes reached from scripts by their full names.
local T = require("Runner.lua")
local GameObject = Kiln.Engine.Objects.GameObject
local EngineObject = Kiln.Engine.Objects.EngineObject
local Vector3 = System.Numerics.Vector3
local Color = Kiln.Engine.Mathematics.Color
local Time = Kiln.Engine.Loop.Time
local tests = {}

function tests.objects_and_transforms()
    local parent, child = GameObject("parent"), GameObject("child")
    child.transform:SetParent(parent.transform)
    parent.transform.position = Vector3(1, 0, 0)
    child.transform.localPosition = Vector3(0, 2, 0)
    T.equal(parent.transform, child.transform.parent, "parent")
    T.equal(Vector3(1, 2, 0), child.transform.position, "world position")
    T.equal(child, parent.transform:Find("child").gameObject, "found child")
    EngineObject.DestroyImmediate(parent)
end

function tests.value_types_are_copies_with_operators()
    local go = GameObject("mover")
    go.transform.position = Vector3(1, 2, 3)
    local p = go.transform.position
    p.X = 10
    T.equal(1, go.transform.position.X, "a read position is a copy")
    local v = Vector3(1, 2, 3)
    T.equal(Vector3(2, 4, 6), v + v, "sum")
    T.equal(Color(0.5, 0.5, 0.5, 0.5), Color.white * 0.5, "colour")
    EngineObject.DestroyImmediate(go)
end

function tests.destroyed_objects_give_a_clear_error()
    local go = GameObject("gone")
    EngineObject.DestroyImmediate(go)
    T.truthy(go.IsDestroyed, "IsDestroyed")
    T.fails(function() go:SetActive(true) end, "is destroyed")
end

function tests.waits_follow_the_frame_loop()
    local frame = Time.frameCount
    coroutine.step(2)
    T.equal(frame + 2, Time.frameCount, "frames")
    local start = Time.time
    coroutine.wait(0.1)
    T.truthy(Time.time - start >= 0.1 - 1e-6, "game seconds")
end

return tests
