using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;
using Kiln.UI;

namespace Kiln.Player.Tests;

public sealed partial class LuaScriptTests
{
    [Fact]
    public void TheDemosSettingsViewShowsItsTurningCubeInTheUIAndHidesItsCameraWhenClosed()
    {
        var clicks = 0;
        UI3DImage? view = null;
        (int Texture, int Layer, int Faces, bool Backdrop)? shown = null;
        bool? cameraAfterClose = null;
        Action look = () =>
        {
            if (clicks == 0 && GameObject.Find(DemoCanvas + "Settings") is { } button)
            {
                clicks = 1;
                button.GetComponent<Button>()!.onClick.Invoke();
            }
            view ??= GameObject.Find(DemoCanvas + "SettingsView/Model view")?.GetComponent<UI3DImage>();
            if (clicks == 1 && view?.GetCamera() is { } camera && camera.transform.Find("Demo cube") is { } cube)
            {
                shown = (camera.targetTexture?.width ?? 0, cube.gameObject.layer, cube.childCount, view.bgGO is not null);
                clicks = 2;
                GameObject.Find(DemoCanvas + "Settings")!.GetComponent<Button>()!.onClick.Invoke();
                cameraAfterClose = camera.gameObject.activeSelf;
            }
        };
        RunGame("samples/demo", 200, () => FrameLoop.EndOfFrame.Add(look));

        Assert.Contains(lines, l => l.Message == "demo: model preview shown");
        // A 512-pixel view of the six-faced cube on the model layer, over its backdrop; closing stops its camera.
        Assert.Equal((512, 11, 6, true), shown);
        Assert.False(cameraAfterClose);
    }
}
