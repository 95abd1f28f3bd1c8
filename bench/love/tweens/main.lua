-- The peer of the Kiln tween benchmark, in plain Lua under LOVE 11. This is NOT flux: flux could not be obtained
-- here, so this is a tween loop of the same design written for the benchmark (a list of tweens, each with a
-- target table, start values, deltas, a progress advanced by rate x dt, linear easing, removed when done).
-- 10,000 objects move their position over 1 s and restart when done; FRAMES frames; love.update is timed alone (os.clock, as on the Kiln side).
-- Then 1,000 new tweens are made per frame (the counterpart of BeginQuick), timed alone, for FRAMES frames.
io.stdout:setvbuf("no")

local COUNT = 10000
local STARTS = 1000
local frames = tonumber(os.getenv("FRAMES") or "600")

local tweens = {}

local function to(obj, time, vars, onComplete)
    local t = { obj = obj, rate = 1 / time, progress = 0, vars = vars, start = {}, diff = {}, onComplete = onComplete, inited = false }
    tweens[#tweens + 1] = t
    return t
end

local done = {}

local function update(dt)
    local i, n = 1, #tweens
    local finished = 0
    while i <= n do
        local t = tweens[i]
        if not t.inited then
            t.inited = true
            for k, v in pairs(t.vars) do
                local s = t.obj[k]
                t.start[k] = s
                t.diff[k] = v - s
            end
        end
        t.progress = t.progress + t.rate * dt
        local p = t.progress >= 1 and 1 or t.progress
        for k, s in pairs(t.start) do
            t.obj[k] = s + t.diff[k] * p
        end
        if p == 1 then
            tweens[i] = tweens[n]
            tweens[n] = nil
            n = n - 1
            if t.onComplete then
                finished = finished + 1
                done[finished] = t.onComplete
            end
        else
            i = i + 1
        end
    end
    for k = 1, finished do
        done[k]()
        done[k] = nil
    end
end

local objects = {}
local function restart(o)
    o.x, o.y = 0, 0
    to(o, 1, { x = o.tx, y = 1 }, o.again)
end

local frame, phase, spent = 0, "run", 0

function love.load()
    for i = 1, COUNT do
        local o = { x = 0, y = 0, tx = i }
        o.again = function() restart(o) end
        objects[i] = o
        restart(o)
    end
end

function love.update(dt)
    dt = 1 / 60
    if phase == "run" then
        local t0 = os.clock()
        update(dt)
        spent = spent + (os.clock() - t0)
        frame = frame + 1
        if frame == frames then
            print(string.format("LOVE tweens: %.1f us per frame over %d frames.", spent * 1e6 / frames, frames))
            tweens, frame, spent, phase = {}, 0, 0, "start"
        end
    elseif phase == "start" then
        local t0 = os.clock()
        for i = 1, STARTS do
            local o = objects[i]
            to(o, 1, { x = o.tx, y = 1 })
        end
        spent = spent + (os.clock() - t0)
        tweens = {}
        frame = frame + 1
        if frame == frames then
            print(string.format("LOVE starts: %.1f us per %d tween starts.", spent * 1e6 / frames, STARTS))
            love.event.quit()
        end
    end
end
