-- Script-side tween benchmark, run by the headless player (bench/scripts/tweens.sh): 1,000 BeginQuick calls per
-- frame on 1,000 tweens, timed alone with os.clock, for 600 frames. (Follow components against the same follow in
-- Lua hooks are measured by FollowFrameBench in bench/Kiln.Bench, where a frame's cost is timed without the noise
-- of the rest of a player frame.)
local GameObject = Kiln.Engine.Objects.GameObject
local Vector3 = System.Numerics.Vector3
local COUNT = 1000
local frames = 600

local tweens, items = {}, {}
local frame, spent = 0, 0

local function tick()
    local t0 = os.clock()
    for i = 1, COUNT do tweens[i]:BeginQuick(items[i], 1, nil) end
    spent = spent + (os.clock() - t0)
    frame = frame + 1
    if frame < frames then return end
    print(string.format("Kiln starts: %.1f us per %d tween starts.", spent * 1e6 / frames, COUNT))
    Kiln.Engine.Platform.Application.Quit()
end

function main()
    for i = 1, COUNT do
        local go = GameObject("tweened")
        tweens[i] = Kiln.Tween.Tween.CreateSingle(go)
        items[i] = Kiln.Tween.TITransformLocalPosition.Create(go.transform, Vector3(0, 0, 0), Vector3(i, 1, 0))
    end
    Kiln.Lua.LuaBehaviour.CreateSingle(GameObject("bench")).onUpdate = tick
end
