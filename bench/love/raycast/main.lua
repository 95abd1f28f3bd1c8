-- The layout of the Kiln ray-cast benchmark (RaycastLayout): 1,000 static 1 x 1 boxes on a 40 x 25 grid with
-- spacing 2, and 1,000 rays of length 30 per frame, each asking for its nearest hit. FRAMES (environment)
-- frames are run back to back; then rays per second and hits per frame are printed.
io.stdout:setvbuf("no")

local frames = tonumber(os.getenv("FRAMES") or "600")
local RAYS, LENGTH = 1000, 30

local function fract(x) return x - math.floor(x) end

function love.load()
    love.physics.setMeter(1)
    local world = love.physics.newWorld(0, 0, false)
    for gx = 0, 39 do
        for gy = 0, 24 do
            local body = love.physics.newBody(world, gx * 2 + 1, gy * 2 + 1, "static")
            love.physics.newFixture(body, love.physics.newRectangleShape(1, 1))
        end
    end
    local x1, y1, x2, y2 = {}, {}, {}, {}
    for i = 1, RAYS do
        local ox, oy = fract(i * 0.618034) * 80, fract(i * 0.414214) * 50
        local angle = i * 2.399963
        x1[i], y1[i] = ox, oy
        x2[i], y2[i] = ox + math.cos(angle) * LENGTH, oy + math.sin(angle) * LENGTH
    end
    local closest
    local function nearest(fixture, x, y, xn, yn, fraction)
        closest = fraction
        return fraction
    end
    local hits = 0
    local start = love.timer.getTime()
    for _ = 1, frames do
        hits = 0
        for i = 1, RAYS do
            closest = nil
            world:rayCast(x1[i], y1[i], x2[i], y2[i], nearest)
            if closest then hits = hits + 1 end
        end
    end
    local seconds = love.timer.getTime() - start
    print(string.format("LOVE raycast: %.0f rays per second, %d hits per frame.", frames * RAYS / seconds, hits))
    love.event.quit()
end
