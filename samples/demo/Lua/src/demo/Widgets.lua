-- The sample's model preview: a turning cube shown in the UI by a 3D image view over a glowing backdrop, as the
-- settings view shows it. All art is drawn here, pixel by pixel.
local GameObject = Kiln.Engine.Objects.GameObject
local ControlFactory = Kiln.Engine.UI.ControlFactory
local Assets = Kiln.Engine.Assets
local Color = Kiln.Engine.Mathematics.Color
local Rect = Kiln.Engine.Mathematics.Rect
local Vector2 = System.Numerics.Vector2
local Vector3 = System.Numerics.Vector3

local Widgets = {}


-- A warm radial glow fading into a dark blue panel.
local function drawBackdrop()
    local size = 64
    local texture = Assets.Texture2D(size, size, "demo backdrop")
    for y = 0, size - 1 do
        for x = 0, size - 1 do
            local dx, dy = (x - 31.5) / 32, (y - 31.5) / 32
            local t = math.max(0, 1 - math.sqrt(dx * dx + dy * dy))
            texture:SetPixel(x, y, Color(0.1 + 0.8 * t, 0.12 + 0.45 * t, 0.3 + 0.1 * t, 1))
        end
    end
    texture:Apply()
    return Assets.Sprite.Create(texture, Rect(0, 0, size, size), Vector2(0.5, 0.5))
end

local function place(rect, x, y)
    rect.anchorMin = Vector2(0.5, 0)
    rect.anchorMax = Vector2(0.5, 0)
    rect.anchoredPosition = Vector2(x, y)
end

-- A cube of six coloured faces, each an opaque quad, so depth sorts them.
local function makeCube(layer)
    local cube = GameObject("Demo cube")
    local faces = {
        { Vector3(0, 0, -0.5), Vector3(0, 0, 0), Color(0.9, 0.3, 0.2, 1) },
        { Vector3(0, 0, 0.5), Vector3(0, 180, 0), Color(0.2, 0.6, 0.9, 1) },
        { Vector3(-0.5, 0, 0), Vector3(0, 90, 0), Color(0.95, 0.8, 0.2, 1) },
        { Vector3(0.5, 0, 0), Vector3(0, -90, 0), Color(0.3, 0.8, 0.4, 1) },
        { Vector3(0, 0.5, 0), Vector3(90, 0, 0), Color(0.9, 0.9, 0.9, 1) },
        { Vector3(0, -0.5, 0), Vector3(-90, 0, 0), Color(0.5, 0.3, 0.7, 1) },
    }
    local mesh = Kiln.Base.EngineHelper.CreateRectMesh(Vector2(-0.5, -0.5), Vector2(0.5, 0.5), Vector2(0, 0), Vector2(1, 1))
    for i, face in ipairs(faces) do
        local go = GameObject("Face " .. i)
        go.transform:SetParent(cube.transform, false)
        go.transform.localPosition = face[1]
        go.transform.localEulerAngles = face[2]
        go:AddComponent("MeshFilter").sharedMesh = mesh
        local material = Assets.Material(Assets.Shader.Find("Unlit/Color"))
        material.color = face[3]
        go:AddComponent("MeshRenderer").sharedMaterial = material
    end
    cube.transform.localPosition = Vector3(0, 0, 2.4)
    local spin = Kiln.Tween.TITransformLocalEulerAngles.Create(cube.transform, Vector3(25, 0, 0), Vector3(25, 360, 0))
    spin.style = Kiln.Tween.TweenStyle.Loop
    Kiln.Tween.Tween.CreateSingle(cube):BeginQuick(spin, 6, nil)
    return cube
end

local function makeModelView(parent, layer, y)
    local backdrop = ControlFactory.CreateImage("Model backdrop", parent, Color.white, Vector2(200, 200))
    backdrop.sprite = drawBackdrop()
    place(backdrop.rectTransform, 0, y)
    local frame = ControlFactory.CreateRect("Model view", parent, Vector2(150, 150))
    place(frame, 0, y)
    frame.gameObject:AddComponent("RawImage")
    local view = frame.gameObject:AddComponent("Kiln.UI.UI3DImage")
    view:Show512(makeCube(layer), layer)
    view:SetBackGround(backdrop)
    view:UpdateBackGround()
    local light = backdrop.gameObject:AddComponent("Kiln.UIFlowLight")
    light.color = Color(1, 0.9, 0.6, 0.8)
    light.speed = 1.2
    light:SetShader()
    return view
end

--- Builds the preview at the bottom middle of `parent`, `y` pixels up; returns its 3D image view.
function Widgets.ModelView(parent, y)
    local layer = Kiln.Engine.Objects.LayerMask.NameToLayer("UIModel")
    if layer < 0 then layer = 11 end
    local view = makeModelView(parent, layer, y)
    print("demo: model preview shown")
    return view
end

return Widgets
