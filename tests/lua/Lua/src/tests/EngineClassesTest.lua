-- The engine's rendering, asset, audio and UI classes used from scripts.
local T = require("Runner.lua")
local Assets = Kiln.Engine.Assets
local Rendering = Kiln.Engine.Rendering
local UI = Kiln.Engine.UI
local Color = Kiln.Engine.Mathematics.Color
local Rect = Kiln.Engine.Mathematics.Rect
local Vector2 = System.Numerics.Vector2
local EngineObject = Kiln.Engine.Objects.EngineObject
local tests = {}

function tests.a_material_keeps_its_colour_and_properties()
    local shader = Assets.Shader.Find("Unlit/Color")
    T.truthy(shader, "shader by name")
    local material = Assets.Material(shader)
    material.color = Color(1, 0.5, 0.25, 1)
    T.equal(Color(1, 0.5, 0.25, 1), material.color, "colour")
    material:SetFloat("_Cutoff", 0.75)
    T.equal(0.75, material:GetFloat("_Cutoff"), "float property")
    T.equal(material.color, material:GetColor("_Color"), "colour property by name")
    local copy = Assets.Material(material)
    T.equal(material.color, copy.color, "copied material")
    T.equal(shader, copy.shader, "copied shader")
end

function tests.a_sprite_of_a_texture_keeps_its_rect()
    local texture = Assets.Texture2D(64, 32, "sheet")
    T.equal(64, texture.width, "texture width")
    local sprite = Assets.Sprite.Create(texture, Rect(8, 4, 16, 12), Vector2(0.5, 0.5), 100)
    T.equal(Rect(8, 4, 16, 12), sprite.rect, "rect")
    T.equal(texture, sprite.texture, "texture")
    T.equal(100, sprite.pixelsPerUnit, "pixels per unit")
end

function tests.texts_images_and_their_enums()
    local canvas = UI.ControlFactory.CreateCanvas("classes-canvas")
    local font = Assets.Font.CreateDynamicFontFromOSFont("DejaVu Sans", 14)
    local text = UI.ControlFactory.CreateText("label", canvas.transform, font, "hello", Vector2(100, 20))
    text.text = "changed"
    text.alignment = UI.TextAnchor.MiddleCenter
    T.equal("changed", text.text, "text")
    T.equal(UI.TextAnchor.MiddleCenter, text.alignment, "alignment")
    local image = UI.ControlFactory.CreateImage("image", canvas.transform, Color.red, Vector2(10, 10))
    image.type = UI.ImageType.Filled
    image.fillAmount = 0.25
    T.equal(UI.ImageType.Filled, image.type, "image type")
    T.equal(0.25, image.fillAmount, "fill amount")
    T.equal(Color.red, image.color, "image colour")
    T.equal(canvas, image.canvas, "the graphic's canvas")
    EngineObject.DestroyImmediate(canvas.gameObject)
end

function tests.render_textures_and_curves()
    local target = Rendering.RenderTexture(128, 64, 24)
    T.equal(128, target.width, "width")
    T.equal(64, target.height, "height")
    local curve = Assets.AnimationCurve.Linear(0, 0, 2, 10)
    T.equal(5, curve:Evaluate(1), "linear curve halfway")
    curve:AddKey(Assets.Keyframe(3, 10))
    T.equal(3, curve.length, "keys")
end

function tests.meshes_and_sprites_hand_their_arrays_as_tables()
    local Vector3 = System.Numerics.Vector3
    local mesh = Assets.Mesh("quad")
    mesh.vertices = { Vector3(0, 0, 0), Vector3(2, 0, 0), Vector3(2, 1, 0), Vector3(0, 1, 0) }
    mesh.triangles = { 0, 1, 2, 0, 2, 3 }
    mesh:RecalculateBounds()
    T.equal(4, mesh.vertexCount, "vertex count")
    T.equal(6, #mesh.triangles, "indices")
    T.equal(Vector3(2, 1, 0), mesh.boundsSize, "bounds")
    T.equal(Vector3(2, 1, 0), mesh.vertices[3], "a vertex read back")
    local sprite = Assets.Sprite.Create(Assets.Texture2D(16, 16), Rect(0, 0, 16, 16), Vector2(0.5, 0.5))
    T.equal(4, #sprite.uv, "sprite corners")
end

return tests
