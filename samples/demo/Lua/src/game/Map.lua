-- The map scene, loaded through the scene manager with the hero's bundle: a meadow with a pond and a rock,
-- walkable around them on a navigation map. A click on the map walks the player's character there along a
-- path; the map camera follows it; the other players walk where the server says they are.
local GameObject = Kiln.Engine.Objects.GameObject
local Assets = Kiln.Engine.Assets
local Color = Kiln.Engine.Mathematics.Color
local Rect = Kiln.Engine.Mathematics.Rect
local Vector2 = System.Numerics.Vector2
local Vector3 = System.Numerics.Vector3
local Input = Kiln.Engine.Platform.Input
local Nav2D = GameCore.Nav2D
local EventManager = Kiln.Event.EventManager
local SceneManager = Kiln.Load.SceneManager
local Hero = require("game/Hero.lua")

local Map = { SCENE = "Map", others = {} }

local WIDTH, HEIGHT = 24, 14
local POND = { 9, 5.5, 12, 8.5 }
local ROCK = { 16, 3, 18, 7 }
local PIXELS_PER_UNIT = 4
local SPEED = 3

local function box(b)
    return { Vector2(b[1], b[2]), Vector2(b[3], b[2]), Vector2(b[3], b[4]), Vector2(b[1], b[4]) }
end

local function inside(b, x, y)
    return x >= b[1] and x <= b[3] and y >= b[2] and y <= b[4]
end

-- The ground, drawn pixel by pixel: grass in two shades, the pond and the rock.
local function ground()
    local w, h = WIDTH * PIXELS_PER_UNIT, HEIGHT * PIXELS_PER_UNIT
    local texture = Assets.Texture2D(w, h, "Meadow")
    texture.filterMode = Assets.FilterMode.Point
    for py = 0, h - 1 do
        for px = 0, w - 1 do
            local x, y = (px + 0.5) / PIXELS_PER_UNIT, (py + 0.5) / PIXELS_PER_UNIT
            local colour
            if inside(POND, x, y) then
                colour = Color(0.2, 0.4, 0.85, 1)
            elseif inside(ROCK, x, y) then
                colour = Color(0.45, 0.42, 0.4, 1)
            elseif (math.floor(x) + math.floor(y)) % 2 == 0 then
                colour = Color(0.3, 0.62, 0.28, 1)
            else
                colour = Color(0.26, 0.55, 0.25, 1)
            end
            texture:SetPixel(px, py, colour)
        end
    end
    texture:Apply()
    local go = GameObject("Map")
    go.transform.position = Vector3(WIDTH / 2, HEIGHT / 2, 1)
    local renderer = go:AddComponent("SpriteRenderer")
    renderer.sprite = Assets.Sprite.Create(texture, Rect(0, 0, w, h), Vector2(0.5, 0.5), PIXELS_PER_UNIT)
    renderer.sortingOrder = -10
    return go
end

local function camera()
    return Kiln.Engine.Rendering.Camera.main
end

local function pointerOnMap()
    local mouse = Input.mousePosition
    local world = camera():ScreenToWorldPoint(Vector3(mouse.X, mouse.Y, 10))
    return Vector2(world.X, world.Y)
end

local function overUI()
    local events = Kiln.Engine.UI.EventSystem.current
    return events ~= nil and events:IsPointerOverGameObject()
end

--- Walks the player's character to `target` (Vector2), around the pond and the rock.
function Map.WalkTo(target)
    local here = Map.hero.transform.position
    Nav2D.FindPathCloser(Vector2(here.X, here.Y), target, function(path, found)
        if not found then
            print("demo: no path to", tostring(target))
            return
        end
        print("demo: path of", #path, "points")
        Hero.Walk(Map.hero, path, SPEED, function()
            local at = Map.hero.transform.position
            print(string.format("demo: hero arrived on the map at %.1f, %.1f", at.X, at.Y))
            Map.hero:Play(Hero.WAVE)
            if Map.onArrived then Map.onArrived(at.X, at.Y) end
        end)
    end)
end

--- Another player is at x, y: it appears there the first time, then walks there.
function Map.Place(id, x, y)
    if not Map.ready then return end
    local other = Map.others[id]
    if other == nil then
        other = Hero.Create("Player " .. id, Vector3(x, y, 0), Color(0.7, 0.85, 1, 1))
        Map.others[id] = other
        print("demo: player", id, "appeared on the map")
        return
    end
    local from = other.transform.position
    Hero.Walk(other, { Vector2(from.X, from.Y), Vector2(x, y) }, SPEED * 2)
end

local function build()
    ground()
    local nav = GameObject("Map navigation")
    Nav2D.SetMain(nav, box({ 0, 0, WIDTH, HEIGHT }))
    Nav2D.SetBlock(nav, box(POND))
    Nav2D.SetBlock(nav, box(ROCK))
    Nav2D.Build()

    Map.hero = Hero.Create("Map Hero", Vector3(8, 5, 0), Color.white)
    -- The map camera keeps the hero in the middle of the view.
    local follow = Kiln.TransformFollow.CreateSingle(camera().gameObject)
    follow:Bind(Map.hero.transform, Vector3(0, 0, -10), false)

    local clicks = Kiln.Lua.LuaBehaviour.CreateSingle(GameObject("Map input"))
    clicks.onUpdate = function()
        if Input.GetMouseButtonDown(0) and not overUI() then
            Map.WalkTo(pointerOnMap())
        end
    end
    Map.ready = true
    print("demo: map ready")
end

--- Loads the map scene: the hero's bundle as the scene's load group, then the map once it is ready.
function Map.Enter()
    EventManager.Add2("SCENE_ON_READY", function(_, scene)
        if scene == Map.SCENE and not Map.ready then build() end
    end)
    SceneManager.AddPaths({ Hero.BUNDLE })
    SceneManager.LoadByName(Map.SCENE, nil)
end

return Map
