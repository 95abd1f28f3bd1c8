-- A small grid-and-frames animation library in the manner of anim8 (MIT), written for this benchmark because
-- anim8 itself cannot be fetched here: a grid cuts quads out of a sheet; an animation steps through frames by
-- per-frame durations, loops or stops at its end ("pauseAtEnd"), and can be drawn with love.graphics.draw.
local frames = {}

local Grid = {}
Grid.__index = Grid

function frames.newGrid(frameWidth, frameHeight, imageWidth, imageHeight)
    return setmetatable({ fw = frameWidth, fh = frameHeight, iw = imageWidth, ih = imageHeight, quads = {} }, Grid)
end

-- grid(columns, row): the quads of those columns ("1-4") of one row, left to right.
function Grid:__call(columns, row)
    local first, last = columns:match("^(%d+)-(%d+)$")
    first, last = tonumber(first or columns), tonumber(last or columns)
    local list = {}
    for x = first, last do
        local key = x .. "," .. row
        local quad = self.quads[key]
        if not quad then
            quad = love.graphics.newQuad((x - 1) * self.fw, (row - 1) * self.fh, self.fw, self.fh, self.iw, self.ih)
            self.quads[key] = quad
        end
        list[#list + 1] = quad
    end
    return list
end

local Animation = {}
Animation.__index = Animation

-- onLoop: "pauseAtEnd" stops on the last frame; a function is called with the animation at each loop.
function frames.newAnimation(quads, duration, onLoop)
    local count = #quads
    local durations, intervals = {}, { 0 }
    for i = 1, count do
        durations[i] = duration
        intervals[i + 1] = intervals[i] + duration
    end
    return setmetatable({
        frames = quads, durations = durations, intervals = intervals, totalDuration = intervals[count + 1],
        timer = 0, position = 1, status = "playing", onLoop = onLoop,
    }, Animation)
end

local function seek(intervals, timer)
    local high, low, i = #intervals - 1, 1, 1
    while low <= high do
        i = math.floor((low + high) / 2)
        if timer >= intervals[i + 1] then low = i + 1
        elseif timer < intervals[i] then high = i - 1
        else return i end
    end
    return i
end

function Animation:update(dt)
    if self.status ~= "playing" then return end
    self.timer = self.timer + dt
    local loops = math.floor(self.timer / self.totalDuration)
    if loops ~= 0 then
        if self.onLoop == "pauseAtEnd" then
            self.timer = self.totalDuration
            self.position = #self.frames
            self.status = "paused"
            return
        end
        self.timer = self.timer - self.totalDuration * loops
        if self.onLoop then self.onLoop(self, loops) end
    end
    self.position = seek(self.intervals, self.timer)
end

function Animation:gotoFrame(position)
    self.position = position
    self.timer = self.intervals[position]
end

function Animation:resume() self.status = "playing" end

function Animation:draw(image, x, y)
    love.graphics.draw(image, self.frames[self.position], x, y)
end

return frames
