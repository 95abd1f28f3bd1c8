/*
 * Plays the demo for 200 frames while an end-of-frame action turns the pager once and samples the
 * widgets, then checks the last sample. Sampling has to happen inside the run, because the scene
 * belongs to the running game.
 */
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;
using Kiln.UI;

namespace Kiln.Player.Tests;

public sealed partial class LuaScriptTests
{
    [Fact]
    public void TheDemosPagerTurnsOnItsButtonAndItsCubeIsShownInTheUI()
    {
        UIScrollRectPage? pager = null;
        UI3DImage? view = null;
        var pressed = false;
        (int Count, int Current, int Texture, int Layer, int Faces, bool Backdrop)? last = null;
        Action look = () =>
        {
            // Looked up again each frame until found, since the scripts may build the widgets some
            // frames after the start.
            pager ??= GameObject.Find("Widgets/Icon pager")?.GetComponent<UIScrollRectPage>();
            view ??= GameObject.Find("Widgets/Model view")?.GetComponent<UI3DImage>();
            if (pager is not null && !pressed)
            {
                // Set before the click, so that later frames do not turn the page again.
                pressed = true;
                GameObject.Find("Widgets/Next")!.GetComponent<Button>()!.onClick.Invoke();
            }
            if (pager is not null && view?.GetCamera() is { } camera && camera.transform.Find("Demo cube") is { } cube)
                last = (pager.count, pager.current, camera.targetTexture?.width ?? 0, cube.gameObject.layer, cube.childCount, view.bgGO is not null);
        };
        RunGame("samples/demo", 200, () => FrameLoop.EndOfFrame.Add(look));

        Assert.Contains(lines, l => l.Message == "demo: widgets shown with\t3\tpages");
        // Three pages, turned to the second; a 512-pixel view of the six-faced cube on the model layer, over its backdrop.
        Assert.Equal((3, 1, 512, 11, 6, true), last);
    }
}
