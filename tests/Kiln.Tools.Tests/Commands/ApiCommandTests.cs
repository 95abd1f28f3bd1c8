/*
 * Checks the api command, which writes a Lua file of annotations for the classes that scripts can
 * use. The checks of its output go from single lines of text, through the presence of the names in
 * TableClasses, to a two-way comparison with what a running Lua server exposes. One test also runs
 * the file as Lua. The last two cover a wrong number of arguments and a folder that does not
 * exist.
 */
using Kiln.Engine.Lua;
using Kiln.Lua;

namespace Kiln.Tools.Tests.Commands;

public sealed class ApiCommandTests : ToolCommandTest
{
    [Fact]
    public void ApiWritesTheAnnotationsOfFrameworkAndEngineClasses()
    {
        Assert.Equal(ExitCode.Ok, Kiln("api", Temp["api.lua"]));
        var text = File.ReadAllText(Temp["api.lua"]);
        Assert.StartsWith("---@meta", text);
        Assert.Contains("---@class Kiln.Lua.LuaManager : Kiln.Engine.Objects.Behaviour", text);
        // A member that scripts can set but not read has to be marked as such.
        Assert.Contains("---@field onFocus fun() (static, write-only)", text);
        // Carriage returns are dropped because the expected text includes the line end, which may
        // differ between platforms.
        Assert.Contains("---@param action fun(arg1: string, arg2: any)\n", text.Replace("\r", ""));
        // Static methods are written with a dot and instance methods, as SetActive below, with a
        // colon, matching the way Lua calls each kind.
        Assert.Contains("function Kiln.Event.EventManager.Add2(name, action) end", text);
        Assert.Contains("---@class Kiln.Engine.Objects.GameObject : Kiln.Engine.Objects.EngineObject", text);
        Assert.Contains("function Kiln.Engine.Objects.GameObject:SetActive(value) end", text);
        Assert.DoesNotContain("InitAndRun", text);
    }

    /// <summary>The classes and enumerations of the script API table, by script name (the rich-text, paging and mesh-effect ones join with their classes).</summary>
    private static readonly string[] TableClasses =
    [
        "GameCore.AppInfo", "GameCore.BaseConfig", "Kiln.Lua.LuaManager", "Kiln.Lua.LuaBehaviour", "Kiln.Event.EventManager",
        "Kiln.Base.FrameAction", "Kiln.Base.GOActiveAction", "Kiln.Util.FileUtil", "Kiln.Base.LogCache", "Kiln.Load.LoadManager",
        "Kiln.Load.LoadEvent", "Kiln.Asset.AssetCache", "Kiln.Asset.CacheManager", "Kiln.Asset.AssetPool", "Kiln.Asset.PoolManager",
        "Kiln.Asset.PoolGOClr", "Kiln.Load.SceneManager", "Kiln.Net.NetManager", "Kiln.Net.NetEvent", "Kiln.Base.STHelper",
        "Kiln.UI.UIManager", "Kiln.UI.UIView", "Kiln.UI.UIEvent", "Kiln.UI.UIViewStatus", "Kiln.UI.UISView", "Kiln.UI.UICView",
        "Kiln.UI.UIUtil", "Kiln.UI.UIAnim", "Kiln.UI.UIListener", "Kiln.UI.UITouchListener", "Kiln.UI.UIToggleListener",
        "Kiln.UI.UISliderListener", "Kiln.UI.UIRedirectListener", "Kiln.UI.UIInputAxis", "Kiln.UI.UIInputKey",
        "Kiln.ClickSound", "Kiln.Tween.Tween", "Kiln.Tween.TweenTask", "Kiln.Tween.TweenItem", "Kiln.Tween.TIEmpty",
        "Kiln.Tween.TICanvasGroupAlpha", "Kiln.Tween.TIImageColor", "Kiln.Tween.TIImageColorAlpha", "Kiln.Tween.TIImageFillAmount",
        "Kiln.Tween.TIMaterialColor", "Kiln.Tween.TIMaterialColorAlpha", "Kiln.Tween.TIMaterialFloat", "Kiln.Tween.TIRenderColorAlpha",
        "Kiln.Tween.TIScrollRectHorizontal", "Kiln.Tween.TIScrollRectVertical", "Kiln.Tween.TISizeDelta", "Kiln.Tween.TISpriteColor",
        "Kiln.Tween.TISpriteColorAlpha", "Kiln.Tween.TITextColor", "Kiln.Tween.TITextColorAlpha", "Kiln.Tween.TITextMeshColor",
        "Kiln.Tween.TITextMeshColorAlpha", "Kiln.Tween.TITransformAnchoredPosition", "Kiln.Tween.TITransformLocalEulerAngles",
        "Kiln.Tween.TITransformLocalPosition", "Kiln.Tween.TITransformLocalPositionAxis", "Kiln.Tween.TITransformLocalPositionOffset",
        "Kiln.Tween.TITransformLocalScale", "Kiln.Tween.TITransformPosition", "Kiln.Tween.TweenType", "Kiln.Tween.TweenStyle",
        "Kiln.Tween.TweenRunType", "Kiln.SpriteImage", "Kiln.ImageFrame", "Kiln.Tween.TISpriteImageFillAmount",
        "Kiln.StateAnim.StateAnim", "Kiln.StateAnim.SAState", "Kiln.StateAnim.SAAnim", "Kiln.StateAnim.SAEvent",
        "Kiln.StateAnim.SAArg", "Kiln.Cam.CameraManager", "Kiln.Audio.AudioManager", "Kiln.Audio.AudioClr", "Kiln.Audio.AudioRecord",
        "Kiln.Audio.AudioType", "Kiln.AnimCurve", "Kiln.LineRendererTFPoint", "Kiln.LineRendererTFPoints", "Kiln.ParticleScaler",
        "Kiln.RaycastTest", "Kiln.RendererColor", "Kiln.TransformFaceTo", "Kiln.TransformFollow", "Kiln.TransformKeepSize",
        "Kiln.TransformLookAt", "Kiln.TransformMove", "Kiln.TransformMove2D", "Kiln.TransformRaycast", "Kiln.TransformReFollow",
        "Kiln.TransformViewPoint", "Kiln.Base.EngineHelper", "GamePlatform.PlatformHelper", "GameCore.VornSDK",
        "GameCore.XG", "GameCore.GCV", "GameCore.Nav2D",
        "Kiln.UI.UIScrollRectPage", "Kiln.UI.UI3DImage", "Kiln.UI.UICulling", "Kiln.UI.UIFollow", "Kiln.TFLayoutGroup", "Kiln.TFLayoutEnement",
        "Kiln.TFLayoutEnementBase", "Kiln.TFLayoutEnementText", "Kiln.CutoutImage", "Kiln.UIFlowLight",
    ];

