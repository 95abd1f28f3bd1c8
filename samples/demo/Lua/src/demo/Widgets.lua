-- The sample's widgets: a pager of icons flipped by two buttons, and a turning cube shown in the UI by a 3D
-- image view over a glowing backdrop. All art is drawn here, pixel by pixel.
local GameObject = Kiln.Engine.Objects.GameObject
local ControlFactory = Kiln.Engine.UI.ControlFactory
local Assets = Kiln.Engine.Assets
local Color = Kiln.Engine.Mathematics.Color
local Rect = Kiln.Engine.Mathematics.Rect
local Vector2 = System.Numerics.Vector2
local Vector3 = System.Numerics.Vector3

local Widgets = {}

local ICON = 32
local ICONS = 14

-- One icon per cell of a 4 × 4 atlas: a disc, a diamond, a ring or a square, each in its own hue.
local function drawIcons()
    local size = ICON * 4
    local atlas = Assets.Texture2D(size, size, "demo icons")
    for i = 0, 15 do
        local shape = i % 4
        local hue = i / 16
        local r = 0.5 + 0.5 * math.cos(6.283 * hue)
        local g = 0.5 + 0.5 * math.cos(6.283 * (hue - 0.33))
        local b = 0.5 + 0.5 * math.cos(6.283 * (hue - 0.67))
        local ox, oy = (i % 4) * ICON, math.floor(i / 4) * ICON
        for y = 0, ICON - 1 do
            for x = 0, ICON - 1 do
                local dx, dy = (x - 15.5) / 14, (y - 15.5) / 14
                local d = math.sqrt(dx * dx + dy * dy)
                local inside = (shape == 0 and d < 1) or (shape == 1 and math.abs(dx) + math.abs(dy) < 1)
                    or (shape == 2 and d < 1 and d > 0.55) or (shape == 3 and math.max(math.abs(dx), math.abs(dy)) < 0.8)
                local shade = inside and (1.1 - 0.4 * d) or 0
                atlas:SetPixel(ox + x, oy + y, inside and Color(r * shade, g * shade, b * shade, 1) or Color(0, 0, 0, 0))
            end
        end
    end
    atlas:Apply()
    local sprites = {}
    for i = 0, 15 do
        sprites[i + 1] = Assets.Sprite.Create(atlas, Rect((i % 4) * ICON, math.floor(i / 4) * ICON, ICON, ICON), Vector2(0.5, 0.5))
    end
    return sprites
end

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
    rect.anchorMin = Vector2(1, 0)
    rect.anchorMax = Vector2(1, 0)
    rect.anchoredPosition = Vector2(x, y)
end

-- Three rows of cells in pages of 2 × 3, side by side in the content; the first child is the template.
local function makePager(parent, font, sprites)
    local scroll = ControlFactory.CreateScrollView("Icon pager", parent, Vector2(156, 108), Vector2(156 * 3, 108))
    place(scroll.transform, -110, 300)
    scroll.vertical = false
    local template = ControlFactory.CreateImage("Template", scroll.content, Color.white, Vector2(44, 44))
    template.gameObject:SetActive(false)
    for cell = 0, ICONS - 1 do
        local page, slot = math.floor(cell / 6), cell % 6
        local icon = ControlFactory.CreateImage("Icon " .. cell, scroll.content, Color.white, Vector2(44, 44))
        icon.sprite = sprites[cell % #sprites + 1]
        local rect = icon.rectTransform
        rect.anchorMin = Vector2(0, 1)
        rect.anchorMax = Vector2(0, 1)
        rect.anchoredPosition = Vector2(page * 156 + (slot % 3) * 52 + 26, -((math.floor(slot / 3)) * 52 + 28))
    end
    local pager = scroll.gameObject:AddComponent("Kiln.UI.UIScrollRectPage")
    pager.row = 2
    pager.col = 3
    pager.ignore = 1
    pager.animTime = 0.35
    local label = ControlFactory.CreateText("Page", parent, font, "", Vector2(156, 24), 16)
    place(label.rectTransform, -110, 232)
    label.alignment = Kiln.Engine.UI.TextAnchor.MiddleCenter
    label.color = Color.white
    label.gameObject:AddComponent("Kiln.GradientC")
    pager.onChange = function()
        label.text = string.format("page %d of %d", pager.current + 1, pager.count)
    end
    local prev = ControlFactory.CreateButton("Prev", parent, font, "<", Vector2(32, 32))
    place(prev.transform, -206, 300)
    prev.onClick:AddListener(function() pager:Prev() end)
    local next = ControlFactory.CreateButton("Next", parent, font, ">", Vector2(32, 32))
    place(next.transform, -14, 300)
    next.onClick:AddListener(function() pager:Next() end)
    pager:SetPage(0)
    return pager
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

local function makeModelView(parent, layer)
    local backdrop = ControlFactory.CreateImage("Model backdrop", parent, Color.white, Vector2(200, 200))
    backdrop.sprite = drawBackdrop()
    place(backdrop.rectTransform, -110, 110)
    local frame = ControlFactory.CreateRect("Model view", parent, Vector2(150, 150))
    place(frame, -110, 110)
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

--- Builds the widgets on their own canvas in the lower right corner, once the splash is gone.
function Widgets.Start()
    coroutine.start(function()
        coroutine.wait(1.6)
        local font = Assets.Font.CreateDynamicFontFromOSFont("DejaVu Sans", 16)
        local canvas = ControlFactory.CreateCanvas("Widgets", Kiln.Engine.UI.RenderMode.ScreenSpaceOverlay, 20)
        local layer = Kiln.Engine.Objects.LayerMask.NameToLayer("UIModel")
        if layer < 0 then layer = 11 end
        local pager = makePager(canvas.transform, font, drawIcons())
        makeModelView(canvas.transform, layer)
        print("demo: widgets shown with", pager.count, "pages")
    end)
end

return Widgets
