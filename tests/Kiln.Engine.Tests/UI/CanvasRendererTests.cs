/*
 * Checks how canvases become draws: merging, order, clipping, colours, scaling and the reuse of
 * earlier work. Draw renders a frame and returns its items, while RebuildCount on a graphic and
 * Build on a canvas batch show how much work was repeated. Two tests compare a canvas that lives
 * through a series of changes with a new one brought to the same state, using DrawnTriangles to
 * make both comparable. In those tests only one of the two canvases may be active during a draw,
 * or the frame would contain both.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

public class CanvasRendererTests : UITest
{
    private static Sprite SpriteOf(Texture2D atlas, int x) => Sprite.Create(atlas, new Rect(x, 0, 8, 8), new Vector2(0.5f, 0.5f));

    [Fact]
    public void ConsecutiveGraphicsOfOneTextureAndMaterialAreOneDrawAndADifferentTextureStartsAnother()
    {
        var canvas = NewCanvas();
        var atlas = new Texture2D(32, 8);
        var other = new Texture2D(8, 8);
        for (var i = 0; i < 3; i++)
        {
            NewImage(canvas, $"A{i}", new Vector2(50 + (i * 20), 50), new Vector2(10, 10)).sprite = SpriteOf(atlas, i * 8);
        }
        NewImage(canvas, "B", new Vector2(150, 50), new Vector2(10, 10)).sprite = SpriteOf(other, 0);
        // Uses the first atlas again, but after B in the hierarchy. Joining the first batch would
        // draw it before B, so it has to start a third one.
        NewImage(canvas, "A3", new Vector2(170, 50), new Vector2(10, 10)).sprite = SpriteOf(atlas, 24);

        var items = Draw();

        Assert.Equal([atlas, other, atlas], items.Select(i => i.MainTexture));
        Assert.Equal([18, 6, 6], items.Select(i => i.IndexCount));
        Assert.All(items, i => Assert.Equal(BuiltinShaders.UIDefault, i.Material.shader.name));
    }

    [Fact]
    public void OverlayCanvasesDrawInSortingOrderAndANestedCanvasWithOverrideSortingOnItsOwn()
    {
        var front = NewCanvas(sortingOrder: 10);
        var back = NewCanvas(sortingOrder: -1);
        var frontTexture = new Texture2D(4, 4, "front");
        var backTexture = new Texture2D(4, 4, "back");
        var nestedTexture = new Texture2D(4, 4, "nested");
        NewImage(front, "Front", new Vector2(50, 50), new Vector2(10, 10)).sprite = SpriteOf(frontTexture, 0, 4);
        var holder = NewImage(back, "Back", new Vector2(50, 50), new Vector2(10, 10));
        holder.sprite = SpriteOf(backTexture, 0, 4);
        var inner = Child(holder.transform, "Inner");
        var nested = inner.AddComponent<Canvas>();
        // Without the override the nested canvas would draw within its parent at order -1. With
        // it, order 20 puts the child behind neither canvas, although its parent is drawn first.
        nested.overrideSorting = true;
        nested.sortingOrder = 20;
        inner.AddComponent<Image>().sprite = SpriteOf(nestedTexture, 0, 4);

        var items = Draw();

        Assert.Equal([backTexture, frontTexture, nestedTexture], items.Select(i => i.MainTexture));
    }

    [Fact]
    public void AFrameWithoutChangesRebuildsNothingAndAChangedTextRebuildsOnlyItself()
    {
        var canvas = NewCanvas();
        var texts = Enumerable.Range(0, 3)
            .Select(i => ControlFactory.CreateText($"T{i}", canvas.transform, Font, $"Text {i}", new Vector2(100, 30), position: new Vector2(0, i * 40)))
            .ToArray();
        var image = NewImage(canvas, "I", new Vector2(50, 50), new Vector2(10, 10));
        // The first frame builds every graphic, so the counts are taken after it.
        Draw();
        var counts = texts.Select(t => t.RebuildCount).Append(image.RebuildCount).ToArray();

        Draw();
        Assert.Equal(counts, texts.Select(t => t.RebuildCount).Append(image.RebuildCount));

        texts[1].text = "Changed";
        Draw();
        // Only the changed text gains one rebuild; its siblings and the image keep their counts
        // even though they are in the same canvas.
        Assert.Equal([counts[0], counts[1] + 1, counts[2], counts[3]], texts.Select(t => t.RebuildCount).Append(image.RebuildCount));
    }

    [Fact]
    public void VerticesKeptFromTheFrameBeforeMatchAFreshBuildAfterMovesRecoloursHidesAndALongerText()
    {
        // Each change in turn on one canvas, which keeps what it can from frame to frame, against a canvas built anew
        // in the same state.
        var changes = new (string Name, Action<Image[], Text> Apply)[]
        {
            ("nothing", (_, _) => { }),
            ("a move", (images, _) => images[1].rectTransform.anchoredPosition += new Vector2(7, 3)),
            ("a recolour", (images, _) => images[2].color = Color.red),
            ("a longer text before the images", (_, text) => text.text = "A much longer label"),
            ("a hidden image", (images, _) => images[0].gameObject.SetActive(false)),
            ("the image shown again", (images, _) => images[0].gameObject.SetActive(true)),
        };
        var (kept, keptImages, keptText) = Scene();
        // Draws once before the changes, so that the first one already meets vertices kept from an
        // earlier frame.
        Draw();
        var applied = new List<Action<Image[], Text>>();
        foreach (var (name, apply) in changes)
        {
            apply(keptImages, keptText);
            applied.Add(apply);
            var keptFrame = DrawnTriangles();
            // Hidden while the new canvas is drawn, because Draw returns the items of the whole
            // screen.
            kept.gameObject.SetActive(false);
            var (fresh, freshImages, freshText) = Scene();
            // Changes pile up on the kept canvas, so the new one needs all of them so far, in the
            // same order, to reach the same state.
            applied.ForEach(a => a(freshImages, freshText));
            var freshFrame = DrawnTriangles();
            EngineObject.DestroyImmediate(fresh.gameObject);
            kept.gameObject.SetActive(true);
            // Draws the kept canvas again after it was hidden, so the next change is applied to
            // one that was on screen in the frame before.
            DrawnTriangles();
            Assert.True(keptFrame.SequenceEqual(freshFrame), $"after {name}");
        }
    }

    [Fact]
    public void AnUnchangedCanvasIsNotWalkedAgainAndAfterEachKindOfChangeDrawsAsAFreshBuild()
    {
        // Each change in turn on one canvas, which reuses its whole build while nothing changed, against a canvas built
        // anew in the same state; the frame after each change must reuse it without a walk.
        var changes = new (string Name, Action<Layered> Apply)[]
        {
            ("nothing", _ => { }),
            ("a parent rotated", s => s.Panel.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f)),
            ("a parent scaled", s => s.Panel.localScale = new Vector3(1.5f, 1.25f, 1f)),
            ("a parent resized", s => s.Panel.sizeDelta = new Vector2(220, 90)),
            ("a recolour", s => s.Images[1].color = Color.green),
            ("a cross-fade done at once", s => s.Images[2].CrossFadeColor(Color.blue, 0f, true, true)),
            ("an image disabled", s => s.Images[2].enabled = false),
            ("a text", s => s.Text.text = "Other words here"),
            ("a sibling order", s => s.Images[0].transform.SetAsLastSibling()),
            ("a new parent", s => s.Images[3].transform.SetParent(s.Other, false)),
            ("a group alpha", s => s.Group.alpha = 0.5f),
            ("an object hidden", s => s.Other.gameObject.SetActive(false)),
            ("a component added", s => s.Panel.gameObject.AddComponent<RectMask2D>()),
        };
        var kept = LayeredScene();
        Draw();
        var applied = new List<Action<Layered>>();
        foreach (var (name, apply) in changes)
        {
            apply(kept);
            applied.Add(apply);
            var keptFrame = DrawnTriangles();
            // The number is read after the frame that took in the change; drawing again without
            // touching anything must leave it alone, which shows that the build was reused.
            var builds = kept.Canvas.Batch.Build;
            var reused = DrawnTriangles();
            Assert.Equal(builds, kept.Canvas.Batch.Build);
            Assert.True(reused.SequenceEqual(keptFrame), $"frame after {name}");
            // The kept frame and its reuse are already captured, so the canvas can make way for
            // the new one.
            kept.Canvas.gameObject.SetActive(false);
            var fresh = LayeredScene();
            applied.ForEach(a => a(fresh));
            var freshFrame = DrawnTriangles();
            // Destroyed at once, since a delayed removal could leave it in the next frame's draw.
            EngineObject.DestroyImmediate(fresh.Canvas.gameObject);
            kept.Canvas.gameObject.SetActive(true);
            DrawnTriangles();
            Assert.True(keptFrame.SequenceEqual(freshFrame), $"after {name}");
        }
    }

    /// <summary>
    /// Holds the parts of the scene that the changes act on, so that one action can be applied to
    /// the kept canvas and to each new one alike.
    /// </summary>
    public sealed record Layered(Canvas Canvas, RectTransform Panel, RectTransform Other, Image[] Images, Text Text, CanvasGroup Group);

    // Images and a text under a panel with a group, and a second holder to move one image into.
    private static Layered LayeredScene()
    {
        var canvas = NewCanvas();
        var panel = ControlFactory.CreateImage("Panel", canvas.transform, Color.gray, new Vector2(200, 80), new Vector2(-40, 20));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var images = Enumerable.Range(0, 4)
            .Select(i => ControlFactory.CreateImage($"I{i}", panel.transform, Color.white, new Vector2(20, 20), new Vector2(-60 + (i * 30), 0)))
            .ToArray();
        var text = ControlFactory.CreateText("T", panel.transform, Font, "Label", new Vector2(150, 30), position: new Vector2(0, 30));
        var other = ControlFactory.CreateImage("Other", canvas.transform, Color.yellow, new Vector2(60, 60), new Vector2(120, -80));
        return new Layered(canvas, panel.rectTransform, other.rectTransform, images, text, group);
    }

    // A text, then images, so that a text growing moves every image in the batch.
    private static (Canvas Canvas, Image[] Images, Text Text) Scene()
    {
        var canvas = NewCanvas();
        var text = ControlFactory.CreateText("T", canvas.transform, Font, "Label", new Vector2(200, 30), position: new Vector2(0, 100));
        var images = Enumerable.Range(0, 4).Select(i => NewImage(canvas, $"I{i}", new Vector2(40 + (i * 30), 60), new Vector2(20, 20))).ToArray();
        return (canvas, images, text);
    }

    // The drawn triangles' vertices, in draw order.
    private List<(Vector3 Position, Vector4 Color, Vector2 Uv)> DrawnTriangles()
    {
        // Looking vertices up through the indices makes the result independent of where a canvas
        // put them in its buffers. A kept canvas may lay them out differently from a new one and
        // still draw the same.
        var triangles = new List<(Vector3, Vector4, Vector2)>();
        foreach (var item in Draw())
        {
            var vertices = Device.GetVertices(item.VertexBuffer);
            var indices = Device.GetIndices(item.IndexBuffer);
            // An item owns just this range of the index buffer, and other items may use the rest
            // of the same buffer.
            for (var i = item.IndexStart; i < item.IndexStart + item.IndexCount; i++)
            {
                var v = vertices[indices[i]];
                triangles.Add((v.Position, v.Color, new Vector2(v.Uv0.X, v.Uv0.Y)));
            }
        }
        return triangles;
    }

    [Fact]
    public void ARectangleMaskClipsItsGraphicsByTheScissorAndCullsThoseEntirelyOutside()
    {
        var canvas = NewCanvas();
        var scroll = ControlFactory.CreateScrollView("Scroll", canvas.transform, new Vector2(100, 60), new Vector2(100, 400), new Vector2(-100, 0));
        var inside = ControlFactory.CreateImage("Inside", scroll.content, Color.red, new Vector2(80, 40));
        var outside = ControlFactory.CreateImage("Outside", scroll.content, Color.red, new Vector2(80, 40));
        foreach (var (image, y) in new[] { (inside, -20f), (outside, -300f) })
        {
            // Both images hang from the upper left corner of the content. At -20 with a height of
            // 40 one covers the top 40 units, inside the 60 visible ones; at -300 the other spans
            // 280 to 320 and lies wholly outside.
            image.rectTransform.anchorMin = image.rectTransform.anchorMax = new Vector2(0, 1);
            image.rectTransform.anchoredPosition = new Vector2(50, y);
        }

        var items = Draw();

        var background = items[0];
        Assert.Null(background.ClipRect);
        var clipped = items.Where(i => i.ClipRect is not null).ToArray();
        // Only one clipped item may exist. An image outside the mask would otherwise still cost
        // indices, although the scissor would hide it.
        var clip = Assert.Single(clipped).ClipRect!.Value;
        // The view is 100 x 60 and centred 100 left of the middle of a 400 x 300 screen, so its
        // centre is (100, 150) and its corner (100 - 50, 150 - 30) = (50, 120).
        Assert.Equal(new DeviceRect(50, 120, 100, 60), clip);
        Assert.Equal(6, clipped[0].IndexCount);
        Assert.Equal(1, inside.RebuildCount);
    }

    [Fact]
    public void GroupAlphaAndTheTintMultiplyIntoTheDrawnVertexColoursWithoutARebuild()
    {
        var canvas = NewCanvas();
        var image = NewImage(canvas, "I", new Vector2(50, 50), new Vector2(10, 10), new Color(1f, 0.5f, 1f, 1f));
        canvas.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        // A duration of zero applies the tint at once, so it is already in the first frame.
        image.CrossFadeColor(new Color(0.5f, 1f, 1f, 1f), 0f, true, true);
        Draw();
        var rebuilds = image.RebuildCount;

        canvas.GetComponent<CanvasGroup>()!.alpha = 0.25f;
        Draw();

        // The image colour (1, 0.5, 1, 1) times the tint (0.5, 1, 1, 1) gives 0.5 for red and for
        // green, and the new group alpha of 0.25 scales the opacity. Two decimals leave room for
        // rounding to byte steps such as 128 / 255.
        var color = canvas.Batch.Vertices[0].Color;
        Assert.Equal(0.5f, color.X, 2);
        Assert.Equal(128f / 255f, color.Y, 2);
        Assert.Equal(0.25f, color.W, 2);
        // Alpha and tint are applied to vertices already built, so changing them must not build
        // the graphic again.
        Assert.Equal(rebuilds, image.RebuildCount);
    }

    [Fact]
    public void ACanvasScalerScalesAScreenCanvasToItsReferenceResolution()
    {
        var canvas = NewCanvas();
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        // The screen is 400 x 300, so both axes give a factor of 0.5 and the result does not
        // depend on which of them the scaler follows.
        scaler.referenceResolution = new Vector2(800, 600);
        var image = ControlFactory.CreateImage("Full", canvas.transform, Color.white, Vector2.Zero);
        // The image was created with size zero, so any extent it has comes from the stretched
        // anchors.
        ControlFactory.Stretch(image.rectTransform);

        Draw();

        Assert.Equal(0.5f, canvas.scaleFactor);
        // The canvas measures itself in reference units, 800 x 600, while the corners checked
        // below are in screen pixels after scaling.
        Assert.Equal(new Vector2(800, 600), ((Kiln.Engine.Objects.RectTransform)canvas.transform).rect.size);
        var corners = new Vector3[4];
        image.rectTransform.GetWorldCorners(corners);
        Assert.Equal(new Vector3(0, 0, 0), corners[0]);
        Assert.Equal(new Vector3(Width, Height, 0), corners[2]);
    }

    [Fact]
    public void AThousandImagesOfOneAtlasAndTwoHundredTextsDrawInTwoCalls()
    {
        var canvas = NewCanvas();
        var atlas = new Texture2D(64, 64);
        // The x position repeats after eight sprites, so the 64 sprites use eight different places
        // in the atlas; they share one texture, which is what the batch depends on.
        var sprites = Enumerable.Range(0, 64).Select(i => SpriteOf(atlas, i % 8 * 8, 8)).ToArray();
        for (var i = 0; i < 1000; i++)
        {
            // Places 40 images per row at a spacing of 10 pixels, which fills 25 rows.
            NewImage(canvas, $"I{i}", new Vector2(i % 40 * 10, i / 40 * 10), new Vector2(8, 8)).sprite = sprites[i % 64];
        }
        // The texts come after all images in the hierarchy. Mixed in between, they would switch
        // the texture back and forth and break the batches.
        for (var i = 0; i < 200; i++)
        {
            ControlFactory.CreateText($"T{i}", canvas.transform, Font, $"Label {i}", new Vector2(60, 20));
        }

        var items = Draw();

        // The texts share the font atlas for size 14, so two hundred labels need just the second
        // draw.
        Assert.Equal([atlas, Font.GetTexture(14)], items.Select(i => i.MainTexture));
        Assert.Equal(1000 * 6, items[0].IndexCount);
    }

    [Fact]
    public void DrawingATextLeavesTheSharedMaterialAloneSoAPlainImageDrawnAfterItStaysWhite()
    {
        // The sorting orders make sure that the text is drawn first, since a texture left on the
        // shared material could only affect what follows it.
        var first = NewCanvas(sortingOrder: 0);
        ControlFactory.CreateText("Label", first.transform, Font, "ab", new Vector2(100, 30));
        var second = NewCanvas(sortingOrder: 1);
        NewImage(second, "Plain", new Vector2(50, 50), new Vector2(10, 10));

        var items = Draw();

        // An image without a sprite has to use the white texture, so that its vertex colour alone
        // decides how it looks.
        Assert.Equal([Font.GetTexture(14), Texture2D.whiteTexture], items.Select(i => i.MainTexture));
        Assert.Null(Graphic.defaultGraphicMaterial.mainTexture);
    }

    /// <summary>
    /// Takes a square of the given size from the bottom row of the texture, for textures whose
    /// sprites are not the 8 pixels of the shorter overload.
    /// </summary>
    private static Sprite SpriteOf(Texture2D texture, int x, int size) => Sprite.Create(texture, new Rect(x, 0, size, size), new Vector2(0.5f, 0.5f));
}
