/*
 * Checks the static `PlatformHelper` facade through whichever helper component is attached,
 * `EditorHelper` or `iOSHelper`, and the place the boot gives that helper among its components. A
 * test attaches a helper, steps a frame where one is needed, then asks the facade, so the answers
 * come from the attached component. The base constructor sets up a Linux editor host; the iOS test
 * disposes it before it creates its own.
 */
using GameCore;
using GamePlatform;
using Kiln.Cam;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Lua;
using Kiln.Tests.Support;

namespace Kiln.Tests.Platform;

/// <summary>The base helper's behaviour as the editor and iOS see it, and the helper's place in the boot.</summary>
public sealed class EditorHelperTests : FrameworkTest
{
    public EditorHelperTests()
        : base(new EngineOptions { IsEditor = true, Platform = RuntimePlatform.Linux })
    {
    }

    /// <summary>
    /// The brand is the text before the first space. Without a space the whole model is returned,
    /// and a leading space leaves nothing before it, so " leading" gives an empty brand.
    /// </summary>
    [Theory]
    [InlineData("Pixel 7 Pro", "Pixel")]
    [InlineData("iPhone14,2", "iPhone14,2")]
    [InlineData("", "")]
    [InlineData(" leading", "")]
    public void TheBrandIsTheModelsFirstWord(string model, string brand)
    {
        var helper = Attach<EditorHelper>();
        helper.Model = model;
        Assert.Equal(brand, PlatformHelper.GetBrand());
    }

    /// <summary>
    /// The text is the enum name without its `NT_` prefix, so `NT_2G` reads "2G"; the number is the
    /// enum's own value.
    /// </summary>
    [Theory]
    [InlineData(NetworkType.NT_NONE, "NONE")]
    [InlineData(NetworkType.NT_WWAN, "WWAN")]
    [InlineData(NetworkType.NT_2G, "2G")]
    [InlineData(NetworkType.NT_WIFI, "WIFI")]
    public void TheNetworkTypeReadsAsNameAndNumber(NetworkType type, string text)
    {
        Attach<EditorHelper>().NetType = type;
        Assert.Equal(text, PlatformHelper.GetNetTypeStr());
        Assert.Equal((int)type, PlatformHelper.GetNetTypeInt());
    }

    [Fact]
    public void TheEditorReadsTheEngineAndUsesTheHostClipboard()
    {
        using var log = new EngineLogCapture();
        Attach<EditorHelper>();
        Step();
        Assert.Equal("LinuxEditor", PlatformHelper.GetPlatform());
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, PlatformHelper.GetDeviceID());
        Assert.Equal("000000000000000", PlatformHelper.GetIMSI());
        Assert.Equal(46000, PlatformHelper.GetNetCode());
        Assert.Equal(SystemInfo.systemMemorySize, PlatformHelper.GetSystemMemory());
        Assert.Equal(1f, PlatformHelper.GetBatteryLevel());
        Assert.Equal(Screen.width + "*" + Screen.height, PlatformHelper.GetResolution());

        PlatformHelper.CopyTextToClipboard("room 42");
        Assert.Equal("room 42", Host.Platform.Clipboard.Text);
        Host.Platform.Clipboard.Text = "from the host";
        Assert.Equal("from the host", PlatformHelper.GetTextFromClipboard());

        PlatformHelper.ReStart();
        BaseHelper.Instance!.Install("game.apk");
        // The list is compared whole, so one further warning logged since the capture began would
        // fail the test too.
        Assert.Equal(["Unsupper ReStart!", "Unsupper Install game.apk"], log.Messages(LogType.Warning));
        Assert.Equal(0, PlatformHelper.AndroidIntCall("Vorn_GetChannel", ["x"]));
        Assert.Equal(string.Empty, PlatformHelper.AndroidStringCall("any", []));
        Assert.Equal(0, VornSDK.GetAppID());
    }

    [Fact]
    public void IOSKeepsTheBaseBehaviour()
    {
        Host.Dispose();
        using var host = new HeadlessHost(new EngineOptions { Platform = RuntimePlatform.IOS });
        new GameObject("go").AddComponent<iOSHelper>();
        host.Step(Frame);
        Assert.Equal("iOS", PlatformHelper.GetPlatform());
        // Copying on iOS neither throws nor keeps the text: the read after it gives an empty
        // string.
        PlatformHelper.CopyTextToClipboard("ignored");
        Assert.Equal(string.Empty, PlatformHelper.GetTextFromClipboard());
        Assert.Equal(46000, PlatformHelper.GetNetCode());
    }

    [Fact]
    public void TheBootAttachesTheHelperBeforeTheManagersAndTheSdkLast()
    {
        var boot = new GameObject("Boot");
        // The object stays inactive until the required children and `GameMain` are on it, so the
        // boot starts at `SetActive(true)` with the hierarchy complete.
        boot.SetActive(false);
        foreach (var name in GameMain.RequiredChildren)
            new GameObject(name).transform.SetParent(boot.transform, false);
        boot.AddComponent<GameMain>();
        boot.SetActive(true);
        Step();
        var kinds = boot.GetComponents<Component>().Select(c => c.GetType()).ToList();
        var helper = kinds.IndexOf(typeof(EditorHelper));
        // `IndexOf` gives -1 for a missing type, which would sort before every manager; the
        // `helper >= 0` test rules that out.
        Assert.True(helper >= 0 && helper < kinds.IndexOf(typeof(LuaManager)), string.Join(", ", kinds.Select(k => k.Name)));
        Assert.Equal([typeof(CameraManager), typeof(GCV), typeof(VornSDK)], kinds[^3..]);
    }
}
