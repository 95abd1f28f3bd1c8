-- The map-scene benchmark mode: when "game-bench.txt" in the persistent folder names a frame count, the game
-- skips the login and the lobby and enters the map at once; after a warm-up it times that many frames and
-- prints the frame time and the sprites the map draws, between two marker lines a bench script can read.
local GameObject = Kiln.Engine.Objects.GameObject
local Time = Kiln.Engine.Loop.Time
local FileUtil = Kiln.Util.FileUtil
local Map = require("game/Map.lua")

local Bench = {}

local WARMUP = 120

local function path()
    return Kiln.Engine.Platform.Application.persistentDataPath .. "/game-bench.txt"
end

--- The frame count the bench file names, or nil when the game runs as a game.
function Bench.Frames()
    local file = path()
    return FileUtil.Exists(file) and tonumber(FileUtil.ReadAllText(file)) or nil
end

local function spriteCount()
    local count = 0
    for _, root in ipairs(Kiln.Engine.Objects.SceneGraph.activeScene:GetRootGameObjects()) do
        count = count + #root:GetComponentsInChildren("SpriteRenderer", false)
    end
    return count
end

--- Enters the map and times `frames` frames once it has stood WARMUP frames.
function Bench.Start(frames)
    require("demo/Panel.lua").Close()
    Map.Enter()
    local counter = Kiln.Lua.LuaBehaviour.CreateSingle(GameObject("Game bench"))
    local seen, start = 0, 0
    counter.onUpdate = function()
        if not Map.ready then return end
        seen = seen + 1
        if seen == WARMUP then
            start = Time.realtimeSinceStartupAsDouble
            print(string.format("GameBench: steady from frame %d, %d sprites", Time.frameCount, spriteCount()))
        elseif seen == WARMUP + frames then
            local ms = (Time.realtimeSinceStartupAsDouble - start) * 1000 / frames
            print(string.format("GameBench: steady to frame %d, %.3f ms per frame", Time.frameCount, ms))
        end
    end
end

return Bench
