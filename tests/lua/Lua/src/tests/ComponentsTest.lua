-- Components added and found by type name, and a template's engine components carried by a bundle.
local T = require("Runner.lua")
local GameObject = Kiln.Engine.Objects.GameObject
local EngineObject = Kiln.Engine.Objects.EngineObject
local Color = Kiln.Engine.Mathematics.Color
local LoadManager = Kiln.Load.LoadManager
local CacheManager = Kiln.Asset.CacheManager
local tests = {}

function tests.short_and_full_names_name_one_type()
    local go = GameObject("named")
    local image = go:AddComponent("Image")
    T.equal(image, go:GetComponent("Kiln.Engine.UI.Image"), "found by its full name")
    T.equal(image, go:GetComponent("Image"), "found by its short name")
    T.equal(image, go.transform:GetComponent("Image"), "found from a component")
    T.equal(go.transform, go:GetComponent("RectTransform"), "adding a graphic gave a rectangle transform")
    T.equal(nil, go:GetComponent("Text"), "a kind the object lacks")
    EngineObject.DestroyImmediate(go)
end

function tests.an_unknown_name_is_an_error()
    local go = GameObject("unknown")
    T.fails(function() go:AddComponent("Imag") end, "Failed to add component 'Imag': no component type has that name.")
    T.fails(function() go:GetComponent("System.IO.File") end, "Failed to get component 'System.IO.File': no component type has that name.")
    T.fails(function() go:GetComponentsInChildren("Imag") end, "no component type has that name")
    T.fails(function() go:AddComponent(nil) end, "must name a component type")
    EngineObject.DestroyImmediate(go)
end

function tests.children_are_searched_with_inactive_ones_when_asked()
    local root = GameObject("root")
    local child, hidden = GameObject("child"), GameObject("hidden")
    child.transform:SetParent(root.transform)
    hidden.transform:SetParent(child.transform)
    local shown = child:AddComponent("Image")
    local off = hidden:AddComponent("Image")
    local text = hidden:AddComponent("Text")
    hidden:SetActive(false)

    T.equal(shown, root:GetComponentInChildren("Image"), "first image, depth first")
    T.equal(nil, root:GetComponentInChildren("Text"), "an inactive object is skipped")
    T.equal(text, root:GetComponentInChildren("Text", true), "unless asked")
    local active = root:GetComponentsInChildren("Image")
    T.equal(1, #active, "active images")
    local all = root.transform:GetComponentsInChildren("Kiln.Engine.UI.Image", true)
    T.equal(2, #all, "all images")
    T.equal(shown, all[1], "in depth-first order")
    T.equal(off, all[2], "the inactive one last")
    T.equal(0, #root:GetComponentsInChildren("Button", true), "none is an empty sequence")
    EngineObject.DestroyImmediate(root)
end

function tests.framework_components_go_by_their_script_names()
    local go = GameObject("framework")
    local behaviour = go:AddComponent("Kiln.Lua.LuaBehaviour")
    T.equal(behaviour, go:GetComponent("Kiln.Lua.LuaBehaviour"), "the same component")
    T.equal(behaviour, Kiln.Lua.LuaBehaviour.CreateSingle(go), "the framework's own factory finds it")
    EngineObject.DestroyImmediate(go)
end

local function loadPanel()
    local loaded = false
    LoadManager.LoadSingle("uitest.ubos", function() loaded = true end)
    while not loaded do coroutine.step(1) end
    T.truthy(CacheManager.HasObj("uitest.ubos"), "the bundle is cached")
    local panel = CacheManager.CloneGO("uitest.ubos/Panel")
    T.truthy(panel, "the template cloned")
    return panel
end

function tests.a_template_carries_its_engine_components()
    local panel = loadPanel()
    local sprite = CacheManager.GetSprite("uitest.ubos/Icon")
    T.truthy(sprite, "the bundle's sprite")

    local canvas = panel:GetComponent("Canvas")
    T.equal(12, canvas.sortingOrder, "canvas sorting order")
    T.equal(Kiln.Engine.UI.RenderMode.ScreenSpaceOverlay, canvas.renderMode, "render mode")
    T.equal(Kiln.Engine.UI.ScaleMode.ScaleWithScreenSize, panel:GetComponent("CanvasScaler").uiScaleMode, "scaler")
    T.equal(0.75, panel:GetComponent("CanvasGroup").alpha, "group alpha")

    local image = panel:GetComponentInChildren("Image")
    T.equal(sprite, image.sprite, "image sprite")
    T.equal(Color(1, 0, 0, 0.5), image.color, "image colour")
    T.equal(Kiln.Engine.UI.ImageType.Filled, image.type, "image type")
    T.equal(0.5, image.fillAmount, "fill amount")

    local text = panel.transform:Find("Label"):GetComponent("Text")
    T.equal("hello from a bundle", text.text, "text")
    T.equal(20, text.fontSize, "font size")
    T.equal(Color(0, 0, 1, 1), text.color, "text colour")
    T.equal(2, #panel:GetComponentsInChildren("Text", true), "texts with the inactive one")

    local renderer = panel:GetComponentInChildren("SpriteRenderer")
    T.equal(sprite, renderer.sprite, "renderer sprite")
    T.equal(3, renderer.sortingOrder, "renderer sorting order")
    T.truthy(renderer.flipX, "renderer flip")

    local button = panel:GetComponentInChildren("Button")
    T.equal(image, button.targetGraphic, "a reference inside the clone points into the clone")
    local again = CacheManager.CloneGO("uitest.ubos/Panel")
    T.truthy(again:GetComponentInChildren("Button").targetGraphic ~= image, "each clone has its own")
    EngineObject.DestroyImmediate(panel)
    EngineObject.DestroyImmediate(again)
end

return tests
