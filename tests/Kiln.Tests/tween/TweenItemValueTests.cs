/*
 * Checks that each kind of tween item writes the right property of its target. Most kinds are rows
 * of the Cases table, and one theory runs every row: it builds an item with its target, applies
 * factors straight through UpdateValue and compares what the row's reader returns with the
 * expected numbers. The other tests cover scroll positions, a target of the wrong kind, a target
 * destroyed during the run, and applying items directly without running a tween.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Kiln.Tests.Support;
using Kiln.Tween;

namespace Kiln.Tests.Tween;

public class TweenItemValueTests : FrameworkTest
{
    /// <summary>A fresh item on a fresh target, and what the target shows as numbers.</summary>
    public sealed record Case(string Name, Func<(TweenItem Item, Func<float[]> Read)> Make, float[] AtHalf, float[] AtOneAndHalf, float[]? AtCurveOneAndHalf)
    {
        /// <summary>
        /// Replaces the text a record generates, so that a case is shown by its name and not by its
        /// delegates and arrays.
        /// </summary>
        public override string ToString() => Name;
    }

    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Blue = new(0, 0, 1, 0.5f);
    /// <summary>
    /// The four channels all differ, so an alpha item that touched or swapped red, green or blue
    /// would show up in the comparison.
    /// </summary>
    private static readonly Color Grey = new(0.25f, 0.5f, 0.75f, 1f);
    private static float[] Rgba(Color c) => [c.r, c.g, c.b, c.a];
    private static float[] Xyz(Vector3 v) => [v.X, v.Y, v.Z];
    private static float[] Xy(Vector2 v) => [v.X, v.Y];
    private static Material NewMaterial() => new(Shader.Find(BuiltinShaders.SpritesDefault)!) { color = Grey };
    /// <summary>
    /// Makes an object with a rectangle transform. The anchored position and size delta cases cast
    /// to that type, and a plain object would fail there.
    /// </summary>
    private static GameObject Ui(string name) => new(name, typeof(RectTransform));

    /// <summary>
    /// Gives every row the same tuple type, whatever the concrete item class is.
    /// </summary>
    private static (TweenItem, Func<float[]>) Of(TweenItem item, Func<float[]> read) => (item, read);

    /// <summary>
    /// The three arrays of a row are the readings after Lerp at 0.5, after Lerp at 1.5 and after
    /// Curve at 1.5; null in the last place means the curve must leave the target as it was. Red to
    /// Blue at 0.5 gives (0.5, 0, 0.5, 0.75), and at 1.5 it stays at Blue. Some readers return more
    /// than the written value: the named material colour adds the main colour, which must not
    /// change, and the renderer alpha adds the alpha seen through sharedMaterial. Axis 4 matches no
    /// coordinate, so nothing moves.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("image colour", () => { var i = Ui("i").AddComponent<Image>(); return Of(TIImageColor.Create(i, Red, Blue), () => Rgba(i.color)); },
            [0.5f, 0, 0.5f, 0.75f], [0, 0, 1, 0.5f], null),
        new("image alpha", () => { var i = Ui("i").AddComponent<Image>(); i.color = Grey; return Of(TIImageColorAlpha.Create(i, 0, 0.5f), () => Rgba(i.color)); },
            [0.25f, 0.5f, 0.75f, 0.25f], [0.25f, 0.5f, 0.75f, 0.5f], [0.25f, 0.5f, 0.75f, 1f]),
        new("image fill", () => { var i = Ui("i").AddComponent<Image>(); return Of(TIImageFillAmount.Create(i, 0, 1), () => [i.fillAmount]); },
            [0.5f], [1f], [1f]),
        new("text colour", () => { var t = Ui("t").AddComponent<Text>(); return Of(TITextColor.Create(t, Red, Blue), () => Rgba(t.color)); },
            [0.5f, 0, 0.5f, 0.75f], [0, 0, 1, 0.5f], null),
        new("text alpha", () => { var t = Ui("t").AddComponent<Text>(); t.color = Grey; return Of(TITextColorAlpha.Create(t, 1, 0), () => Rgba(t.color)); },
            [0.25f, 0.5f, 0.75f, 0.5f], [0.25f, 0.5f, 0.75f, 0f], [0.25f, 0.5f, 0.75f, 1f]),
        new("text mesh colour", () => { var t = new GameObject("t").AddComponent<TextMesh>(); return Of(TITextMeshColor.Create(t, Red, Blue), () => Rgba(t.color)); },
            [0.5f, 0, 0.5f, 0.75f], [0, 0, 1, 0.5f], null),
        new("text mesh alpha", () => { var t = new GameObject("t").AddComponent<TextMesh>(); t.color = Grey; return Of(TITextMeshColorAlpha.Create(t, 0, 1), () => Rgba(t.color)); },
            [0.25f, 0.5f, 0.75f, 0.5f], [0.25f, 0.5f, 0.75f, 1f], [0.25f, 0.5f, 0.75f, 1f]),
        new("sprite colour", () => { var s = new GameObject("s").AddComponent<SpriteRenderer>(); return Of(TISpriteColor.Create(s, Red, Blue), () => Rgba(s.color)); },
            [0.5f, 0, 0.5f, 0.75f], [0, 0, 1, 0.5f], null),
        new("sprite alpha", () => { var s = new GameObject("s").AddComponent<SpriteRenderer>(); s.color = Grey; return Of(TISpriteColorAlpha.Create(s, 0, 1), () => Rgba(s.color)); },
            [0.25f, 0.5f, 0.75f, 0.5f], [0.25f, 0.5f, 0.75f, 1f], [0.25f, 0.5f, 0.75f, 1f]),
        new("group alpha", () => { var g = Ui("g").AddComponent<CanvasGroup>(); return Of(TICanvasGroupAlpha.Create(g, 0, 1), () => [g.alpha]); },
            [0.5f], [1f], [1f]),
        new("material colour", () => { var m = NewMaterial(); return Of(TIMaterialColor.Create(m, "", Red, Blue), () => Rgba(m.color)); },
            [0.5f, 0, 0.5f, 0.75f], [0, 0, 1, 0.5f], null),
        new("material named colour", () => { var m = NewMaterial(); return Of(TIMaterialColor.Create(m, "_Tint", Red, Blue), () => Rgba(m.GetColor("_Tint")).Concat(Rgba(m.color)).ToArray()); },
            [0.5f, 0, 0.5f, 0.75f, 0.25f, 0.5f, 0.75f, 1f], [0, 0, 1, 0.5f, 0.25f, 0.5f, 0.75f, 1f], null),
        new("material alpha", () => { var m = NewMaterial(); return Of(TIMaterialColorAlpha.Create(m, null, 0, 1), () => Rgba(m.color)); },
            [0.25f, 0.5f, 0.75f, 0.5f], [0.25f, 0.5f, 0.75f, 1f], [0.25f, 0.5f, 0.75f, 1f]),
        new("material float", () => { var m = NewMaterial(); return Of(TIMaterialFloat.Create(m, "_Amount", 2, 4), () => [m.GetFloat("_Amount")]); },
            [3f], [4f], [1.5f]),
        new("renderer alpha", () => { var r = new GameObject("r").AddComponent<MeshRenderer>(); r.sharedMaterial = NewMaterial(); return Of(TIRenderColorAlpha.Create(r, 0, 1), () => Rgba(r.material!.color).Append(r.sharedMaterial!.color.a).ToArray()); },
            [0.25f, 0.5f, 0.75f, 0.5f, 0.5f], [0.25f, 0.5f, 0.75f, 1f, 1f], [0.25f, 0.5f, 0.75f, 1f, 1f]),
        new("position", () => { var t = new GameObject("t").transform; return Of(TITransformPosition.Create(t, Vector3.Zero, new(2, 4, 6)), () => Xyz(t.position)); },
            [1, 2, 3], [2, 4, 6], [3, 6, 9]),
        new("local position", () => { var t = new GameObject("t").transform; return Of(TITransformLocalPosition.Create(t, Vector3.Zero, new(2, 4, 6)), () => Xyz(t.localPosition)); },
            [1, 2, 3], [2, 4, 6], [3, 6, 9]),
        new("local position offset", () => { var t = new GameObject("t").transform; return Of(TITransformLocalPositionOffset.Create(t, new(1, 1, 1), new(2, 4, 6)), () => Xyz(t.localPosition)); },
            [2, 3, 4], [3, 5, 7], [4, 7, 10]),
        new("local position axis y", () => { var t = new GameObject("t").transform; t.localPosition = new(7, 7, 7); return Of(TITransformLocalPositionAxis.Create(t, 2, 0, 2), () => Xyz(t.localPosition)); },
            [7, 1, 7], [7, 2, 7], [7, 3, 7]),
        new("local position axis 4", () => { var t = new GameObject("t").transform; t.localPosition = new(7, 7, 7); return Of(TITransformLocalPositionAxis.Create(t, 4, 0, 2), () => Xyz(t.localPosition)); },
            [7, 7, 7], [7, 7, 7], [7, 7, 7]),
        new("local scale", () => { var t = new GameObject("t").transform; return Of(TITransformLocalScale.Create(t, Vector3.One, new(3, 3, 3)), () => Xyz(t.localScale)); },
            [2, 2, 2], [3, 3, 3], [1.5f, 1.5f, 1.5f]),
        new("local euler angles", () => { var t = new GameObject("t").transform; return Of(TITransformLocalEulerAngles.Create(t, Vector3.Zero, new(0, 90, 0)), () => Xyz(t.localEulerAngles)); },
            [0, 45, 0], [0, 90, 0], null),
        new("anchored position", () => { var r = (RectTransform)Ui("r").transform; return Of(TITransformAnchoredPosition.Create(r, Vector2.Zero, new(10, 20)), () => Xy(r.anchoredPosition)); },
            [5, 10], [10, 20], [15, 30]),
        new("size delta", () => { var r = (RectTransform)Ui("r").transform; return Of(TISizeDelta.Create(r, Vector2.Zero, new(10, 20)), () => Xy(r.sizeDelta)); },
            [5, 10], [10, 20], null),
    };

    /// <summary>
    /// Applies one factor without a tween or a frame. The type decides whether the item blends by
    /// the factor itself or by what the curve returns for it.
    /// </summary>
    private static void Apply(TweenItem item, TweenType type, float factor)
    {
        item.type = type;
        // The curve is the line y = x up to 2, so factor 1.5 evaluates to 1.5 and the curve itself
        // does not limit it to 1.
        item.curve = AnimationCurve.Linear(0, 0, 2, 2);
        item.UpdateValue(factor);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachItemWritesItsTargetClampedByLerpAndByItsCurve(Case c)
    {
        var (item, read) = c.Make();
        Apply(item, TweenType.Lerp, 0.5f);
        Assert.Equal(c.AtHalf, read(), Near);
        // The same item is used again, so this also shows that the value is computed from the
        // stored ends and not from what the target holds. The offset case gives (2, 3, 4) and then
        // (3, 5, 7).
        Apply(item, TweenType.Lerp, 1.5f);
        Assert.Equal(c.AtOneAndHalf, read(), Near);

        // The curve half needs an untouched target, because rows with null compare against the
        // reading taken before the item is applied.
        var (fresh, readFresh) = c.Make();
        var before = readFresh();
        Apply(fresh, TweenType.Curve, 1.5f);
        // Rows use the curve value in two ways. Position from zero to (2, 4, 6) blends past its
        // end to (3, 6, 9), while the material float from 2 to 4 and the local scale from 1 to 3
        // take 1.5 itself. The alpha rows expect 1 whatever their ends are, even for 1 to 0.
        Assert.Equal(c.AtCurveOneAndHalf ?? before, readFresh(), Near);
    }

    /// <summary>
    /// Compares floats within 0.0001, enough for rounding in colours and angles. The hash is the
    /// same for all values because two floats that count as equal must not have different hashes.
    /// </summary>
    private static readonly IEqualityComparer<float> Near = EqualityComparer<float>.Create((a, b) => MathF.Abs(a - b) < 1e-4f, _ => 0);

    [Fact]
    public void ScrollPositionsFollowTheirItems()
    {
        var view = Ui("view").AddComponent<ScrollRect>();
        var content = Ui("content");
        content.transform.SetParent(view.transform, false);
        ((RectTransform)content.transform).sizeDelta = new Vector2(400, 400);
        // The content, its size and both scroll directions are set before the items run, since a
        // normalized position says where the content lies within the range it can scroll.
        view.content = (RectTransform)content.transform;
        view.horizontal = view.vertical = true;
        // Neither item sets a type, and the results are plain blends: 0.25 on the way from 0 to 1,
        // and 0.75 on the way from 1 to 0.
        TIScrollRectHorizontal.Create(view, 0, 1).UpdateValue(0.25f);
        TIScrollRectVertical.Create(view, 1, 0).UpdateValue(0.25f);
        Assert.Equal(0.25f, view.horizontalNormalizedPosition, 3);
        Assert.Equal(0.75f, view.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void AnchoredPositionNeedsARectangleTransform()
    {
        // The object has an ordinary transform, so Create itself must throw, before any value is
        // applied.
        var error = Assert.Throws<ArgumentException>(() => TITransformAnchoredPosition.Create(new GameObject("plain").transform, default, default));
        Assert.StartsWith("Failed to create tween item 'TITransformAnchoredPosition'", error.Message);
    }

    [Fact]
    public void AnItemWhoseTargetWasDestroyedWritesNothingAndStillTimesOut()
    {
        var t = new GameObject("gone").transform;
        var item = TITransformLocalPosition.Create(t, Vector3.Zero, Vector3.One);
        var ends = 0;
        // The runner sits on an object of its own, so destroying the target does not take the
        // tween with it.
        var tween = Kiln.Tween.Tween.CreateSingle(new GameObject("runner"))!;
        tween.BeginQuick(item, 0.25f, () => ends++);
        // The target goes after BeginQuick, while the item is already running. The 20 frames that
        // follow are 2.5 seconds against a duration of 0.25, and the finish must still come
        // exactly once.
        EngineObject.DestroyImmediate(t.gameObject);
        for (var i = 0; i < 20; i++)
            Step(0.125f);
        Assert.Equal(1, ends);
        Assert.False(tween.isRunning);
    }

    [Fact]
    public void DirectToAppliesEveryItemAtTheFactorWithoutCallbacks()
    {
        var t = new GameObject("t").transform;
        var called = false;
        var item = TITransformLocalPosition.Create(t, Vector3.Zero, new(4, 0, 0));
        item.onFinish = () => called = true;
        var tween = Kiln.Tween.Tween.CreateSingle(t.gameObject)!;
        // DirectTo writes at once, with no Begin and no frame: a quarter of the way to 4 is 1.
        // DirectToEnd then applies the end value, and even that does not count as finishing, so
        // onFinish stays silent.
        tween.DirectTo([item], 0.25f);
        Assert.Equal(1f, t.localPosition.X);
        tween.DirectToEnd([item]);
        Assert.Equal(4f, t.localPosition.X);
        Assert.False(called);
    }
}
