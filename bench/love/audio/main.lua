-- Per-call cost of Source:clone():play() for a 50 ms sound, CALLS calls per frame of 1/60 s for FRAMES frames
-- after WARMUP frames; only the calls are timed. Prints "LOVE clone:play: N ns per call".
local calls = tonumber(os.getenv("CALLS") or "100")
local frames = tonumber(os.getenv("FRAMES") or "300")
local warmup = tonumber(os.getenv("WARMUP") or "60")
local source, frame, spent, failed = nil, 0, 0, 0

function love.load()
    local data = love.sound.newSoundData(400, 8000, 16, 1)
    source = love.audio.newSource(data, "static")
end

function love.update()
    frame = frame + 1
    local start = love.timer.getTime()
    for _ = 1, calls do
        if not source:clone():play() then failed = failed + 1 end
    end
    if frame > warmup then spent = spent + (love.timer.getTime() - start) end
    if frame == warmup + frames then
        print(string.format("LOVE clone:play: %.0f ns per call (%d calls, %d not played)", spent / (frames * calls) * 1e9, frames * calls, failed))
        love.event.quit()
    end
    collectgarbage("step", 0)
    love.timer.sleep(1 / 60)
end
