/*
 * Follows views through UIManager: loading, stacking by layer, sorting orders, hiding the views
 * beneath, closing and refused openings. Views made with quick: false stay in tempViewList until
 * StepUntil has run enough frames. After CacheBundle, the other views finish inside Open, so those
 * tests can compare state and events straight away. Event order is part of what is checked, and
 * Take is called between phases to drop what the setup recorded.
 */
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Kiln.Load;
using Kiln.Tests.Support;
using Kiln.UI;

namespace Kiln.Tests.UI.View;

[Collection(ResourceCollection.Name)]
public sealed class UIViewTests : ViewTest
{
    [Fact]
    public void ALoadedViewOpensUnderTheRootWithItsCanvasHitTestAndEvents()
    {
        var view = View("Bag", quick: false);
        view.onOpen = () => Events.Add("onOpen");
        view.Open();
        Assert.Equal(UIViewStatus.Loading, view.status);
        Assert.Contains(view, UI.tempViewList);
        StepUntil(() => view.opened);

        // onOpen runs when Open is called, ahead of the load, so it comes before init. The open
        // event comes last, when the view is ready.
        Assert.Equal(["onOpen", "init Bag", "open Bag"], Take());
        Assert.Same(Root.transform, view.transform!.parent);
        Assert.Equal("Bag", view.gameObject!.name);
        Assert.True(view.canvas!.overrideSorting);
        Assert.NotNull(view.graphicRaycaster);
        Assert.Empty(UI.tempViewList);
        Assert.Equal([view], UI.viewList);
        Assert.Empty(Errors);

        view.Close();
        Assert.Equal(["uninit Bag", "close Bag"], Take());
        Assert.False(view.has);
        Assert.Empty(UI.viewList);
    }

    [Fact]
    public void ViewsStackByLayerThenByLoadOrderAndTakeConsecutiveSortingOrders()
    {
        CacheBundle();
        // Top has the highest layer but opens first, so the two later views have to be inserted
        // beneath it and its order raised.
        var top = View("Top", layer: 2);
        var three = View("ThreeA", layer: 1, template: "Three");
        var sprite = View("SpriteB", layer: 1, template: "Sprite");
        top.Open();
        three.Open();
        sprite.Open();

        // Layer-1 views sit beneath the layer-2 one that finished first, the later of them above the earlier.
        Assert.Equal([three, sprite, top], UI.viewList);
        Assert.Equal([three.transform, sprite.transform, top.transform], Enumerable.Range(0, 3).Select(i => Root.transform.GetChild(i)));
        // Each canvas or renderer in a view takes one order, from the bottom view up: three for
        // ThreeA (1 to 3), two for SpriteB (4 and 5) and one for Top (6).
        Assert.Equal((1, 3), (three.minOrder, three.maxOrder));
        Assert.Equal((4, 5), (sprite.minOrder, sprite.maxOrder));
        Assert.Equal((6, 6), (top.minOrder, top.maxOrder));
        Assert.Equal([1, 2, 3], three.gameObject!.GetComponentsInChildren<Canvas>(true).Select(c => c.sortingOrder));
        Assert.Equal(5, sprite.gameObject!.GetComponentInChildren<SpriteRenderer>(true)!.sortingOrder);
        Assert.Equal((sprite, top, (UIView?)null, (UIView?)null), (UI.Prev(top), UI.Next(sprite), UI.Prev(three), UI.Next(top)));

        // Closing leaves the others' orders; a sort of the lowest renumbers all above it.
        three.Close();
        Assert.Equal((4, 6), (sprite.minOrder, top.minOrder));
        // With ThreeA gone, SpriteB is lowest and restarts at 1. It takes 1 and 2, so Top gets 3.
        sprite.Sort();
        Assert.Equal((1, 3), (sprite.minOrder, top.minOrder));
    }

    [Fact]
    public void ClosingAHidePrevViewShowsDownToTheNextHidePrevView()
    {
        CacheBundle();
        var a = View("A");
        var b = View("B");
        var c = View("C");
        foreach (var v in new[] { a, b, c })
            v.canHide = true;
        b.hidePrev = c.hidePrev = true;
        a.Open();
        b.Open();
        // The view beneath is hidden before the new one initialises.
        Assert.Equal(["init A", "open A", "hide A", "init B", "open B"], Take());
        c.Open();
        // A is already hidden, so C's opening hides B and sends A no second hide event.
        Assert.Equal(["hide B", "init C", "open C"], Take());
        Assert.False(a.gameObject!.activeSelf);

        c.Close();
        // The walk down from C shows B and stops there, because B itself hides what lies beneath
        // it. A therefore stays hidden.
        Assert.Equal(["show B", "uninit C", "close C"], Take());
        Assert.Equal((UIViewStatus.Hidden, UIViewStatus.Opened), (a.status, b.status));
    }

