-- The scene of the Kiln particle benchmark (bench/particles): one particle system keeping 10,000 particles
-- alive (2,000 a second living 5 seconds, run 5 seconds ahead at start), 8 pixels wide, flying out from the
-- middle of a 1280 x 720 view at 100 pixels a second and fading over their lives, drawn with one draw.
-- FRAMES (environment) frames are run back to back; then the frame rate and draw calls per frame are printed.
io.stdout:setvbuf("no")

local COUNT = 10000
local frames = tonumber(os.getenv("FRAMES") or "600")
local system

function love.load()
    local data = love.image.newImageData(8, 8)
    data:mapPixel(function() return 1, 1, 1, 1 end)
    system = love.graphics.newParticleSystem(love.graphics.newImage(data), COUNT)
    system:setEmissionRate(2000)
    system:setParticleLifetime(5)
    system:setSpeed(100)
    system:setSpread(math.pi * 2)
    system:setColors(1, 0.8, 0.3, 1, 1, 0.2, 0.1, 0)
    system:setPosition(640, 360)
    system:start()
    for _ = 1, 150 do system:update(1 / 30) end
end

function love.update(dt)
    system:update(dt)
end

function love.draw()
    love.graphics.clear(0.1, 0.1, 0.12, 1)
    love.graphics.draw(system)
end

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
            print(string.format("LOVE particles: %d particles, %d frames in %.2f s: %.1f frames per second, %.2f draw calls per frame.",
                system:getCount(), measured, seconds, measured / seconds, draws / measured))
            return 0
        end
    end
end
