-- The sprite benchmark: as many sprites as "sprites.txt" in the persistent folder names (else 10,000) of one atlas of four shapes drawn by code
-- at start-up, bouncing in a 1280 x 720 view, moved by this script every frame. At quit it prints the frame
-- rate and the draw calls per frame.
local GameObject = Kiln.Engine.Objects.GameObject
local Assets = Kiln.Engine.Assets
local Color = Kiln.Engine.Mathematics.Color
local Rect = Kiln.Engine.Mathematics.Rect
local Vector2 = System.Numerics.Vector2
local Vector3 = System.Numerics.Vector3
local Time = Kiln.Engine.Loop.Time
local Graphics = Kiln.Engine.Rendering.Graphics

local FileUtil = Kiln.Util.FileUtil

local function spriteCount()
    local file = Kiln.Engine.Platform.Application.persistentDataPath .. "/sprites.txt"
    return FileUtil.Exists(file) and tonumber(FileUtil.ReadAllText(file)) or 10000
end
local COUNT = spriteCount()
local CELL = 64
local HALF_W, HALF_H = 6.4, 3.6

local function roundedBox(x, y, half, radius)
    local qx, qy = math.abs(x) - (half - radius), math.abs(y) - (half - radius)
    local ox, oy = math.max(qx, 0), math.max(qy, 0)
    return math.sqrt(ox * ox + oy * oy) + math.min(math.max(qx, qy), 0) - radius
end

local SHAPES = {
    function(x, y) return 1 - math.sqrt(x * x + y * y) end,
    function(x, y) return 0.18 - math.abs(math.sqrt(x * x + y * y) - 0.72) end,
    function(x, y) return 1 - (math.abs(x) + math.abs(y)) end,
    function(x, y) return 0.25 - roundedBox(x, y, 0.62, 0.2) end,
}

-- One atlas, one sprite per shape, pivot in the middle, 100 pixels per unit.
local function makeSprites()
    local atlas = Assets.Texture2D(CELL * #SHAPES, CELL, "Shapes")
    atlas.filterMode = Assets.FilterMode.Bilinear
    for s = 1, #SHAPES do
        for y = 0, CELL - 1 do
            for x = 0, CELL - 1 do
                local u = ((x + 0.5) / CELL * 2 - 1) * 1.05
                local v = ((y + 0.5) / CELL * 2 - 1) * 1.05
                local coverage = math.max(0, math.min(1, SHAPES[s](u, v) * CELL * 0.5))
                local shade = 0.75 + 0.25 * (1 - v) * 0.5
                atlas:SetPixel((s - 1) * CELL + x, y, Color(shade, shade, shade, coverage))
            end
        end
    end
    atlas:Apply()
    local sprites = {}
    for s = 1, #SHAPES do
        sprites[s] = Assets.Sprite.Create(atlas, Rect((s - 1) * CELL, 0, CELL, CELL), Vector2(0.5, 0.5), 100)
    end
    return sprites
end

function main()
    local camera = Kiln.Engine.Rendering.Camera.main
    camera.orthographic = true
    camera.orthographicSize = HALF_H
    camera.backgroundColor = Color(0.1, 0.1, 0.12, 1)
    camera.transform.position = Vector3(0, 0, -10)

    local sprites = makeSprites()
    math.randomseed(11)
    local transforms, px, py, vx, vy = {}, {}, {}, {}, {}
    local scale = Vector3(0.32, 0.32, 1)
    for i = 1, COUNT do
        local renderer = GameObject("Sprite"):AddComponent("SpriteRenderer")
        renderer.sprite = sprites[(i - 1) % #sprites + 1]
        renderer.color = Color(0.5 + 0.5 * math.random(), 0.6, 1 - 0.5 * math.random(), 1)
        transforms[i] = renderer.transform
        transforms[i].localScale = scale
        px[i] = (math.random() * 2 - 1) * HALF_W
        py[i] = (math.random() * 2 - 1) * HALF_H
        local heading = math.random() * 2 * math.pi
        vx[i], vy[i] = math.cos(heading) * 2, math.sin(heading) * 2
    end

    local frames, drawCalls, started = 0, 0, 0
    local driver = Kiln.Lua.LuaBehaviour.CreateSingle(GameObject("Sprite bench"))
    driver.onUpdate = function()
        frames = frames + 1
        if frames == 1 then
            started = Time.realtimeSinceStartupAsDouble
        else
            drawCalls = drawCalls + Graphics.drawCalls
        end
        local dt = Time.deltaTime
        for i = 1, COUNT do
            local x, y = px[i] + vx[i] * dt, py[i] + vy[i] * dt
            if x < -HALF_W or x > HALF_W then vx[i] = -vx[i] end
            if y < -HALF_H or y > HALF_H then vy[i] = -vy[i] end
            px[i], py[i] = x, y
            transforms[i].localPosition = Vector3(x, y, 0)
        end
    end
    Kiln.Lua.LuaManager.onQuit = function()
        local seconds = math.max(Time.realtimeSinceStartupAsDouble - started, 1e-9)
        local measured = math.max(1, frames - 1)
        print(string.format("SpriteBench: %d sprites, %d frames in %.2f s: %.1f frames per second, %.2f draw calls per frame.",
            COUNT, measured, seconds, measured / seconds, drawCalls / measured))
    end
end
