/*
 * Holds the starter text of a new game as path and content pairs, which NewCommand writes out in
 * UTF-8 before it builds the bundles and annotations. The entries depend on one another by name:
 * Main.lua requires the view module, the view opens a template from a bundle built out of the
 * prefab source, and the editor settings point at the annotation folder. Nothing here checks those
 * links, so a renamed path, object or bundle must be changed in each text that mentions it.
 */
namespace Kiln.Tools.Commands.NewGame;

/// <summary>The text files of a new game folder, by path relative to it.</summary>
internal static class NewGameFiles
{
    /// <summary>
    /// NewCommand writes the annotations to this path, and .luarc.json takes its folder, "types",
    /// as the language server's library through GetDirectoryName. The .gitignore text spells
    /// "types/" out by hand, so moving the file to another folder means editing that entry too,
    /// while a new file name in the same folder needs no other change.
    /// </summary>
    public const string ApiFile = "types/kiln-api.lua";

    /// <summary>
    /// Paths use forward slashes and are converted when written. HelloView.lua looks up
    /// "Panel/Title" and "Panel/Button", which must match the object names in Hello.prefab.json,
    /// and its "hello.ubos" is the name of that source folder. MainBG.sprite.json has no image here
    /// because NewCommand draws the PNG beside it. In the raw strings the closing quotes set the
    /// indentation to strip, and the blank line before them gives each file its final newline. The
    /// .luarc.json text uses two dollar signs so that single braces stay literal JSON and only
    /// double braces insert a value.
    /// </summary>
    public static readonly IReadOnlyList<(string Path, string Text)> All =
    [
        ("Lua/src/Main.lua", """
            -- Entry point: the player runs this file, then calls main().
            local HelloView = require("game/HelloView.lua")

            function main()
                print("hello: main called")
                -- The splash (Assets/StreamingAssets/mainbg.ubos) covers the screen until the game is ready.
                coroutine.start(function()
                    coroutine.wait(0.5)
                    local splash = Kiln.Lua.LuaManager.GetRoot():Find("Canvas/MainBG")
                    if splash then
                        splash.gameObject:SetActive(false)
                    end
                    HelloView.Open()
                end)
            end

            """),
        ("Lua/src/game/HelloView.lua", """
            -- The game's first view. Its template "Hello" is in the bundle "hello.ubos", built from
            -- AssetSources/hello.ubos by `kiln bundle AssetSources Assets/StreamingAssets`.
            local UI = Kiln.UI

            -- State lives in the module table: a reload (--watch) replaces the functions and keeps it.
            local HelloView = { clicks = 0 }

            function HelloView.Open()
                local view = UI.UIView()
                view.name = "Hello"
                view.abPaths = { "hello.ubos" }
                view.layer = 1
                view.onInit = function()
                    local font = Kiln.Engine.Assets.Font.CreateDynamicFontFromOSFont("DejaVu Sans", 20)
                    for _, label in ipairs(view.gameObject:GetComponentsInChildren("Text", true)) do
                        label.font = font
                    end
                    HelloView.title = UI.UIUtil.FindCText(view.transform, "Panel/Title")
                    -- Through the module table, so that a reloaded onClick is the one called.
                    UI.UIUtil.FindCButton(view.transform, "Panel/Button").onClick:AddListener(function()
                        HelloView.onClick()
                    end)
                    HelloView.refresh()
                    print("hello: view opened")
                end
                view:Open()
                HelloView.view = view
            end

            function HelloView.onClick()
                HelloView.clicks = HelloView.clicks + 1
                HelloView.refresh()
            end

            function HelloView.refresh()
                if HelloView.title then
                    HelloView.title.text = "Hello from Kiln! Clicks: " .. HelloView.clicks
                end
            end

            -- Runs after a saved edit of this file was reloaded.
            function HelloView.onReload()
                HelloView.refresh()
            end

            return HelloView

            """),
        ("Assets/Layers.json", """
            {
              "8": "UIHide"
            }

            """),
        ("AssetSources/hello.ubos/Hello.prefab.json", """
            {"format": 1, "kind": "template", "objects": [
              {"name": "Hello", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}, "children": [
                {"name": "Panel", "rect": {"anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [420, 180]}, "components": [
                  {"type": "Image", "fields": {"color": [0.13, 0.16, 0.22, 0.95]}},
                  {"type": "VerticalLayoutGroup", "fields": {"padding": {"left": 20, "right": 20, "top": 24, "bottom": 24}, "spacing": 20, "childForceExpandHeight": false}}],
                 "children": [
                  {"name": "Title", "rect": {"sizeDelta": [380, 48]}, "components": [
                    {"type": "Text", "fields": {"text": "Hello from Kiln!", "fontSize": 24, "color": [1, 1, 1, 1], "alignment": "MiddleCenter"}},
                    {"type": "LayoutElement", "fields": {"preferredHeight": 48, "minHeight": 48}}]},
                  {"name": "Button", "rect": {"sizeDelta": [380, 44]}, "components": [
                    {"id": 1, "type": "Image", "fields": {"color": [1, 1, 1, 1]}},
                    {"type": "Button", "fields": {"targetGraphic": {"ref": 1}}},
                    {"type": "Kiln.ButtonScaleAnim", "fields": {"scale": 0.95}},
                    {"type": "LayoutElement", "fields": {"preferredHeight": 44, "minHeight": 44}}],
                   "children": [
                    {"name": "Text", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}, "components": [
                      {"type": "Text", "fields": {"text": "Click me", "fontSize": 18, "color": [0, 0, 0, 1], "alignment": "MiddleCenter", "raycastTarget": false}}]}]}]}]}]}

            """),
        ("AssetSources/mainbg.ubos/MainBG.sprite.json", """
            {
              "pivot": [0.5, 0.5],
              "pixelsPerUnit": 100,
              "filterMode": "Bilinear"
            }

            """),
        (".luarc.json", $$"""
            {
              "runtime.version": "Lua 5.4",
              "workspace.library": ["{{Path.GetDirectoryName(ApiFile)}}"],
              "workspace.ignoreDir": ["Assets", "AssetSources"],
              "diagnostics.globals": ["main"]
            }

            """),
        (".gitignore", """
            # Built by kiln bundle, kiln pack and kiln api; rebuilt from the sources.
            Assets/StreamingAssets/*.ubos
            Assets/StreamingAssets/.kiln-bundles.json
            Assets/StreamingAssets/data.uc
            Assets/StreamingAssets/data.uc.sig
            types/

            """),
    ];
}
