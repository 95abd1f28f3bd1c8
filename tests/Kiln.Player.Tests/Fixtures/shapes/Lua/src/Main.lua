-- A scene for the window tests: a graded backdrop of its own texture, then 240 discs of one atlas spread
-- around the view and a yellow disc in the middle, all drawn by the map camera.
local GameObject = Kiln.Engine.Objects.GameObject
local Assets = Kiln.Engine.Assets
local Color = Kiln.Engine.Mathematics.Color
local Rect = Kiln.Engine.Mathematics.Rect
local Vector2 = System.Numerics.Vector2
local Vector3 = System.Numerics.Vector3

local SHAPE_COUNT = 240

local function texture(w, h, name, colour)
    local t = Assets.Texture2D(w, h, name)
    t.filterMode = Assets.FilterMode.Bilinear
    for y = 0, h - 1 do
        for x = 0, w - 1 do
            t:SetPixel(x, y, colour(x, y))
        end
    end
    t:Apply()
    return Assets.Sprite.Create(t, Rect(0, 0, w, h), Vector2(0.5, 0.5), 100)
end

local function sprite(name, image, order, x, y, scale, tint)
    local renderer = GameObject(name):AddComponent("SpriteRenderer")
    renderer.sprite = image
    renderer.sortingOrder = order
    renderer.color = tint
    renderer.transform.position = Vector3(x, y, 0)
    renderer.transform.localScale = Vector3(scale, scale, 1)
end

function main()
    local camera = Kiln.Engine.Rendering.Camera.main
    camera.orthographic = true
    camera.orthographicSize = 3.6
    camera.transform.position = Vector3(0, 0, -10)

    -- 32 x 18 pixels at 100 per unit, stretched 40 times: the whole 12.8 x 7.2 view.
    local backdrop = texture(32, 18, "Backdrop", function(x, y) return Color(0.1 + x / 48, 0.1 + y / 30, 0.4, 1) end)
    sprite("Backdrop", backdrop, 0, 0, 0, 40, Color.white)
    local disc = texture(32, 32, "Disc", function(x, y)
        local dx, dy = (x + 0.5) / 16 - 1, (y + 0.5) / 16 - 1
        return Color(1, 1, 1, (dx * dx + dy * dy) <= 1 and 1 or 0)
    end)
    math.randomseed(7)
    for i = 1, SHAPE_COUNT do
        local x, y = (math.random() * 2 - 1) * 6, (math.random() * 2 - 1) * 3.4
        -- The middle stays clear for the player.
        if math.abs(x) < 1 and math.abs(y) < 1 then x = x + 2 end
        sprite("Shape " .. i, disc, 1, x, y, 1, Color(0.3, 0.7, 1, 1))
    end
    sprite("Player", disc, 2, 0, 0, 4, Color(1, 0.95, 0.4, 1))
end
