-- Paging, layout and placement widgets and the scripted mesh effects, as scripts reach them.
local T = require("Runner.lua")
local GameObject = Kiln.Engine.Objects.GameObject
local EngineObject = Kiln.Engine.Objects.EngineObject
local ControlFactory = Kiln.Engine.UI.ControlFactory
local Color = Kiln.Engine.Mathematics.Color
local Rect = Kiln.Engine.Mathematics.Rect
local Vector2 = System.Numerics.Vector2
local Vector3 = System.Numerics.Vector3
local tests = {}

local function near(a, b) return math.abs(a - b) < 1e-3 end

local function canvas(name)
    return ControlFactory.CreateCanvas(name)
end

function tests.a_pager_counts_pages_and_moves_page_by_page()
    local root = canvas("lua-pager")
    local scroll = ControlFactory.CreateScrollView("Pages", root.transform, Vector2(300, 200), Vector2(900, 200))
    scroll.vertical = false
    ControlFactory.CreateRect("Template", scroll.content, Vector2(100, 100))
    for cell = 0, 12 do
        local page, slot = math.floor(cell / 6), cell % 6
        local rect = ControlFactory.CreateRect("Cell", scroll.content, Vector2(100, 100))
        rect.anchorMin = Vector2(0, 1)
        rect.anchorMax = Vector2(0, 1)
        rect.anchoredPosition = Vector2(page * 300 + (slot % 3) * 100 + 50, -(math.floor(slot / 3) * 100 + 50))
    end
    local pager = scroll.gameObject:AddComponent("Kiln.UI.UIScrollRectPage")
    pager.row = 2
    pager.col = 3
    pager.ignore = 1
    pager.animTime = 0.1
    local changes = {}
    pager.onChange = function() changes[#changes + 1] = pager.current end
    coroutine.step(1)
    T.equal(3, pager.count, "pages")
    T.equal(6, pager.size, "cells per page")
    T.equal(1, pager:CellToPage(scroll.content:GetChild(7)), "cell 7")
    T.truthy(pager.isHead and not pager.isTail, "at the head")
    pager:Next()
    coroutine.wait(0.2)
    coroutine.step(2)
    T.truthy(near(0.5, scroll.horizontalNormalizedPosition), "page 1 reached")
    pager:ToPage(9)
    T.truthy(pager.isTail, "at the tail")
    pager:Prev()
    pager:SetPage(0)
    T.equal(0, scroll.horizontalNormalizedPosition, "page 0 at once")
    pager:SetPageByCell(scroll.content:GetChild(8))
    T.equal("1,2,1,0,1", table.concat(changes, ","), "changes")
    T.fails(function() return pager.onChange end, "onChange")
    EngineObject.DestroyImmediate(root.gameObject)
end

function tests.a_3d_image_shows_a_model_through_its_own_camera()
    local root = canvas("lua-3d")
    local view = ControlFactory.CreateRect("Model view", root.transform, Vector2(100, 100))
    view.gameObject:AddComponent("RawImage")
    local image = view.gameObject:AddComponent("Kiln.UI.UI3DImage")
    Kiln.UI.UI3DImage.SetDistance(25)
    local model = GameObject("model")
    image:Show512(model, 10)
    T.equal(512, image:GetCamera().targetTexture.width, "512")
    image:Show1024(model, 10)
    T.equal(1024, image:GetCamera().targetTexture.height, "1024")
    image:Show(model, 256, 10)
    T.equal(25, image:GetCamera().farClipPlane, "distance")
    T.truthy(image:GetCPE() ~= nil, "camera perspective")
    T.equal(10, model.layer, "model layer")
    local bg = ControlFactory.CreateImage("bg", root.transform, Color.white, Vector2(400, 400))
    bg.sprite = Kiln.Engine.Assets.Sprite.Create(Kiln.Engine.Assets.Texture2D(8, 8), Rect(0, 0, 8, 8), Vector2(0.5, 0.5))
    image:SetBackGround(bg)
    image:UpdateBackGround()
    T.truthy(image:GetCamera().transform:Find("BackGround") ~= nil, "background quad")
    Kiln.UI.UI3DImage.SetDistance(20)
    EngineObject.DestroyImmediate(root.gameObject)
end

function tests.culling_and_following_place_ui_elements()
    local root = canvas("lua-place")
    local list = ControlFactory.CreateRect("List", root.transform, Vector2(300, 200))
    local entry = ControlFactory.CreateRect("Entry", list, Vector2(100, 50))
    ControlFactory.CreateRect("Icon", entry, Vector2(10, 10))
    local culling = entry.gameObject:AddComponent("Kiln.UI.UICulling")
    T.truthy(culling.isVisable, "visible")
    entry.anchoredPosition = Vector2(0, 500)
    coroutine.step(2)
    T.equal(false, culling.isVisable, "culled")
    T.equal(false, entry:GetChild(0).gameObject.activeSelf, "children off")
    T.fails(function() culling.isVisable = true end, "isVisable")

    local plate = ControlFactory.CreateRect("Plate", root.transform, Vector2(80, 20))
    local follow = plate.gameObject:AddComponent("Kiln.UI.UIFollow")
    local cam = Kiln.Cam.CameraManager.GetMapCameraTF()
    local hero = GameObject("hero").transform
    hero.position = cam.position + cam.forward * 10
    follow:SetTarget(hero, Vector3(1, 2, 0))
    coroutine.step(2)
    local expected = Kiln.UI.UIManager.ScreenPointToRootUIPoint(Kiln.Cam.CameraManager.WorldPointToScreenPoint(hero.position + Vector3(1, 2, 0)))
    T.truthy(near(expected.X, plate.anchoredPosition.X) and near(expected.Y, plate.anchoredPosition.Y), "over the hero")
    EngineObject.DestroyImmediate(hero.gameObject)
    EngineObject.DestroyImmediate(root.gameObject)
end

function tests.a_layout_group_lines_up_children_by_their_elements()
    local row = GameObject("lua-row")
    local group = row:AddComponent("Kiln.TFLayoutGroup")
    group.dir = Vector3(1, 0, 0)
    group.size = Vector3(2, 0, 0)
    T.equal(2, group.childAlignment, "centre by default")
    group.childAlignment = 0
    local sized = GameObject("sized")
    sized.transform:SetParent(row.transform, false)
    local element = sized:AddComponent("Kiln.TFLayoutEnement")
    element.size = Vector3(4, 0, 0)
    element.offset = Vector3(0, 1, 0)
    T.equal(Vector3(4, 0, 0), element:GetSize(), "size")
    T.equal(Vector3(0, 1, 0), element:GetOffset(), "offset")
    local plain = GameObject("plain")
    plain.transform:SetParent(row.transform, false)
    Kiln.TFLayoutGroup.TryUpdate(row.transform)
    T.equal(Vector3(2, 1, 0), sized.transform.localPosition, "first")
    T.equal(Vector3(5, 0, 0), plain.transform.localPosition, "second")
    group.childAlignment = 2
    group:LocalUpdate()
    T.equal(Vector3(-1, 1, 0), sized.transform.localPosition, "centred")
    element.size = Vector3(6, 0, 0)
    group:LocalUpdate()
    T.equal(Vector3(3, 0, 0), plain.transform.localPosition, "a new size is seen")

    local label = GameObject("lua-label")
    local mesh = label:AddComponent("TextMesh")
    mesh.font = Kiln.Engine.Assets.Font.CreateDynamicFontFromOSFont("DejaVu Sans", 20)
    mesh.text = "Lv 9"
    local measured = label:AddComponent("Kiln.TFLayoutEnementText")
    T.truthy(measured:GetSize().X > 0, "text measured")
    T.equal(Vector3(0, 0, 0), label:AddComponent("Kiln.TFLayoutEnementBase"):GetOffset(), "base offset")
    EngineObject.DestroyImmediate(row)
    EngineObject.DestroyImmediate(label)
end

function tests.a_cutout_and_a_flow_light_are_set_from_scripts()
    local root = canvas("lua-effects")
    local rect = ControlFactory.CreateRect("Cutout", root.transform, Vector2(400, 300))
    local cutout = rect.gameObject:AddComponent("Kiln.CutoutImage")
    T.equal(Rect(-50, -50, 100, 100), cutout.inRect, "default hole")
    cutout:SetInRect(Vector2(10, 0), Vector2(20, 40))
    T.equal(Rect(0, -20, 20, 40), cutout.inRect, "set hole")
    cutout.inRect = Rect(-50, -50, 100, 100)
    -- The canvas takes the screen's size on its first frame.
    coroutine.step(1)
    local Screen = Kiln.Engine.Platform.Screen
    local centre = Vector2(Screen.width / 2, Screen.height / 2)
    T.equal(false, cutout:IsRaycastLocationValid(centre, nil), "the hole passes")
    T.equal(true, cutout:IsRaycastLocationValid(centre + Vector2(60, 0), nil), "the image takes")

    local image = ControlFactory.CreateImage("Shiny", root.transform, Color.white, Vector2(100, 100))
    image.sprite = Kiln.Engine.Assets.Sprite.Create(Kiln.Engine.Assets.Texture2D(8, 8), Rect(0, 0, 8, 8), Vector2(0.5, 0.5))
    local light = image.gameObject:AddComponent("Kiln.UIFlowLight")
    light.color = Color(1, 1, 0, 1)
    light.speed = 3
    light.lengthlitandlar = 0.01
    light.slope = 0.5
    light.power = 2
    light.largeWidth = 0.004
    light.littleWidth = 0.003
    light:SetShader()
    T.equal("ZaduZoraro/UIFlowLight", image.material.shader.name, "shader")
    T.equal(3, image.material:GetFloat("_MoveSpeed"), "speed")
    T.truthy(near(0.003, image.material:GetFloat("_LittleWidth")), "little width")
    EngineObject.DestroyImmediate(root.gameObject)
end

return tests
