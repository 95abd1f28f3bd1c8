/*
 * Checks loading by path from a real Assets/Resources folder, which the constructor fills in a
 * temporary place before it starts a headless host on it. Tests then load through the static
 * Resources class and compare the results, and the errors list shows which error lines were
 * logged. A missing resource gives null without an error, while an unsafe path or a broken file
 * gives null and one error line.
 */
using System.Text;
using Kiln.Engine.Assets;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Tests.Assets.Bundles;

namespace Kiln.Engine.Tests.Assets;

public sealed class ResourcesTests : IDisposable
{
    private readonly TempFolder temp = new();

    private string game => temp.Path;
    private readonly HeadlessHost host;
    private readonly List<string> errors = [];

    public ResourcesTests()
    {
        var resources = Path.Combine(game, "Assets", "Resources");
        Directory.CreateDirectory(Path.Combine(resources, "ui"));
        File.WriteAllBytes(Path.Combine(resources, "ui", "icon.png"), TestBundle.Png(4, 2));
        // The pivot is a fraction of the image, so [0.5, 0] on 4 x 2 pixels becomes (2, 0).
        File.WriteAllText(Path.Combine(resources, "ui", "icon.sprite.json"), """{"pivot": [0.5, 0], "pixelsPerUnit": 2}""");
        File.WriteAllText(Path.Combine(resources, "notes.txt"), "hello");
        File.WriteAllText(Path.Combine(resources, "skin.mat.json"), """{"shader": "Unlit/Texture", "textures": {"_MainTex": "ui/icon"}}""");
        File.WriteAllText(Path.Combine(resources, "hero.prefab.json"), """
            {"format": 1, "kind": "template", "objects": [{"id": 1, "name": "Hero", "children": [{"id": 2, "name": "Hand"}]}]}
            """);
        // The file exists one level above Resources, so a null for "../outside" cannot be put down
        // to a missing file.
        File.WriteAllText(Path.Combine(game, "Assets", "outside.txt"), "secret");
        // A machine may have no .ttf font; body.ttf is then not written and the font check in the
        // test is skipped.
        var font = SystemFonts.Entries.FirstOrDefault(e => e.Path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase));
        if (font is not null)
        {
            File.Copy(font.Path, Path.Combine(resources, "body.ttf"));
        }
        host = new HeadlessHost(new EngineOptions { DataPath = Path.Combine(game, "Assets") });
        // The handler is attached once the host exists, so errors logged while it starts are not
        // counted.
        Log.MessageReceived += (message, _, type) =>
        {
            if (type == LogType.Error)
            {
                errors.Add(message);
            }
        };
    }

    public void Dispose()
    {
        // The host goes first, because its data path lies in the folder that is deleted next.
        host.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void EachKindLoadsByPathWithoutExtensionAndIsKept()
    {
        var texture = Resources.LoadTexture("ui/icon");
        Assert.NotNull(texture);
        Assert.Equal((4, 2), (texture.width, texture.height));
        // Both ways of loading must return the one kept instance, not a second texture read from
        // the same file.
        Assert.Same(texture, Resources.Load<Texture2D>("ui/icon"));

        var sprite = Resources.LoadSprite("ui/icon")!;
        Assert.Same(texture, sprite.texture);
        Assert.Equal(new System.Numerics.Vector2(2, 0), sprite.pivot); // in pixels of the 4 x 2 image
        Assert.Equal(2f, sprite.pixelsPerUnit);

        Assert.Equal("hello", Resources.LoadText("notes")!.text);
        // The material names its texture by resource path, so it gets the kept instance as well.
        Assert.Same(texture, Resources.LoadMaterial("skin")!.mainTexture);

        var hero = Resources.LoadTemplate("hero")!;
        Assert.Equal("Hero", hero.name);
        Assert.Equal("Hand", hero.transform.GetChild(0).name);
        // The path also has a sprite description beside the image; without a type the load gives
        // the texture.
        Assert.IsType<Texture2D>(Resources.Load("ui/icon"));

        if (File.Exists(Path.Combine(Resources.path, "body.ttf")))
        {
            Assert.True(Resources.LoadFont("body")!.lineHeight > 0f);
        }
        Assert.Null(Resources.LoadFont("missing"));
        // notes exists, but only as text, so asking for a texture finds nothing and logs nothing.
        Assert.Null(Resources.LoadTexture("notes"));
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("ui/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("ui\\icon")]
    [InlineData("ui//icon")]
    [InlineData("")]
    public void UnsafePathsAreRefusedWithTheLoadManagersLine(string path)
    {
        Assert.Null(Resources.LoadText(path));
        // Exactly one line is expected, with the path as it was given.
        Assert.Equal([$"Unsafe Path:{path}"], errors);
    }

    [Fact]
    public void ABrokenFileIsAnErrorAndLoadsNothing()
    {
        // The file is written after the host has started, so it must be looked up on disk at the
        // time of the load.
        File.WriteAllBytes(Path.Combine(Resources.path, "broken.png"), Encoding.UTF8.GetBytes("not an image"));
        Assert.Null(Resources.LoadTexture("broken"));
        Assert.Single(errors);
        Assert.StartsWith("Failed to load resource 'broken': ", errors[0]);
    }
}
