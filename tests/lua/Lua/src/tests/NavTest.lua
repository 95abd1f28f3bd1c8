-- The navigation facade from scripts: point lists in, points and waypoint lists out.
local T = require("Runner.lua")
local Nav2D = GameCore.Nav2D
local Vector2 = System.Numerics.Vector2
local GameObject = Kiln.Engine.Objects.GameObject
local tests = {}

local function box(x0, y0, x1, y1)
    return { Vector2(x0, y0), Vector2(x1, y0), Vector2(x1, y1), Vector2(x0, y1) }
end

function tests.a_room_with_a_pillar_answers_points_and_paths()
    local go = GameObject("LuaNavMap")
    Nav2D.SetMain(go, box(0, 0, 10, 10))
    Nav2D.SetBlock(go, box(4, 4, 6, 6))
    Nav2D.Build()
    T.equal(true, Nav2D.IsValid(Vector2(1, 1)), "in the room")
    T.equal(false, Nav2D.IsValid(Vector2(5, 5)), "in the pillar")
    T.equal(Vector2(10, 2), Nav2D.GetCloserPoint(Vector2(14, 2)), "closer point")
    T.equal(Vector2(1, 5), Nav2D.GetLOSPoint(Vector2(1, 5), Vector2(9, 5)), "no line through the pillar")

    local result, done
    Nav2D.FindPath(Vector2(1, 5.5), Vector2(9, 5.5), function(path, found)
        result, done = path, found
    end)
    T.equal(nil, done, "answered from the next frame")
    coroutine.step(1)
    T.equal(true, done, "found")
    T.equal(4, #result, "waypoints as a sequence")
    T.equal(Vector2(4, 6), result[2], "first corner")
    T.equal(Vector2(6, 6), result[3], "second corner")

    local closer
    Nav2D.FindPathCloser(Vector2(5, 1), Vector2(5, 4.5), function(path, found) closer = path[#path] end)
    coroutine.step(1)
    T.equal(Vector2(5, 4), closer, "ends on the pillar's edge")
    GameObject.Destroy(go)
end

return tests
