-- The peer of the Kiln state-animation benchmark under LOVE 11: 1,000 characters with an idle and a walk
-- animation of 0.5 s (four frames of a grid, frames.lua in the manner of anim8), each switching to the other
-- state when its animation ends, with four timed events per animation (at 0.1, 0.35, 0.6 and 0.85 of it)
-- delivered to a Lua onEvent(state, anim, event). Starts are spread over 30 frames. love.update is timed alone
-- (os.clock) for FRAMES frames at 1/60 s.
io.stdout:setvbuf("no")
local frames = require("frames")

local COUNT = 1000
local EVENTS = { 0.1, 0.35, 0.6, 0.85 }
local total = tonumber(os.getenv("FRAMES") or "600")

local characters = {}
local eventsSeen = 0
local switches = 0

local function onEvent(state, anim, event)
    eventsSeen = eventsSeen + 1
end

local Character = {}
Character.__index = Character

function Character:play(state)
    self.state = state
    local anim = self.anims[state]
    anim:gotoFrame(1)
    anim:resume()
    self.nextEvent = 1
    self.started = true
    switches = switches + 1
end

function Character:update(dt)
    if not self.started then return end
    local anim = self.anims[self.state]
    anim:update(dt)
    local t = anim.timer / anim.totalDuration
    while self.nextEvent <= #EVENTS and EVENTS[self.nextEvent] <= t do
        local e = self.nextEvent
        self.nextEvent = e + 1
        self.onEvent(self.state, 0, e - 1)
    end
    if anim.status == "paused" then
        self:play(self.state == 1 and 2 or 1)
    end
end

local frame, spent = 0, 0

function love.load()
    local grid = frames.newGrid(32, 32, 128, 64)
    for i = 1, COUNT do
        local c = setmetatable({
            anims = {
                frames.newAnimation(grid("1-4", 1), 0.125, "pauseAtEnd"),
                frames.newAnimation(grid("1-4", 2), 0.125, "pauseAtEnd"),
            },
            state = 1, nextEvent = 1, started = false, onEvent = onEvent,
        }, Character)
        characters[i] = c
    end
end

function love.update(dt)
    dt = 1 / 60
    local t0 = os.clock()
    local group = frame % 30 + 1
    if frame < 30 then
        for i = group, COUNT, 30 do characters[i]:play(1) end
    end
    for i = 1, COUNT do
        characters[i]:update(dt)
    end
    local used = os.clock() - t0
    frame = frame + 1
    -- The first 120 frames are the warm-up (the Kiln side warms up at least as long, until its optimised code is compiled).
    if frame > 120 then spent = spent + used end
    if frame == total + 120 then
        print(string.format("LOVE stateanim: %.1f us per frame over %d frames, %d events, %d switches.", spent * 1e6 / total, total, eventsSeen, switches))
        love.event.quit()
    end
end

function love.draw() end
