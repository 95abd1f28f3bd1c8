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

function tests.camera_properties_and_projection()
    local Vector3 = System.Numerics.Vector3
    local go = Kiln.Engine.Objects.GameObject("lua-camera")
    local camera = go:AddComponent("Kiln.Engine.Rendering.Camera")
    camera.orthographic = true
    camera.orthographicSize = 5
    camera.depth = 3
    camera.clearFlags = Rendering.CameraClearFlags.SolidColor
    camera.backgroundColor = Color.black
    go.transform.position = Vector3(0, 0, -10)
    T.equal(true, camera.orthographic, "orthographic")
    T.equal(5, camera.orthographicSize, "size")
    T.equal(3, camera.depth, "depth")
    T.equal(Rendering.CameraClearFlags.SolidColor, camera.clearFlags, "clear flags")
    local centre = camera:WorldToViewportPoint(Vector3(0, 0, 0))
    T.equal(0.5, centre.X, "viewport x of the point ahead")
    T.equal(0.5, centre.Y, "viewport y of the point ahead")
    T.equal(10, centre.Z, "distance ahead")
    local found = false
    for _, c in ipairs(Rendering.Camera.allCameras) do found = found or c == camera end
    T.truthy(found, "listed among all cameras")
    EngineObject.DestroyImmediate(go)
end

function tests.audio_sources_and_clips()
    local go = Kiln.Engine.Objects.GameObject("lua-audio")
    local source = go:AddComponent("Kiln.Engine.Audio.AudioSource")
    source.volume = 0.25
    T.equal(0.25, source.volume, "volume")
    source.volume = 3
    T.equal(1, source.volume, "volume is at most 1")
    local clip = Assets.AudioClip.Create("tone", 4800, 1, 48000)
    T.truthy(clip:SetData({ 0.5, -0.5, 0.25 }, 0), "samples set from a table")
    T.truthy(math.abs(clip.Length - 0.1) < 1e-6, "length in seconds: " .. clip.Length)
    source.clip = clip
    source.loop = true
    source:Play()
    T.truthy(source.isPlaying, "playing")
    source:Stop()
    T.equal(clip, source.clip, "clip")
    EngineObject.DestroyImmediate(go)
end

return tests