    /// <summary>
    /// Guards against a class dropping out of the script API unnoticed. A class that scripts rely
    /// on belongs in TableClasses, since the comparison with the server would not miss one that is
    /// absent from both sides.
    /// </summary>
    [Fact]
    public void ApiListsEveryClassAndEnumerationOfTheScriptTable()
    {
        Assert.Equal(ExitCode.Ok, Kiln("api", Temp["api.lua"]));
        var text = File.ReadAllText(Temp["api.lua"]).Replace("\r", "");
        var listed = text.Split('\n').Where(l => l.StartsWith("---@class ", StringComparison.Ordinal) || l.StartsWith("---@enum ", StringComparison.Ordinal))
            .Select(l => l.Split(' ')[1]).ToHashSet(StringComparer.Ordinal);
        // Checks one direction only: the file may list more than the table. Searching for missing
        // names makes a failure show the name.
        Assert.DoesNotContain(TableClasses, name => !listed.Contains(name));
    }

    [Fact]
    public void ApiWritesExactlyWhatTheVmReaches()
    {
        Assert.Equal(ExitCode.Ok, Kiln("api", Temp["api.lua"]));
        using var server = new LuaServer();
        // Without a limit on classes per tick the single Tick below gets through them all; with a
        // small one, the server would be read while still half filled.
        server.Init(ScriptApi.Modules, null, classesPerTick: int.MaxValue);
        server.Tick();

        // Both sides are brought to the same form, one string per reachable member such as
        // "Kiln.Bytes static method FromString", so that they can be compared as sets.
        var vm = LuaReach.Of(server);
        var written = LuaApiReach.Of(File.ReadAllText(Temp["api.lua"]));

        // Known entries of different kinds come first, because two empty sets would also be equal.
        Assert.Contains("Kiln.Load.LoadManager static method Load", vm);
        Assert.Contains("Kiln.Load.LoadManager static get debug", vm);
        Assert.Contains("Kiln.Engine.Objects.GameObject method SetActive", vm);
        Assert.Contains("Kiln.Engine.Platform.KeyCode enum Space=32", vm);
        Assert.Contains("System.IntList new", vm);
        Assert.Contains("Kiln.Bytes static method FromString", vm);
        // One difference for each direction: first what the server offers but the file leaves out,
        // then what the file promises but scripts can't reach. A failure lists the entries
        // concerned.
        Assert.Empty(vm.Except(written));
        Assert.Empty(written.Except(vm));
    }

    [Fact]
    public void ApiWritesEnumsAsIntegerTablesAndOperators()
    {
        Assert.Equal(ExitCode.Ok, Kiln("api", Temp["api.lua"]));
        var text = File.ReadAllText(Temp["api.lua"]).Replace("\r", "");
        Assert.Contains("---@enum Kiln.Load.LoaderState\nKiln.Load.LoaderState = {\n", text);
        Assert.Contains("---@operator add(System.Numerics.Vector3): System.Numerics.Vector3\n", text);
        using var server = new LuaServer();
        // Running the file shows that it is valid Lua. This server has not been given the script
        // modules, so the table found below comes from the file itself.
        server.DoString(text, "api.lua");
        server.DoString("result = type(Kiln.Load.LoaderState)");
        Assert.Equal("table", server.GetGlobal("result"));
    }

    /// <summary>
    /// Covers both sides of the one allowed argument: none, where the params array is empty, and
    /// two.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("a.lua", "b.lua")]
    public void ApiTakesExactlyOneFile(params string[] args)
    {
        Assert.Equal(ExitCode.Usage, Kiln(["api", .. args]));
        Assert.Contains("expected 1 argument", Error.ToString());
    }

    [Fact]
    public void ApiRefusesAFolderThatDoesNotExist()
    {
        // The command has to report failure, and must not create the folder to make the write
        // succeed. Which failure code it returns is left open.
        Assert.NotEqual(ExitCode.Ok, Kiln("api", Temp["missing/api.lua"]));
        Assert.False(File.Exists(Temp["missing/api.lua"]));
    }
}
