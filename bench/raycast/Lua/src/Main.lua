-- The ray-cast benchmark from scripts: the layout of bench/love/raycast (1,000 static 1 x 1 boxes on a 40 x 25
-- grid with spacing 2, 1,000 rays of length 30 a frame, each asking for its nearest hit), the boxes cloned from a
-- template of the built-in resources. FRAMES frames of casts run back to back in one call, after WARMUP frames
-- untimed, once asking for the hit as a value and once for the collider alone; then each rate is printed.
local Physics2D = Kiln.Engine.Physics.Physics2D
local Resources = Kiln.Engine.Assets.Resources
local EngineObject = Kiln.Engine.Objects.EngineObject
local Vector2 = System.Numerics.Vector2
local Vector3 = System.Numerics.Vector3

local FRAMES, WARMUP, RAYS, LENGTH = 600, 600, 1000, 30

local function fract(x) return x - math.floor(x) end

function main()
    local template = Resources.LoadTemplate("Box")
    for gx = 0, 39 do
        for gy = 0, 24 do
            EngineObject.Instantiate(template).transform.position = Vector3(gx * 2 + 1, gy * 2 + 1, 0)
        end
    end
    local origins, directions = {}, {}
    for i = 1, RAYS do
        local angle = i * 2.399963
        origins[i] = Vector2(fract(i * 0.618034) * 80, fract(i * 0.414214) * 50)
        directions[i] = Vector2(math.cos(angle), math.sin(angle))
    end
    -- The nearest hit as a value (point, normal, distance, collider), then only the collider hit.
    local function full(i) return Physics2D.Raycast(origins[i], directions[i], LENGTH, -1).collider end
    local function bare(i) return Physics2D.RaycastCollider(origins[i], directions[i], LENGTH, -1) end
    -- The runtime compiles the call path again with full optimisation after its first calls: every case runs
    -- WARMUP untimed frames first, so the figures are those of a game that has been running for a while.
    for _, case in ipairs({ { "hits", full }, { "colliders", bare } }) do
        local cast, hits = case[2], 0
        for _ = 1, WARMUP do
            for i = 1, RAYS do cast(i) end
        end
        local start = os.clock()
        for _ = 1, FRAMES do
            hits = 0
            for i = 1, RAYS do
                if cast(i) then hits = hits + 1 end
            end
        end
        local seconds = os.clock() - start
        print(string.format("Kiln Lua raycast (%s): %.0f rays per second, %d hits per frame.", case[1], FRAMES * RAYS / seconds, hits))
    end
    Kiln.Engine.Platform.Application.Quit()
end
