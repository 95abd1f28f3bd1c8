-- The sample's UI panel, built by name from scripts: a title, an input field and a button that copies what was
-- typed into the title.
local GameObject = Kiln.Engine.Objects.GameObject
local Vector2 = System.Numerics.Vector2
local Color = Kiln.Engine.Mathematics.Color
local UI = Kiln.Engine.UI

local Panel = {}

local GREETING = "Hello from Kiln"

local function rect(name, parent, width, height)
    local go = GameObject(name)
    local transform = go:AddComponent("RectTransform")
    transform:SetParent(parent, false)
    transform.sizeDelta = Vector2(width, height)
    return go, transform
end

local function stretch(transform, inset)
    transform.anchorMin = Vector2(0, 0)
    transform.anchorMax = Vector2(1, 1)
    transform.sizeDelta = Vector2(-2 * inset, -2 * inset)
    transform.anchoredPosition = Vector2(0, 0)
end

local function fixHeight(go, height)
    local element = go:AddComponent("LayoutElement")
    element.preferredHeight = height
    element.minHeight = height
end

local function text(name, parent, font, value, width, height, size)
    local go, transform = rect(name, parent, width, height)
    local label = go:AddComponent("Text")
    label.font = font
    label.fontSize = size
    label.text = value
    label.color = Color.black
    return label, transform
end

local function background(name, parent, width, height)
    local go, transform = rect(name, parent, width, height)
    local image = go:AddComponent("Image")
    image.color = Color.white
    return go, image, transform
end

local function inputField(parent, font)
    local go, image, transform = background("Name", parent, 328, 36)
    local field = go:AddComponent("InputField")
    field.targetGraphic = image
    local hint, hintRect = text("Placeholder", transform, font, "Type a greeting…", 328, 36, 16)
    stretch(hintRect, 4)
    hint.alignment = UI.TextAnchor.MiddleLeft
    hint.color = Color(0.5, 0.5, 0.5, 1)
    hint.raycastTarget = false
    local typed, typedRect = text("Text", transform, font, "", 328, 36, 16)
    stretch(typedRect, 4)
    typed.alignment = UI.TextAnchor.MiddleLeft
    typed.supportRichText = false
    typed.raycastTarget = false
    field.textComponent = typed
    field.placeholder = hint
    fixHeight(go, 36)
    return field
end

local function button(parent, font, onClick)
    local go, image, transform = background("Apply", parent, 328, 40)
    local apply = go:AddComponent("Button")
    apply.targetGraphic = image
    local label, labelRect = text("Text", transform, font, "Apply", 328, 40, 16)
    stretch(labelRect, 0)
    label.alignment = UI.TextAnchor.MiddleCenter
    label.raycastTarget = false
    apply.onClick:AddListener(onClick)
    fixHeight(go, 40)
    return apply
end

--- Builds the panel on a canvas of its own in the lower left corner; returns the panel's object.
function Panel.Build(font)
    local root = GameObject("Demo UI")
    root:AddComponent("RectTransform")
    local canvas = root:AddComponent("Canvas")
    canvas.renderMode = UI.RenderMode.ScreenSpaceOverlay
    canvas.sortingOrder = 10
    root:AddComponent("GraphicRaycaster")

    local panel, image, transform = background("Demo Panel", root.transform, 360, 200)
    image.color = Color(0.15, 0.18, 0.24, 0.92)
    transform.anchorMin = Vector2(0, 0)
    transform.anchorMax = Vector2(0, 0)
    transform.pivot = Vector2(0, 0)
    transform.anchoredPosition = Vector2(24, 24)
    local layout = panel:AddComponent("VerticalLayoutGroup")
    layout.padding = UI.RectOffset(16, 16, 16, 16)
    layout.spacing = 12
    layout.childForceExpandHeight = false

    local title = text("Title", transform, font, GREETING, 328, 40, 24)
    title.color = Color.white
    title.alignment = UI.TextAnchor.MiddleCenter
    fixHeight(title.gameObject, 40)
    local field = inputField(transform, font)
    button(transform, font, function()
        title.text = #field.text > 0 and field.text or GREETING
        print("demo: title set to", title.text)
    end)
    return panel
end

return Panel
