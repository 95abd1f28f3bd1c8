-- A character of the map: the hero's frames from "hero.ubos" on a body that a state animation moves. Three
-- states: idle breathes, walk hops, wave sways; each shows its four frames on the anim's timed events.
local GameObject = Kiln.Engine.Objects.GameObject
local Vector3 = System.Numerics.Vector3
local H = Kiln.Base.EngineHelper
local CacheManager = Kiln.Asset.CacheManager

local Hero = { IDLE = 1, WALK = 2, WAVE = 3, BUNDLE = "hero.ubos" }

local FRAMES = { [Hero.IDLE] = "Idle", [Hero.WALK] = "Walk", [Hero.WAVE] = "Idle" }

local function clip(name, property, values, wrap)
    local c = Kiln.Engine.Assets.AnimationClip(name)
    c.wrapMode = wrap
    c:SetCurve("Body", property, H.CreateCurve(values))
    return c
end

--- A character named `name` at `position` (Vector3), its frames tinted `tint`. Returns a table with the
--- object, its state animation and `Play(state)`; idle and walk go round, a wave goes back to idle.
function Hero.Create(name, position, tint)
    local go = GameObject(name)
    go.transform.position = position
    local body = H.CreateGO(go.transform, "Body")
    local sprite = body:AddComponent("SpriteRenderer")
    sprite.sortingOrder = 5
    sprite.color = tint

    local Wrap = Kiln.Engine.Assets.WrapMode
    local player = go:AddComponent("Animation")
    player.playAutomatically = false
    player:AddClip(clip("idle", "localScale.y", { 0, 1, 0, 0, 0.5, 1.06, 0, 0, 1, 1, 0, 0 }, Wrap.Once), "idle")
    player:AddClip(clip("walk", "localPosition.y", { 0, 0, 0, 0, 0.25, 0.15, 0, 0, 0.5, 0, 0, 0, 0.75, 0.15, 0, 0, 1, 0, 0, 0 }, Wrap.Once), "walk")
    player:AddClip(clip("wave", "localPosition.x", { 0, 0, 0, 0, 0.25, 0.12, 0, 0, 0.5, -0.12, 0, 0, 0.75, 0.12, 0, 0, 1, 0, 0, 0 }, Wrap.Once), "wave")

    local sa = go:AddComponent("Kiln.StateAnim.StateAnim")
    sa:AddState2(Hero.IDLE, { "idle" })
    sa:AddState2(Hero.WALK, { "walk" })
    sa:AddState2(Hero.WAVE, { "wave" })
    for _, state in ipairs({ Hero.IDLE, Hero.WALK, Hero.WAVE }) do
        sa:AddEvents(state, 0, { 0, 0, 1, 0.25, 2, 0.5, 3, 0.75 })
    end
    local character = { gameObject = go, transform = go.transform, anim = sa, state = Hero.IDLE }
    sa.onEvent = function(state, _, event)
        sprite.sprite = CacheManager.GetSprite(Hero.BUNDLE .. "/" .. FRAMES[state] .. event)
    end
    -- A finished wave goes back to idle; the looping states go round again.
    sa.onState = function(code, state)
        if code ~= 2 then return end
        if state == Hero.WAVE then
            character:Play(Hero.IDLE)
        else
            sa:Cross(state)
        end
    end
    function character:Play(state)
        if self.state ~= state or state == Hero.WAVE then
            self.state = state
            sa:Play(state)
        end
    end
    sa:Play(Hero.IDLE)
    return character
end

--- Walks `character` along `points` (Vector2 waypoints, the first where it stands) at `speed` units a second,
--- one move behaviour per leg; `onArrived` runs at the last point.
function Hero.Walk(character, points, speed, onArrived)
    local move = Kiln.TransformMove.Get(character.gameObject)
    local leg = 1
    local function nextLeg()
        leg = leg + 1
        local point = points[leg]
        if point == nil then
            character:Play(Hero.IDLE)
            if onArrived then onArrived() end
            return
        end
        local from = character.transform.position
        local to = Vector3(point.X, point.Y, 0)
        local distance = math.sqrt((to.X - from.X) ^ 2 + (to.Y - from.Y) ^ 2)
        move.onEnd = nextLeg
        move:ToPos(to, math.max(distance / speed, 0.01))
    end
    character:Play(Hero.WALK)
    nextLeg()
end

return Hero
