-- Physics queries and built-in resources from scripts.
local T = require("Runner.lua")
local EngineObject = Kiln.Engine.Objects.EngineObject
local Resources = Kiln.Engine.Assets.Resources
local Physics = Kiln.Engine.Physics.Physics
local Physics2D = Kiln.Engine.Physics.Physics2D
local Vector2 = System.Numerics.Vector2
local Vector3 = System.Numerics.Vector3
local tests = {}

local function near(expected, actual, what)
    T.truthy(math.abs(expected - actual) < 1e-4, what .. ": " .. tostring(actual))
end

local function layout()
    local template = Resources.LoadTemplate("PhysicsLayout")
    T.truthy(template, "template from Resources")
    return EngineObject.Instantiate(template)
end

function tests.a_ray_finds_the_nearest_collider_and_follows_changes()
    local root = layout()
    local hit = Physics.RaycastFirst(Vector3(-5, 0, 0), Vector3(1, 0, 0), 100, Physics.AllLayers)
    T.equal("Crate", hit.collider.name, "nearest")
    near(4.5, hit.distance, "distance")
    T.equal(Vector3(-1, 0, 0), hit.normal, "normal")
    hit.collider.size = Vector3(3, 1, 1)
    near(3.5, Physics.RaycastFirst(Vector3(-5, 0, 0), Vector3(1, 0, 0), 100, -1).distance, "a wider crate")
    local ahead = Physics.RaycastFirst(Vector3(0, 0, -3), Vector3(0, 0, 1), 100, -1)
    T.equal("Crate", ahead.collider.name, "crate before ball")
    root.transform:Find("Crate").gameObject:SetActive(false)
    T.equal("Ball", Physics.RaycastFirst(Vector3(0, 0, -3), Vector3(0, 0, 1), 100, -1).collider.name, "ball once the crate is off")
    T.equal(nil, Physics.RaycastFirst(Vector3(-5, 9, 0), Vector3(1, 0, 0), 100, -1).collider, "a miss has no collider")
    T.equal(nil, Physics.RaycastFirst(Vector3(-5, 0, 0), Vector3(0, 0, 0), 100, -1).collider, "zero direction")
    EngineObject.DestroyImmediate(root)
end

function tests.points_and_rays_in_2d()
    local root = layout()
    local tile = Physics2D.OverlapPoint(Vector2(10.2, 0.3), -1)
    T.equal("Tile", tile.name, "point inside")
    T.equal(nil, Physics2D.OverlapPoint(Vector2(11, 0), -1), "point outside")
    tile.offset = Vector2(1, 0)
    T.equal("Tile", Physics2D.OverlapPoint(Vector2(11, 0), -1).name, "after moving the outline")
    local hit = Physics2D.Raycast(Vector2(0, 0), Vector2(1, 0), 100, -1)
    T.equal("Tile", hit.collider.name, "2D ray")
    near(10.5, hit.distance, "2D distance: the moved outline starts at 10.5")
    EngineObject.DestroyImmediate(root)
end

function tests.polygon_outlines_from_tables_and_all_hits()
    local root = layout()
    local field = Physics2D.OverlapPoint(Vector2(20, 0), -1)
    T.equal("Field", field.name, "the default square")
    -- An L in the field's local space: the notch at the upper right is outside.
    field.points = { Vector2(0, 0), Vector2(4, 0), Vector2(4, 2), Vector2(2, 2), Vector2(2, 4), Vector2(0, 4) }
    T.equal(6, field.pointCount, "points set from a table")
    T.equal("Field", Physics2D.OverlapPoint(Vector2(21, 3), -1).name, "inside the L")
    T.equal(nil, Physics2D.OverlapPoint(Vector2(23, 3), -1), "in the notch")
    T.fails(function() field.points = { Vector2(0, 0), Vector2(2, 2), Vector2(2, 0), Vector2(0, 2) } end, "Failed to set the points of polygon collider 'Field': edges")
    T.equal(6, field.pointCount, "a refused outline leaves the old one")
    local hits = Physics2D.RaycastAll(Vector2(0, 0.25), Vector2(1, 0), 100, -1)
    T.equal(2, #hits, "tile and field")
    T.equal("Tile", hits[1].collider.name, "nearest first")
    EngineObject.DestroyImmediate(root)
end

function tests.unsafe_resource_paths_load_nothing()
    T.equal(nil, Resources.LoadText("../Lua/src/Main"), "outside the folder")
end

return tests
