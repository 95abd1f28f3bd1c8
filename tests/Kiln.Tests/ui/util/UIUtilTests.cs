/*
 * Tests the UI helpers for finding children by path, selecting toggles, focusing scroll views,
 * placing rectangles, changing button content and rebinding shaders. Each test builds a small
 * object tree in code, calls the helper and compares the resulting state with values that follow
 * from the sizes and child order it chose. The numbers and names in a test are therefore tied to
 * its setup, and changing one side means working out the other again.
 */
using System.Numerics;
using Kiln.Asset;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;
using Kiln.Tests.Support;
using Kiln.UI;

namespace Kiln.Tests.UI.Util;

[Collection(ResourceCollection.Name)]
public sealed class UIUtilTests : ViewTest
{
    /// <summary>
    /// Children are added in argument order, so a name's position in the list is its sibling index.
    /// The new node is returned, not its parent, which lets calls be nested.
    /// </summary>
    private static Transform Tree(string name, Transform? parent, params string[] children)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        foreach (var child in children)
            new GameObject(child).transform.SetParent(t, false);
        return t;
    }

    [Fact]
    public void TheMixedPathTakesIndexesNamePartsActiveIndexesAndLastMatches()
    {
        var root = Tree("Root", null);
        var panel = Tree("Panel", root, "Other");
        var row = Tree("Row", panel);
        // Row was added after Other. Moving it to the front makes it child 0 and Other child 1,
        // which the index paths below depend on.
        panel.GetChild(1).SetSiblingIndex(0);
        var btn = Tree("MyBtnA", row, "IconSmall", "Label", "IconBig");
        Tree("MyBtnB", row, "IconOther");
        row.GetChild(0).gameObject.SetActive(false);

        // [0] is Row, {Btn} takes the first child with Btn in its name even though MyBtnA is
        // inactive, and $Icon takes the last match, IconBig at index 2, rather than IconSmall.
        Assert.Same(btn.GetChild(2), UIUtil.FindTransformByMix(root, "Panel/[0]/{Btn}/$Icon"));
        Assert.Same(btn.GetChild(2), UIUtil.FindTransformByMix(root, "Panel/<0>/{BtnA}/[2]"));
        // +0 skips the inactive first button.
        Assert.Equal("MyBtnB", UIUtil.FindTransformByMix(root, "Panel/Row/+0")!.name);
        Assert.Equal("Other", UIUtil.FindTransformByMix(root, "Panel/[1]")!.name);
        // An index out of range, a negative index or an unmatched name gives null, also when the
        // miss comes early in the path. Row has one active child, so +2 is past the end.
        foreach (var none in new[] { "Panel/[5]", "Panel/[-1]", "Panel/+-1", "Nope/[0]", "Panel/{Zed}", "Panel/$Zed", "Panel/Row/+2" })
            Assert.Null(UIUtil.FindTransformByMix(root, none));
        // Text that is not a number between the brackets is a malformed path, so it throws where a
        // plain miss returns null.
        var error = Assert.Throws<ArgumentException>(() => UIUtil.FindTransformByMix(root, "Panel/[x]"));
        Assert.StartsWith("Failed to find 'Panel/[x]': 'x' is not a child number.", error.Message);
        Assert.Same(btn, UIUtil.FindTransform(root, "Panel/Row/MyBtnA"));
    }

    [Fact]
    public void TogglesAreSelectedByOrderIndexAndNameAndOnAHiddenPanelWhenShown()
    {
        var panel = Tree("Panel", null, "Off", "TabA", "TabB");
        var toggles = Enumerable.Range(0, 3).Select(i => panel.GetChild(i).gameObject.AddComponent<Toggle>()).ToArray();
        var group = panel.gameObject.AddComponent<ToggleGroup>();
        // Allowing the group to be switched off makes the starting state, with no toggle on, a
        // valid one.
        group.allowSwitchOff = true;
        foreach (var t in toggles)
            t.isOn = false;
        toggles[0].gameObject.SetActive(false);
        panel.gameObject.SetActive(false);

        // The panel is hidden, so the choice waits until it is active and a frame has passed. The
        // first toggle is inactive itself, so the choice falls on TabA.
        UIUtil.SelectFirstToggleOn(panel);
        Assert.False(toggles[1].isOn);
        panel.gameObject.SetActive(true);
        Step();
        Assert.True(toggles[1].isOn);

        // The toggles have to join the group before the next selections, because the group is what
        // switches TabA off when TabB goes on.
        UIUtil.FixToggleGroup(panel);
        Assert.All(toggles, t => Assert.Same(group, t.group));
        UIUtil.SelectToggleOnByName(panel, "TabB");
        Assert.Equal([false, false, true], toggles.Select(t => t.isOn));
        // Indexes just below and just above the range 0 to 2 leave the selection as it was.
        UIUtil.SelectToggleOnByIndex(panel, -1);
        UIUtil.SelectToggleOnByIndex(panel, 3);
        Assert.Equal([false, false, true], toggles.Select(t => t.isOn));
        // The index counts the inactive toggle too: 1 is TabA, whereas counting active ones alone
        // would give TabB.
        UIUtil.SelectToggleOnByIndex(panel, 1);
        Assert.Equal([false, true, false], toggles.Select(t => t.isOn));
    }

    /// <summary>
    /// With a 200 × 400 viewport on 1000 × 2000 content, the scrollable range is 800 × 1600. For
    /// the top-left pivot, h = 500 / 800 = 0.625 and v = 1 - 1000 / 1600 = 0.375. For the centre
    /// pivot, half the viewport comes off first: h = (500 - 100) / 800 = 0.5 and v = 1 - (1000 -
    /// 200) / 1600 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.625f, 0.375f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f)]
    public void ScrollFocusBringsAContentPointToTheViewportPivot(float px, float py, float h, float v)
    {
        var scroll = ControlFactory.CreateScrollView("Scroll", Root.transform, new Vector2(200, 400), new Vector2(1000, 2000));
        Assert.Equal(new Vector2(h, v), UIUtil.GetScrollRectFocusOnPosHV(scroll, new Vector2(px, py), new Vector2(500, -1000)));

        // Content no wider than the viewport keeps the horizontal position; a vertical-only view moves only vertically.
        scroll.content!.sizeDelta = new Vector2(100, 2000);
        scroll.horizontalNormalizedPosition = 0.3f;
        // The expected value is read back from the scroll view, so the test holds whatever
        // position the view really took after the assignment.
        Assert.Equal(scroll.horizontalNormalizedPosition, UIUtil.GetScrollRectFocusOnPosHV(scroll, new Vector2(px, py), new Vector2(500, -1000)).X);
        scroll.content.sizeDelta = new Vector2(1000, 2000);
        scroll.horizontal = false;
        var before = scroll.horizontalNormalizedPosition;
        UIUtil.SetScrollRectFocusOnPos(scroll, new Vector2(px, py), new Vector2(500, -1000));
        Assert.Equal((before, v), (scroll.horizontalNormalizedPosition, scroll.verticalNormalizedPosition), new FloatPairComparer());
    }

    /// <summary>
    /// The pivot may run from -500 + pivot × width to 500 - (1 - pivot) × width. Width 200 with
    /// pivot 0 gives -500 to 300. Width 1200 gives -500 and 500 - 1200 = -700, so the two limits
    /// change places.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2> KeepCases => new()
    {
        // Smaller, bottom-left pivot, centre anchor in a 1000 × 500 parent: x in [-500, 300], y in [-250, 150].
        { new Vector2(200, 100), new Vector2(0, 0), new Vector2(400, 1000), new Vector2(300, 150) },
        { new Vector2(200, 100), new Vector2(0, 0), new Vector2(-900, -900), new Vector2(-500, -250) },
        // Centred pivot: x in [-400, 400].
        { new Vector2(200, 100), new Vector2(0.5f, 0.5f), new Vector2(450, 0), new Vector2(400, 0) },
        // Larger than the parent, left pivot: x in [-700, -500] keeps it covering the parent.
        { new Vector2(1200, 100), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(-500, 0) },
        { new Vector2(1200, 100), new Vector2(0, 0.5f), new Vector2(-1000, 0), new Vector2(-700, 0) },
    };

    [Theory]
    [MemberData(nameof(KeepCases))]
    public void KeepInParentClampsByTheElementsEdgesWhateverItsPivot(Vector2 size, Vector2 pivot, Vector2 pos, Vector2 expected)
    {
        var parent = ControlFactory.CreateRect("Parent", Root.transform, new Vector2(1000, 500));
        var child = ControlFactory.CreateRect("Child", parent, size);
        child.pivot = pivot;
        UIUtil.SetPosKeepInParent(child, pos);
        Assert.Equal(expected, child.anchoredPosition);
        // A zero offset from a position that is already clamped must not move the element again.
        UIUtil.SetOffsetKeepInParent(child, Vector2.Zero);
        Assert.Equal(expected, child.anchoredPosition);
        // The parent here has a plain Transform and so no rectangle to clamp against, which is
        // refused with an exception.
        Assert.Throws<ArgumentException>(() => UIUtil.SetPosKeepInParent(ControlFactory.CreateRect("Loose", new GameObject("Plain").transform, size), pos));
    }

    [Fact]
    public void PlacementPutsATargetsChosenPointOnABasePoint()
    {
        var parent = ControlFactory.CreateRect("Parent", Root.transform, new Vector2(1000, 500));
        var baseRect = ControlFactory.CreateRect("Base", parent, new Vector2(100, 100), new Vector2(200, 50));
        var target = ControlFactory.CreateRect("Target", parent, new Vector2(40, 20));
        // The target's bottom-left corner goes to the base's top-right corner.
        UIUtil.SetPosRelativeToBase(baseRect, Vector2.One, target, Vector2.Zero);
        // The base's top-right corner is (200 + 50, 50 + 50) = (250, 100). The target's centre
        // lies half its size beyond its bottom-left corner, so it lands on (250 + 20, 100 + 10).
        Assert.Equal(new Vector2(270, 110), target.anchoredPosition);
        // Without a base the target stays where it is.
        UIUtil.SetPosRelativeToBase(null, Vector2.One, target, Vector2.Zero);
        Assert.Equal(new Vector2(270, 110), target.anchoredPosition);
        Assert.Equal(new Vector2(100, 100), UIUtil.GetRectTFSize(baseRect));
    }

    [Fact]
    public void DisablingAButtonGreysOnlyItsFirstImageAndContentHelpersReachTheFirstOne()
    {
        var grey = new Material(Shader.Find("UI/Default")!);
        // EnableButton takes the grey material from the cache under this key, so it has to be
        // stored before the button is disabled.
        CacheManager.SetObj(UIUtil.GreyMaterial, grey, 0);
        var font = Font.CreateDynamicFontFromOSFont("DejaVu Sans", 14);
        var button = ControlFactory.CreateButton("Btn", Root.transform, font, "Go", new Vector2(100, 40));
        var icon = ControlFactory.CreateImage("Icon", button.transform, Color.white, new Vector2(10, 10));

        UIUtil.EnableButton(button, false);
        Assert.False(button.interactable);
        Assert.Same(grey, button.GetComponent<Image>()!.material);
        Assert.NotSame(grey, icon.material);
        UIUtil.EnableButton(button, true);
        Assert.NotSame(grey, button.GetComponent<Image>()!.material);

        // The helper is given the button's transform and reaches the label beneath it.
        UIUtil.SetTextWithColor(button.transform, "Stop", Color.red);
        var label = button.GetComponentInChildren<Text>()!;
        Assert.Equal(("Stop", Color.red), (label.text, label.color));
        UIUtil.SetAlpha(button.transform, 0.5f);
        Assert.Equal(0.5f, button.GetComponent<CanvasGroup>()!.alpha);
        Assert.Throws<ArgumentNullException>(() => UIUtil.SetText(null!, "x"));
        Assert.Same(icon, UIUtil.FindCImage(button.transform, "Icon"));
        Assert.Same(icon, UIUtil.FindComponent(button.transform, "Icon", "Image"));
        Assert.Null(UIUtil.FindComponent(button.transform, "None", "Image"));
    }

    [Fact]
    public void TheDeepShaderFixRebindsRendererAndListedMaterialsByKeyAndReportsMissingOnes()
    {
        // This is the registered instance. The materials below use separate shaders of the same
        // name, so the Same checks can tell a rebound material from an untouched one.
        var registered = new Shader("Fix/Mobile Lit", [], []);
        Shader.Register(registered);
        var root = new GameObject("Model");
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        var bodyRenderer = body.AddComponent<Engine.Rendering.MeshRenderer>();
        bodyRenderer.sharedMaterials = [new Material(new Shader("Fix/Mobile Lit", [], [])), new Material(new Shader("Fix/Desktop", [], []))];
        // The renderer's object is inactive, so the fix must search inactive children as well.
        body.SetActive(false);
        var listed = new Material(new Shader("Fix/Mobile Lit", [], []));
        var extra = new GameObject("Extra");
        extra.transform.SetParent(root.transform, false);
        // The null entry is there to trigger the warning, which names the root and the object that
        // holds the list.
        extra.AddComponent<MRMaterial>().materials = [listed, null!];
        using var log = new EngineLogCapture();

        UIUtil.ShaderDeepFix(root, "Mobile");

        Assert.Same(registered, bodyRenderer.sharedMaterials[0].shader);
        Assert.Equal("Fix/Desktop", bodyRenderer.sharedMaterials[1].shader.name);
        Assert.Same(registered, listed.shader);
        Assert.Equal(["Empty Material:Model Extra"], log.Messages(Engine.Platform.LogType.Warning));

        // The new shader's name matches the registered one but lacks the key Desktop, so the
        // second fix must leave it alone.
        var unrelated = listed.shader = new Shader("Fix/Mobile Lit", [], []);
        UIUtil.ShaderDeepFix(root, "Desktop");
        Assert.Same(unrelated, listed.shader);
    }

    private sealed class FloatPairComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;

        /// <summary>
        /// Equality within a tolerance cannot be matched by a hash of the values: two pairs that
        /// count as equal could hash differently. A constant keeps equal pairs on equal hashes.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
