-- The sample's presentation: a hero that idles and walks through state animation (its frames change on the
-- anims' timed events), the map blurred into a still behind the UI, and music on the music channel.
local GameObject = Kiln.Engine.Objects.GameObject
local Vector2 = System.Numerics.Vector2
local Vector3 = System.Numerics.Vector3
local H = Kiln.Base.EngineHelper
local LoadManager = Kiln.Load.LoadManager
local AudioManager = Kiln.Audio.AudioManager
local CameraManager = Kiln.Cam.CameraManager
local CacheManager = Kiln.Asset.CacheManager

local Presentation = {}

local HERO_BUNDLE = "hero.ubos"
local IDLE, WALK = 1, 2
local FRAMES = { [IDLE] = "Idle", [WALK] = "Walk" }
local MUSIC = 1

-- A clip of the hero's body: idle breathes (a slight stretch), walk hops.
local function clip(name, property, values)
    local c = Kiln.Engine.Assets.AnimationClip(name)
    c.wrapMode = Kiln.Engine.Assets.WrapMode.Once
    c:SetCurve("Body", property, H.CreateCurve(values))
    return c
end

local function makeHero()
    local hero = GameObject("Presentation Hero")
    hero.transform.position = Vector3(2.5, -2.8, 0)
    local body = H.CreateGO(hero.transform, "Body")
    local sprite = body:AddComponent("SpriteRenderer")
    sprite.sortingOrder = 5

    local player = hero:AddComponent("Animation")
    player.playAutomatically = false
    player:AddClip(clip("idle", "localScale.y", { 0, 1, 0, 0, 0.5, 1.06, 0, 0, 1, 1, 0, 0 }), "idle")
    player:AddClip(clip("walk", "localPosition.y", { 0, 0, 0, 0, 0.25, 0.15, 0, 0, 0.5, 0, 0, 0, 0.75, 0.15, 0, 0, 1, 0, 0, 0 }), "walk")

    local sa = hero:AddComponent("Kiln.StateAnim.StateAnim")
    sa:AddState2(IDLE, { "idle" })
    sa:AddState2(WALK, { "walk" })
    -- Four frame events per anim: event i shows frame i.
    for _, state in ipairs({ IDLE, WALK }) do
        sa:AddEvents(state, 0, { 0, 0, 1, 0.25, 2, 0.5, 3, 0.75 })
    end
    sa.onEvent = function(state, anim, event)
        sprite.sprite = CacheManager.GetSprite(HERO_BUNDLE .. "/" .. FRAMES[state] .. event)
    end
    -- Two breaths, then two steps to the right and back, over and over.
    local rounds = 0
    sa.onState = function(code, state)
        if code ~= 2 then return end
        rounds = rounds + 1
        if state == IDLE and rounds >= 2 then
            rounds = 0
            sa:Play(WALK)
            print("demo: hero walks")
        elseif state == WALK and rounds >= 2 then
            rounds = 0
            sa:Play(IDLE)
        else
            sa:Cross(state)
        end
    end
    sa:Play(IDLE)
    return hero, sa
end

-- The map, blurred, as frosted glass behind the panel: the raw image shows the part of the capture that lies
-- behind its own rectangle, and sits under everything else on the canvas.
local GLASS_X, GLASS_Y, GLASS_W, GLASS_H = 12, 12, 384, 224
local function blurredBackdrop()
    local canvas = Kiln.Lua.LuaManager.GetRoot():Find("Canvas")
    if not canvas then return end
    local backdrop = GameObject("Map Blur")
    local raw = backdrop:AddComponent("RawImage")
    backdrop.transform:SetParent(canvas, false)
    local rect = backdrop:GetComponent("RectTransform")
    rect.anchorMin = Vector2(0, 0)
    rect.anchorMax = Vector2(0, 0)
    rect.pivot = Vector2(0, 0)
    rect.anchoredPosition = Vector2(GLASS_X, GLASS_Y)
    rect.sizeDelta = Vector2(GLASS_W, GLASS_H)
    rect:SetAsFirstSibling()
    local screen = Kiln.Engine.Platform.Screen
    raw.uvRect = Kiln.Engine.Mathematics.Rect(GLASS_X / screen.width, GLASS_Y / screen.height, GLASS_W / screen.width, GLASS_H / screen.height)
    raw.raycastTarget = false
    CameraManager.CaptureMapBlur(raw)
    print("demo: map captured blurred", raw.texture.width, raw.texture.height)
    return raw
end

function Presentation.Start()
    LoadManager.Load("Presentation", { HERO_BUNDLE, AudioManager.GetMusicABPath(MUSIC) }, function()
        makeHero()
        print("demo: hero animated")
        AudioManager.PlayMusic(MUSIC)
        print("demo: music playing", AudioManager.Instance.musicClr.isPlaying)
    end)
    -- Once the splash is gone, the map (hero included) is captured behind the UI.
    coroutine.start(function()
        coroutine.wait(2)
        blurredBackdrop()
    end)
end

return Presentation