    [Fact]
    public void AForceHideViewBeneathDoesNotStopTheWalkButAViewAboveTheClosingOneKeepsItsHiding()
    {
        CacheBundle();
        var a = View("A");
        var b = View("B");
        var c = View("C");
        var d = View("D", layer: 1);
        // Of the views here A alone is given canHide, yet B is hidden too when C opens, since
        // forced hiding does not ask for it.
        a.canHide = true;
        b.forceHidePrev = true;
        c.forceHidePrev = true;
        a.Open();
        b.Open();
        c.Open();
        Take();

        // C's walk passes B (force-hiding only) and reaches A.
        c.Close();
        Assert.Equal(["show B", "show A", "uninit C", "close C"], Take());

        // With D above hiding everything beneath, closing C leaves B and A hidden.
        c.Open();
        // D is on a higher layer than C, so it still covers A and B when C closes beneath it.
        d.forceHidePrev = true;
        d.Open();
        Take();
        c.Close();
        Assert.Equal(["uninit C", "close C"], Take());
        Assert.Equal((UIViewStatus.Hidden, UIViewStatus.Hidden), (a.status, b.status));
    }

    [Fact]
    public void AViewThatLandsBeneathAHidingViewIsHiddenAfterItsOpenEvent()
    {
        CacheBundle();
        var top = View("Top", layer: 2);
        top.hidePrev = true;
        top.Open();
        var low = View("Low", layer: 1);
        low.canHide = true;
        low.Open();
        // Low finishes opening before it is hidden, so its open event comes ahead of hide.
        Assert.Equal(["init Top", "open Top", "init Low", "open Low", "hide Low"], Take());
        Assert.Equal(UIViewStatus.Hidden, low.status);
        Assert.False(low.graphicRaycaster!.enabled);
    }

    [Fact]
    public void HidingByLayerKeepsTheObjectActiveAndMovesItsRenderers()
    {
        CacheBundle();
        var view = View("Layered", template: "Sprite");
        view.useLayerHide = true;
        view.Open();
        var sprite = view.gameObject!.GetComponentInChildren<SpriteRenderer>(true)!;
        // The sprite is put on the show layer first, so that hiding and showing can be seen to
        // move it from 5 to 8 and back.
        sprite.gameObject.layer = UIManager.ShowLayer;

        view.Hide();
        view.Hide();
        // Hiding by layer leaves the object active, so activeSelf cannot be used to tell whether
        // such a view is hidden.
        Assert.True(view.gameObject.activeSelf);
        Assert.Equal((8, 8), (view.goLayer, sprite.gameObject.layer));
        view.Show();
        view.Show();
        Assert.Equal((5, 5), (view.goLayer, sprite.gameObject.layer));
        Assert.Equal(["init Layered", "open Layered", "hide Layered", "show Layered"], Take());
    }

    [Fact]
    public void ClosingWhileLoadingCancelsOnlyItsOwnGroup()
    {
        var first = View("Same", quick: false);
        var second = View("Same", quick: false);
        var other = false;
        // This plain load shares its name with both views. Closing the first must not cancel it or
        // the second view, so cancelling by name alone would fail here.
        LoadManager.Load("Same", [Bundle], () => other = true);
        first.Open();
        second.Open();
        first.Close();
        Assert.Equal(["uninit Same", "close Same"], Take());
        StepUntil(() => second.opened && other);

        Assert.Equal(["init Same", "open Same"], Take());
        Assert.False(first.has);
        Assert.Equal([second], UI.viewList);
        Assert.Empty(UI.tempViewList);
    }

    [Fact]
    public void CloseByLevelClosesRegisteredAndLoadingViewsOfThatLevelOnly()
    {
        CacheBundle();
        var open = View("Open");
        var keep = View("Keep");
        // Without quick, the view is still loading when CloseByLevel runs, although the bundle is
        // cached.
        var loading = View("Loading", quick: false);
        open.level = loading.level = 3;
        keep.level = 1;
        keep.Open();
        open.Open();
        loading.Open();
        Take();

        UIManager.CloseByLevel(3);
        // Opened views are closed before those still loading, and a cancelled load gets uninit and
        // close events as well.
        Assert.Equal(["uninit Open", "close Open", "uninit Loading", "close Loading"], Take());
        Assert.Equal([keep], UI.viewList);
        Assert.Empty(UI.tempViewList);
        // A few frames pass so that a load that had not been cancelled would show itself as an
        // event or a changed status.
        for (var i = 0; i < 5; i++)
            Step();
        Assert.Equal(UIViewStatus.Closed, loading.status);
        Assert.Empty(Events);
    }

