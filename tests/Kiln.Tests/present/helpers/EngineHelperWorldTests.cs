/*
 * Checks the parts of EngineHelper that need a world around them: ray casts against box colliders,
 * and loading and unloading of resources from a game folder on disk. The constructor writes the
 * folder first and then starts a host whose data path is its Assets directory, so this class owns
 * its host instead of using the shared test base. Resource paths are relative to Assets/Resources
 * and carry no extension.
 */
using System.Numerics;
using Kiln.Base;
using Kiln.Engine.Assets;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Physics;
using Kiln.Engine.Platform;
using Kiln.Tests.Support;

namespace Kiln.Tests.Present.Helpers;

/// <summary>Ray casts against colliders, and the resources built into a game folder.</summary>
public sealed class EngineHelperWorldTests : IDisposable
{
    private readonly TempFolder game = new();
    private readonly HeadlessHost host;

    public EngineHelperWorldTests()
    {
        game.Write("Assets/Resources/ui/icon.png", new Texture2D(2, 2).EncodeToPNG());
        game.Write("Assets/Resources/ui/badge.png", new Texture2D(2, 2).EncodeToPNG());
        game.Write("Assets/Resources/ui/frame.png", new Texture2D(2, 2).EncodeToPNG());
        game.Write("Assets/Resources/hero.prefab.json", """{"format": 1, "kind": "template", "objects": [{"id": 1, "name": "Hero"}]}""");
        // Lies inside Assets but outside Resources, so it is a real file that "../secret" would
        // reach if the path were followed.
        game.Write("Assets/secret.png", new Texture2D(2, 2).EncodeToPNG());
        host = new HeadlessHost(new EngineOptions { DataPath = game["Assets"] });
    }

    public void Dispose()
    {
        // The host goes first, because its data path points into the folder that is deleted next.
        host.Dispose();
        game.Dispose();
    }

    private static void Box(string name, Vector3 position, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        // Two units on each side, so a box reaches 1 above and below its position: the ground's
        // top is at y = 0 and the roof spans 4 to 6.
        go.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
    }

    [Fact]
    public void RaysGiveTheNearestHitPointOfTheMasksLayersOrZero()
    {
        Box("ground", new Vector3(0, -1, 0), 8);
        Box("roof", new Vector3(0, 5, 0), 9);
        host.Step(1f / 60f);

        // In order: the roof is nearest; with the ground's layer alone the ray passes through the
        // roof; the roof lies above the start; nothing lies below x = 50. A miss gives the zero
        // vector, which equals the hit point of the second case.
        var cases = new (Vector3 Origin, int Mask, Vector3 Point)[]
        {
            (new(0, 10, 0), -1, new(0, 6, 0)),
            (new(0, 10, 0), 1 << 8, new(0, 0, 0)),
            (new(0, 3, 0), 1 << 9, Vector3.Zero),
            (new(50, 10, 0), -1, Vector3.Zero),
        };
        foreach (var (origin, mask, point) in cases)
            Assert.Equal(point, EngineHelper.RaycastDown(origin, mask));
        // The roof's top is 4 units below the start, so a length of 4.5 reaches it and 3.5 does
        // not. The first direction has length 2 and still gives the right point.
        Assert.Equal(new Vector3(0, 6, 0), EngineHelper.Raycast(new(0, 10, 0), new(0, -2, 0), 4.5f, -1));
        Assert.Equal(Vector3.Zero, EngineHelper.Raycast(new(0, 10, 0), new(0, -1, 0), 3.5f, -1));
    }

    [Fact]
    public void BuiltInResourcesLoadByPathAndUnsafePathsLoadNothing()
    {
        using var log = new EngineLogCapture();
        Assert.NotNull(EngineHelper.ResLoadSprite("ui/icon"));
        Assert.Equal("Hero", EngineHelper.ResLoadGO("hero")!.name);
        // The file exists but is an image, so asking for it as a font gives null.
        Assert.Null(EngineHelper.ResLoadFont("ui/icon"));
        // A climb at the start, a rooted path, a climb in the middle and a backslash are each
        // refused, the last although ui/icon exists.
        foreach (var path in new[] { "../secret", "/etc/passwd", "ui/../../secret", "ui\\icon" })
            Assert.Null(EngineHelper.ResLoadSprite(path));
        Assert.Equal(
            ["Unsafe Path:../secret", "Unsafe Path:/etc/passwd", "Unsafe Path:ui/../../secret", "Unsafe Path:ui\\icon"],
            log.Messages(LogType.Error).Where(m => m.StartsWith("Unsafe", StringComparison.Ordinal)));
    }

    [Fact]
    public void UnloadingDestroysOnlyTheResourcesNothingHolds()
    {
        // What counts as held is a reference from the scenes or from the list passed in, not a
        // local variable here. So dropped is unused although the test still points to it.
        var shown = EngineHelper.ResLoadSprite("ui/icon")!;
        var inactive = EngineHelper.ResLoadSprite("ui/frame")!;
        var dropped = EngineHelper.ResLoadSprite("ui/badge")!;
        var template = EngineHelper.ResLoadGO("hero")!;
        new GameObject("shown").AddComponent<Engine.Rendering.SpriteRenderer>().sprite = shown;
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        // A renderer on an inactive object holds its sprite as well.
        hidden.AddComponent<Engine.Rendering.SpriteRenderer>().sprite = inactive;

        // The unused sprite and the texture it was cut from go; a template held from outside the scenes stays.
        Assert.Equal(2, Resources.UnloadUnusedAssets([template]));
        Assert.Equal((true, false), (dropped.IsDestroyed, template.IsDestroyed));
        // No list is passed this time, so the template loses its only holder and is destroyed.
        EngineHelper.UnLoadAsset();

        Assert.Equal((false, false, false, true, true), (shown.IsDestroyed, shown.texture.IsDestroyed, inactive.IsDestroyed, dropped.IsDestroyed, template.IsDestroyed));
        // What went is read again on the next load.
        Assert.False(EngineHelper.ResLoadSprite("ui/badge")!.IsDestroyed);
        // A resource that survived is handed out again as the same object.
        Assert.Same(shown, EngineHelper.ResLoadSprite("ui/icon"));
    }
}
