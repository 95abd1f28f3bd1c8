-- The peer of the Kiln pointer-down benchmark under LOVE 11: COUNT mouse presses pushed with love.event.push and
-- delivered by LOVE's own event loop (pump, poll, love.handlers) to a Lua handler that counts them. Presses go in
-- batches of BATCH, below the size of SDL's event queue. Half a second of warm-up runs first, then the timed run,
-- with the collector stopped so that the Lua heap's growth over it is what the events allocated.
io.stdout:setvbuf("no")

local COUNT = tonumber(os.getenv("COUNT") or "100000")
local WARMUP_SECONDS = 0.5
local BATCH = 1000

local count = 0

function love.mousepressed(x, y, button, istouch, presses)
    count = count + 1
end

local function deliver(n)
    local push, pump, poll, handlers = love.event.push, love.event.pump, love.event.poll, love.handlers
    local sent = 0
    while sent < n do
        local batch = math.min(BATCH, n - sent)
        for i = 1, batch do
            local k = sent + i
            push("mousepressed", k % 640, k % 480, 1, false, 1)
        end
        sent = sent + batch
        pump()
        for name, a, b, c, d, e, f in poll() do
            handlers[name](a, b, c, d, e, f)
        end
    end
end

function love.run()
    local warm = love.timer.getTime()
    while love.timer.getTime() - warm < WARMUP_SECONDS do
        deliver(10000)
    end
    count = 0
    collectgarbage()
    collectgarbage()
    collectgarbage("stop")
    local heap = collectgarbage("count")
    local t0 = love.timer.getTime()
    deliver(COUNT)
    local seconds = love.timer.getTime() - t0
    local grown = (collectgarbage("count") - heap) * 1024
    collectgarbage("restart")
    print(string.format("LOVE presses: %.3f us per event, %.0f events per second, %d delivered, %.0f B Lua heap per event.",
        seconds * 1e6 / COUNT, COUNT / seconds, count, grown / COUNT))
    return function() return 0 end
end
