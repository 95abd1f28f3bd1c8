using System.Text;
using Kiln.Desktop.Rendering;
using Kiln.Engine.Assets;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Loop;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;

namespace Kiln.Player.Tests;

/// <summary>
/// Views opened from Lua in the player's window, drawn and read back: a grey backdrop (layer -1), a magenta view
/// (layer 0, may be hidden), a red view (layer 1) and a green one (layer 2, hides what may be hidden beneath it)
/// that overlaps the red one. They are opened top first, so that each lower one finishes loading later.
/// </summary>
public sealed class ViewScreenshotTests : IDisposable
{
    private const string Bundle = "layers.ubos";
    private readonly string root = Directory.CreateTempSubdirectory("kiln-view-shot-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    // A view's template: one image of the colour, centred at (x, y) pixels off the screen's centre; full screen without a size.
    private static string Template(string name, float[] color, float x = 0, float y = 0, float w = 0, float h = 0)
    {
        var rgba = string.Join(", ", color);
        var rect = w == 0
            ? """{"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}"""
            : $$"""{"anchoredPosition": [{{x}}, {{y}}], "sizeDelta": [{{w}}, {{h}}]}""";
        return $$$"""
            {"format": 1, "kind": "template", "objects": [
              {"name": "{{{name}}}", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}, "children": [
                {"name": "Fill", "rect": {{{rect}}}, "components": [{"type": "Image", "fields": {"color": [{{{rgba}}}]}}]}]}]}
            """;
    }

    private const string Script = """
        local UI = Kiln.UI

        local function open(name, layer, setup)
            local view = UI.UIView()
            view.name = name
            view.abPaths = { "layers.ubos" }
            view.layer = layer
            if setup then setup(view) end
            view:Open()
            return view
        end

        function main()
            local high = open("High", 2, function(v) v.hidePrev = true end)
            local low = open("Low", 1)
            local gone = open("Gone", 0, function(v) v.canHide = true end)
            local back = open("Backdrop", -1)
            coroutine.start(function()
                while not (high.has and low.has and gone.has and back.has) do coroutine.step(1) end
                print(string.format("views: %d %d %d %d", back.status, gone.status, low.status, high.status))
            end)
        end
        """;

    private Kiln.Player.GameFolder Game()
    {
        var folder = Path.Combine(root, "game");
        var stream = Path.Combine(folder, "Assets", "StreamingAssets");
        var scripts = Path.Combine(folder, "Lua", "src");
        Directory.CreateDirectory(stream);
        Directory.CreateDirectory(scripts);
        File.WriteAllText(Path.Combine(scripts, "Main.lua"), Script);
        var writer = new BundleWriter(Bundle);
        foreach (var (name, json) in new[]
        {
            ("Backdrop", Template("Backdrop", [0.5f, 0.5f, 0.5f, 1])),
            ("Gone", Template("Gone", [1, 0, 1, 1], -480, 0, 200, 200)),
            ("Low", Template("Low", [1, 0, 0, 1], -40, 0, 600, 400)),
            ("High", Template("High", [0, 1, 0, 1], 200, 0, 400, 200)),
        })
        {
            writer.AddFile(name + ".prefab.json", Encoding.UTF8.GetBytes(json));
            writer.AddAsset(name, BundleFormat.TemplateType, name + ".prefab.json");
        }
        File.WriteAllBytes(Path.Combine(stream, Bundle), writer.ToArray());
        return new Kiln.Player.GameFolder(folder);
    }

    [GlFact(needsDisplay: true)]
    public void The_window_shows_the_higher_layer_over_the_lower_and_nothing_of_a_hidden_view()
    {
        var game = Game();
        var shot = Path.Combine(root, "views.png");
        string? statuses = null;
        var settled = false;
        void OnLine(string message, string stackTrace, LogType type)
        {
            if (message.StartsWith("views: ", StringComparison.Ordinal))
                statuses = message;
        }
        // The image of the first frame drawn wholly after every view reached its state; the run ends with it.
        void Capture()
        {
            if (settled && !File.Exists(shot))
            {
                Screenshot.Write(Graphics.device, shot);
                Application.Quit();
            }
            settled |= statuses is not null;
        }
        var options = PlayerOptions.Parse([game.Root, "--frames", "3000", "--persistent", Path.Combine(root, "p")]);
        int code;
        Log.MessageReceived += OnLine;
        try
        {
            code = Program.Run(options, game, _ => FrameLoop.Render.Add(Capture));
        }
        finally
        {
            Log.MessageReceived -= OnLine;
        }

        Assert.Equal(0, code);
        // Backdrop and the red and green views open (2), the magenta one hidden (3) by the green one above it.
        Assert.Equal("views: 2 3 2 2", statuses);
        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(shot)));
        Assert.Equal((PlayerRun.WindowWidth, PlayerRun.WindowHeight), (image.width, image.height));
        Color32 grey = new(128, 128, 128, 255), red = new(255, 0, 0, 255), green = new(0, 255, 0, 255);
        var expected = new (int X, int Y, Color32 Colour, string What)[]
        {
            (160, 360, grey, "where the hidden magenta view would be"),
            (160, 650, grey, "the backdrop alone"),
            (400, 360, red, "the red view alone"),
            (770, 360, green, "the green view over the red one"),
            (970, 360, green, "the green view alone"),
            (770, 500, red, "the red view above the green one's edge"),
        };
        foreach (var (x, y, colour, what) in expected)
        {
            var seen = (Color32)image.GetPixel(x, y);
            Assert.True(Near(seen, colour), $"{what} at ({x}, {y}): {seen}, expected {colour}");
        }
    }

    private static bool Near(Color32 a, Color32 b) =>
        Math.Abs(a.r - b.r) <= 2 && Math.Abs(a.g - b.g) <= 2 && Math.Abs(a.b - b.b) <= 2;
}