    [Fact]
    public void AViewClosedDuringItsOpeningGetsNoOpenEventAndNoLateHide()
    {
        CacheBundle();
        var top = View("Top", layer: 2);
        top.forceHidePrev = true;
        top.Open();
        var low = View("Low");
        // Low closes itself during init. Top would otherwise hide it after opening, so the list
        // also shows that no hide event reaches a closed view.
        low.onInit = () => low.Close();
        low.Open();
        Assert.Equal(["init Top", "open Top", "uninit Low", "close Low"], Take());

        // Closed by the hide callback of the view beneath, during its own registration.
        var under = View("Under", layer: 3);
        var over = View("Over", layer: 3);
        over.forceHidePrev = true;
        under.Open();
        // Opening Over hides Under, and this callback then closes Over before its init has run.
        // Neither init nor open may follow.
        under.onHide = () => over.Close();
        over.Open();
        Assert.DoesNotContain("open Over", Events);
        Assert.DoesNotContain("init Over", Events);
        Assert.Equal(UIViewStatus.Closed, over.status);
    }

    [Fact]
    public void AMissingTemplateIsAnErrorThatLeavesTheViewClosedWithoutCallbacks()
    {
        CacheBundle();
        var view = View("Ghost", template: "Nothing");
        view.Open();
        // No frame is stepped: with the bundle cached, the failure is already known when Open
        // returns.
        Assert.Equal(UIViewStatus.Closed, view.status);
        Assert.Equal(["UIView n:Ghost p:ui.ubos/Nothing Error!"], Errors);
        Assert.Empty(UI.tempViewList);
        Assert.Empty(Events);
    }

    /// <summary>
    /// Missing and empty bundle lists count as the same fault and give the same message.
    /// </summary>
    public static TheoryData<string?, string[]?, string> Refusals => new()
    {
        { "", ["ui.ubos"], "Failed to open view '': the view has no name." },
        { "NoPaths", null, "Failed to open view 'NoPaths': the view has no bundle paths." },
        { "EmptyPaths", [], "Failed to open view 'EmptyPaths': the view has no bundle paths." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void OpeningWithoutNameOrBundlesIsRefusedBeforeAnyChange(string? name, string[]? paths, string message)
    {
        var view = new UIView { name = name!, abPaths = paths };
        var opened = false;
        view.onOpen = () => opened = true;
        var error = Assert.Throws<InvalidOperationException>(view.Open);
        Assert.Equal(message, error.Message);
        // The opened flag stays false because the check comes before onOpen. A callback therefore
        // cannot supply a missing name or bundle.
        Assert.Equal((UIViewStatus.Closed, false), (view.status, opened));
        Assert.Empty(UI.tempViewList);
    }

    /// <summary>
    /// A null or empty cacheName falls back to the view's name; otherwise cacheName replaces it in
    /// the path.
    /// </summary>
    [Theory]
    [InlineData("ui/bag.ubos", "BagView", null, "ui/bag.ubos/BagView")]
    [InlineData("ui/bag.ubos", "BagView", "", "ui/bag.ubos/BagView")]
    [InlineData("ui/bag.ubos", "BagView", "BagPanel", "ui/bag.ubos/BagPanel")]
    public void TheCachePathIsTheFirstBundleAndTheTemplateName(string bundle, string name, string? cacheName, string expected)
    {
        var view = new UIView { name = name, abPaths = [bundle], cacheName = cacheName };
        view.AddABPath("extra.ubos");
        view.AddABPaths(["more.ubos"]);
        Assert.Equal(expected, view.cachePath);
        // Added bundles go after the first one, so they leave abPath and cachePath unchanged.
        Assert.Equal([bundle, "extra.ubos", "more.ubos"], view.abPaths);
        Assert.Equal((bundle, UIManager.ShowLayer), (view.abPath, view.goLayer));
    }

    [Fact]
    public void TemporaryBundlesAddedOnOpenAreLoadedWithTheView()
    {
        var extra = "extra.ubos";
        File.WriteAllBytes(Path.Combine(Stream, extra), Bundles.Make(extra));
        var view = View("Temp", quick: false);
        // onOpen runs before loading begins, which is why a bundle added here is still loaded with
        // this opening.
        view.onOpen = () => view.AddTempABPath(extra);
        view.Open();
        StepUntil(() => view.opened);
        Assert.True(Kiln.Asset.CacheManager.HasObj(extra));
    }
}
