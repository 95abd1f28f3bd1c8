-- Script-side tween and follow benchmarks, run by the headless player (bench/scripts/tweens.sh).
-- 1. 1,000 BeginQuick calls per frame on 1,000 tweens, timed alone with os.clock, for 600 frames.
-- 2. 1,000 objects following 1,000 moving targets: by TransformFollow components, then by the same follow written
--    in Lua onUpdate hooks, then with no follow at all (the baseline); each phase 600 frames, timed per frame,
--    the three phases run twice and the faster of the two taken, so a busy moment of the machine falls out.
local GameObject = Kiln.Engine.Objects.GameObject
local Vector3 = System.Numerics.Vector3
local COUNT = 1000
local frames = 600

local tweens, items = {}, {}
local targets, followers, follows, hooks = {}, {}, {}, {}
local offset = Vector3(0, 1, 0)

local function setup()
    for i = 1, COUNT do
        local go = GameObject("tweened")
        tweens[i] = Kiln.Tween.Tween.CreateSingle(go)
        items[i] = Kiln.Tween.TITransformLocalPosition.Create(go.transform, Vector3(0, 0, 0), Vector3(i, 1, 0))
        targets[i] = GameObject("target").transform
        followers[i] = GameObject("follower")
    end
end

local phases = { "starts", "components", "hooks", "baseline", "components", "hooks", "baseline" }
local phase, frame, spent, last = 1, 0, 0, nil
local results = {}

local function enter(name)
    if name == "components" then
        for i = 1, COUNT do
            tweens[i]:Clear()
            follows[i] = Kiln.TransformFollow.CreateSingle(followers[i])
            follows[i]:Bind(targets[i], offset, true)
        end
    elseif name == "hooks" then
        for i = 1, COUNT do
            Kiln.Engine.Objects.EngineObject.Destroy(follows[i])
            local ft, tt = followers[i].transform, targets[i]
            local hook = Kiln.Lua.LuaBehaviour.CreateSingle(followers[i])
            hook.onUpdate = function()
                ft.position = tt.position + offset
                ft.rotation = tt.rotation
            end
            hooks[i] = hook
        end
    elseif name == "baseline" then
        for i = 1, COUNT do Kiln.Engine.Objects.EngineObject.Destroy(hooks[i]) end
    end
end

local function record(name, value)
    results[name] = results[name] and math.min(results[name], value) or value
end

local function tick()
    local name = phases[phase]
    for i = 1, COUNT do
        targets[i].position = Vector3(frame % 100, i, 0)
    end
    if name == "starts" then
        local t0 = os.clock()
        for i = 1, COUNT do tweens[i]:BeginQuick(items[i], 1, nil) end
        spent = spent + (os.clock() - t0)
    else
        local now = os.clock()
        -- The first frame of a phase only sets it up.
        if last and frame > 1 then spent = spent + (now - last) end
        last = now
    end
    frame = frame + 1
    if frame < frames then return end
    record(name, spent * 1e6 / (name == "starts" and frames or frames - 2))
    phase, frame, spent, last = phase + 1, 0, 0, nil
    if phases[phase] then
        enter(phases[phase])
        return
    end
    print(string.format("Kiln starts: %.1f us per %d tween starts.", results.starts, COUNT))
    print(string.format("Kiln follow: components %.1f us, Lua hooks %.1f us, baseline %.1f us per frame.",
        results.components, results.hooks, results.baseline))
    print(string.format("Kiln follow: Lua hooks / components (above the baseline): %.1fx",
        (results.hooks - results.baseline) / math.max(results.components - results.baseline, 1e-3)))
    Kiln.Engine.Platform.Application.Quit()
end

function main()
    setup()
    Kiln.Lua.LuaBehaviour.CreateSingle(GameObject("bench")).onUpdate = tick
end
