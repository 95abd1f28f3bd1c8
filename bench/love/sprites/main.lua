-- The scene of the Kiln sprite benchmark (bench/sprites): SPRITES (environment, default 10,000) tinted sprites of one atlas of four
-- shapes drawn by code at start-up, bouncing in a 1280 x 720 view, each drawn with love.graphics.draw.
-- FRAMES (environment) frames are run back to back; then the frame rate and draw calls per frame are printed.
io.stdout:setvbuf("no")

local COUNT = tonumber(os.getenv("SPRITES") or "10000")
local CELL = 64
local HALF_W, HALF_H = 6.4, 3.6
local frames = tonumber(os.getenv("FRAMES") or "600")
local atlas, quads = nil, {}
local px, py, vx, vy, tints = {}, {}, {}, {}, {}

local function clamp(v) return math.max(0, math.min(1, v)) end

local function rounded_box(x, y, half, radius)
    local qx, qy = math.abs(x) - (half - radius), math.abs(y) - (half - radius)
    local ox, oy = math.max(qx, 0), math.max(qy, 0)
    return math.sqrt(ox * ox + oy * oy) + math.min(math.max(qx, qy), 0) - radius
end

local shapes = {
    function(x, y) return 1 - math.sqrt(x * x + y * y) end,
    function(x, y) return 0.18 - math.abs(math.sqrt(x * x + y * y) - 0.72) end,
    function(x, y) return 1 - (math.abs(x) + math.abs(y)) end,
    function(x, y) return 0.25 - rounded_box(x, y, 0.62, 0.2) end,
}

local function make_atlas()
    local data = love.image.newImageData(CELL * #shapes, CELL)
    for s = 1, #shapes do
        for y = 0, CELL - 1 do
            for x = 0, CELL - 1 do
                local u = ((x + 0.5) / CELL * 2 - 1) * 1.05
                local v = ((y + 0.5) / CELL * 2 - 1) * 1.05
                local coverage = clamp(shapes[s](u, v) * CELL * 0.5)
                local shade = 0.75 + 0.25 * (1 + v) * 0.5
                data:setPixel((s - 1) * CELL + x, y, shade, shade, shade, coverage)
            end
        end
    end
    atlas = love.graphics.newImage(data)
    for s = 1, #shapes do
        quads[s] = love.graphics.newQuad((s - 1) * CELL, 0, CELL, CELL, atlas:getDimensions())
    end
end

function love.load()
    make_atlas()
    love.math.setRandomSeed(11)
    for i = 1, COUNT do
        tints[i] = { 0.5 + 0.5 * love.math.random(), 0.6, 1 - 0.5 * love.math.random() }
        px[i] = (love.math.random() * 2 - 1) * HALF_W
        py[i] = (love.math.random() * 2 - 1) * HALF_H
        local heading = love.math.random() * math.pi * 2
        vx[i], vy[i] = math.cos(heading) * 2, math.sin(heading) * 2
    end
end

function love.update(dt)
    for i = 1, COUNT do
        local x, y = px[i] + vx[i] * dt, py[i] + vy[i] * dt
        if x < -HALF_W or x > HALF_W then vx[i] = -vx[i] end
        if y < -HALF_H or y > HALF_H then vy[i] = -vy[i] end
        px[i], py[i] = x, y
    end
end

function love.draw()
    love.graphics.clear(0.1, 0.1, 0.12, 1)
    for i = 1, COUNT do
        local t = tints[i]
        love.graphics.setColor(t[1], t[2], t[3], 1)
        -- 100 pixels per unit, origin at the centre, y up; each sprite is a 64 pixel cell at scale 0.32.
        love.graphics.draw(atlas, quads[(i - 1) % 4 + 1], 640 + px[i] * 100, 360 - py[i] * 100, 0, 0.32, 0.32, CELL / 2, CELL / 2)
    end
end

-- The default loop without its sleep, counting frames and draw calls, stopping after FRAMES frames.
function love.run()
    love.load()
    love.timer.step()
    local count, draws, started = 0, 0, nil
    return function()
        love.event.pump()
        for name in love.event.poll() do
            if name == "quit" then return 0 end
        end
        local dt = love.timer.step()
        love.update(dt)
        love.graphics.origin()
        love.draw()
        local stats = love.graphics.getStats()
        love.graphics.present()
        count = count + 1
        if count == 1 then
            print("First frame presented.")
            started = love.timer.getTime()
        else
            draws = draws + stats.drawcalls
        end
        if count >= frames then
            local measured = math.max(1, count - 1)
            local seconds = love.timer.getTime() - started
            print(string.format("LOVE sprites: %d sprites, %d frames in %.2f s: %.1f frames per second, %.2f draw calls per frame.",
                COUNT, measured, seconds, measured / seconds, draws / measured))
            return 0
        end
    end
end
