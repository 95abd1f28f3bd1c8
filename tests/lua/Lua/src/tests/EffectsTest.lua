-- Clip players and particle systems driven from scripts.
local T = require("Runner.lua")
local GameObject = Kiln.Engine.Objects.GameObject
local EngineObject = Kiln.Engine.Objects.EngineObject
local AnimationClip = Kiln.Engine.Assets.AnimationClip
local AnimationCurve = Kiln.Engine.Assets.AnimationCurve
local WrapMode = Kiln.Engine.Assets.WrapMode
local QueueMode = Kiln.Engine.Animation.QueueMode
local StopBehavior = Kiln.Engine.Animation.ParticleSystemStopBehavior
local tests = {}

function tests.a_clip_plays_as_a_fresh_instance_and_ends()
    local go = GameObject("dancer")
    local player = go:AddComponent("Animation")
    player.playAutomatically = false
    local clip = AnimationClip("hop")
    clip.wrapMode = WrapMode.Once
    clip:SetCurve("", "localPosition.y", AnimationCurve.Linear(0, 0, 0.5, 1))
    player:AddClip(clip, "hop")
    T.equal(0.5, player:GetClip("hop").length, "length")

    local first = player:PlayQueued("hop", QueueMode.PlayNow)
    local second = player:PlayQueued("hop", QueueMode.PlayNow)
    T.truthy(not first.isValid, "a restarted clip drops the earlier instance")
    T.truthy(second.isValid and player:IsPlaying("hop"), "the fresh instance plays")
    second.speed = 2
    coroutine.wait(0.5)
    T.truthy(not second.isValid, "the instance ended")
    T.truthy(not player:IsPlaying("hop"), "nothing plays")
    T.equal(1, go.transform.localPosition.Y, "end pose")
    EngineObject.DestroyImmediate(go)
end

function tests.a_particle_system_plays_stops_and_clears_with_its_children()
    local root = GameObject("fx")
    local child = GameObject("sparks")
    child.transform:SetParent(root.transform)
    local systems = {}
    for i, go in ipairs({ root, child }) do
        local ps = go:AddComponent("ParticleSystem")
        ps.playOnAwake = false
        ps.emissionRate = 50
        systems[i] = ps
    end
    systems[1]:Emit(4)
    T.equal(4, systems[1].particleCount, "emitted")

    systems[1]:Play(true)
    coroutine.step(3)
    T.truthy(systems[1].isPlaying and systems[2].isPlaying, "both play")
    T.truthy(systems[2].particleCount > 0, "the child emits")

    systems[1]:Stop(true, StopBehavior.StopEmittingAndClear)
    T.equal(0, systems[1].particleCount + systems[2].particleCount, "cleared")
    T.truthy(systems[2].isStopped, "the child stopped")
    EngineObject.DestroyImmediate(root)
end

return tests
