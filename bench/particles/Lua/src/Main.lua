-- The particle benchmark: one system keeping 10,000 particles alive (2,000 a second living 5 seconds, run 5
-- seconds ahead at start), 8 pixels wide, flying out from the middle of a 1280 x 720 view and fading over
-- their lives. At quit it prints the frame rate, the live particles and the draw calls per frame.
local GameObject = Kiln.Engine.Objects.GameObject
local Color = Kiln.Engine.Mathematics.Color
local Vector3 = System.Numerics.Vector3
local Time = Kiln.Engine.Loop.Time
local Graphics = Kiln.Engine.Rendering.Graphics
local Camera = Kiln.Engine.Rendering.Camera

local COUNT = 10000

function main()
    -- The boot scene's cameras would draw the particles a second time, from inside the cloud: only this one draws.
    for _, name in ipairs({ "MapCamera", "StoryCamera", "UICamera" }) do
        GameObject.Find("GameMain/" .. name):GetComponent("Camera").enabled = false
    end
    local camera = GameObject("Camera"):AddComponent("Camera")
    camera.orthographic = true
    camera.orthographicSize = 360
    camera.clearFlags = Kiln.Engine.Rendering.CameraClearFlags.SolidColor
    camera.backgroundColor = Color(0.1, 0.1, 0.12, 1)
    camera.transform.position = Vector3(0, 0, -1000)
    camera.farClipPlane = 2000

    local go = GameObject("Particles")
    local system = go:AddComponent("ParticleSystem")
    system.maxParticles = COUNT
    system.emissionRate = 2000
    system.startLifetime = 5
    system.startSpeed = 100
    system.startSize = 8
    system.shapeAngle = 180
    system.randomSeed = 11
    local fade = Kiln.Engine.Mathematics.Gradient()
    fade:AddKey(0, Color(1, 0.8, 0.3, 1))
    fade:AddKey(1, Color(1, 0.2, 0.1, 0))
    system.colorOverLifetime = fade
    go:AddComponent("ParticleSystemRenderer")
    system:Simulate(5)

    local frames, drawCalls, started = 0, 0, 0
    Kiln.Lua.LuaBehaviour.CreateSingle(GameObject("Particle bench")).onUpdate = function()
        frames = frames + 1
        if frames == 1 then
            started = Time.realtimeSinceStartupAsDouble
        else
            drawCalls = drawCalls + Graphics.drawCalls
        end
    end
    Kiln.Lua.LuaManager.onQuit = function()
        local seconds = math.max(Time.realtimeSinceStartupAsDouble - started, 1e-9)
        local measured = math.max(1, frames - 1)
        print(string.format("ParticleBench: %d particles, %d frames in %.2f s: %.1f frames per second, %.2f draw calls per frame.",
            system.particleCount, measured, seconds, measured / seconds, drawCalls / measured))
    end
end
