-- Rich text from scripts: links by expression and range, emojis from the emoji bundle, a failed call and a click.
local T = require("Runner.lua")
local UI = Kiln.Engine.UI
local TestInput = Kiln.Engine.Platform.TestInput
local Color = Kiln.Engine.Mathematics.Color
local Vector2 = System.Numerics.Vector2
local Vector3 = System.Numerics.Vector3
local tests = {}

local function waitFor(condition, what)
    for _ = 1, 120 do
        if condition() then return end
        coroutine.step(1)
    end
    T.truthy(condition(), what)
end

local function newText(name)
    if not UI.EventSystem.current then
        Kiln.Engine.Objects.GameObject("EventSystem"):AddComponent("EventSystem")
    end
    local canvas = UI.ControlFactory.CreateCanvas(name .. "-canvas", UI.RenderMode.ScreenSpaceOverlay, 200)
    local rect = UI.ControlFactory.CreateRect(name, canvas.transform, Vector2(400, 60), Vector2(0, 0))
    local text = rect.gameObject:AddComponent("Kiln.EText")
    text.font = Kiln.Engine.Assets.Font.CreateDynamicFontFromOSFont("DejaVu Sans", 16)
    text.fontSize = 16
    return text, canvas
end

function tests.link_descriptions_are_made_read_and_written_from_scripts()
    local data = ELinkData("[a-z]+", Color.blue, { id = 7 })
    T.equal(-1, data.start, "start default")
    T.equal(-1, data["end"], "end default")
    T.truthy(data.drawLine and data.interactable, "drawn and clickable by default")
    T.equal("[a-z]+", data.str, "expression")
    T.equal(7, data.obj.id, "the payload is the script's own value")
    data.start, data["end"], data.drawLine, data.interactable = 2, 4, false, false
    T.equal(4, data["end"], "end written")
    T.truthy(not data.drawLine and not data.interactable, "flags written")
end

function tests.emojis_and_links_show_and_a_click_on_a_link_reports_its_payload()
    local loaded = false
    Kiln.Load.LoadManager.LoadSingle("ui/icons/emoji.ubos", function() loaded = true end)
    waitFor(function() return loaded end, "the emoji bundle loaded")
    local text, canvas = newText("lua-rich")
    local clicked = {}
    text.OnLinkClick = function(index, obj) clicked[#clicked + 1] = index .. ":" .. obj end
    local errors = 0
    text.OnError = function() errors = errors + 1 end

    local fixed = ELinkData("", Color.red, "fixed")
    fixed.start, fixed["end"] = 0, 2
    text:SetEText("hey #03 look at [map]", { fixed, ELinkData("%[map%]", Color.blue, "bad"), ELinkData("\\[map\\]", Color.blue, "map") })
    T.equal("hey #03 look at [map]", text.sourceText, "source text")
    T.equal("hey\194\160///\194\160look\194\160at\194\160[map]", text.text, "the code replaced, spaces non-breaking")
    coroutine.step(2)
    local image = text.transform:Find("03")
    T.truthy(image, "an image named after the emoji")
    T.equal("03", image:GetComponent("Image").sprite.name, "its sprite")

    -- The last character of the link "[map]", by its place in the generated text.
    local verts = text.cachedTextGenerator.verts
    local n = (#verts - 4) / 4
    T.equal(21, n, "one quad per character")
    -- The vertex list reaches scripts as a sequence from 1: the quad of character i starts at 4 * i + 1.
    local last = verts[4 * (n - 1) + 1].position
    local right = verts[4 * (n - 1) + 2].position
    local world = text.transform:TransformPoint(Vector3((last.X + right.X) / 2, last.Y - 5, 0))
    TestInput.SetMousePosition(world.X, world.Y)
    coroutine.step(1)
    TestInput.SetMouseButton(0, true)
    coroutine.step(1)
    TestInput.SetMouseButton(0, false)
    coroutine.step(1)
    T.equal("2:map", table.concat(clicked, ","), "the third link was clicked")

    text:SetEText("broken", { ELinkData("([", Color.blue, nil) })
    T.equal(1, errors, "OnError called")
    T.equal("hey #03 look at [map]", text.sourceText, "the old text stays")
    text.sourceText = "written"
    T.equal("written", text.sourceText, "source text is writable")
    Kiln.Engine.Objects.EngineObject.Destroy(canvas.gameObject)
end

function tests.the_text_mesh_component_is_found_by_path()
    local root = Kiln.Engine.Objects.GameObject("lua-mesh-root")
    local child = Kiln.Engine.Objects.GameObject("Label")
    child.transform:SetParent(root.transform, false)
    local mesh = child:AddComponent("TextMesh")
    T.equal(mesh, Kiln.UI.UIUtil.FindCRichTextMesh(root.transform, "Label"), "found")
    T.equal(nil, Kiln.UI.UIUtil.FindCRichTextMesh(root.transform, "None"), "none for a missing path")
    Kiln.Engine.Objects.EngineObject.Destroy(root)
end

return tests
