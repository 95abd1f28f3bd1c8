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
        Assert.Contains("---@field onFocus fun() (static, write-only)", text);
        Assert.Contains("---@param action fun(arg1: string, arg2: any)\n", text.Replace("\r", ""));
        Assert.Contains("function Kiln.Event.EventManager.Add2(name, action) end", text);
        Assert.Contains("---@class Kiln.Engine.Objects.GameObject : Kiln.Engine.Objects.EngineObject", text);
        Assert.Contains("function Kiln.Engine.Objects.GameObject:SetActive(value) end", text);
        Assert.DoesNotContain("InitAndRun", text);
    }

    [Fact]
    public void ApiWritesExactlyWhatTheVmReaches()
    {
        Assert.Equal(ExitCode.Ok, Kiln("api", Temp["api.lua"]));
        using var server = new LuaServer();
        server.Init(ScriptApi.Modules, null, classesPerTick: int.MaxValue);
        server.Tick();

        var vm = LuaReach.Of(server);
        var written = LuaApiReach.Of(File.ReadAllText(Temp["api.lua"]));

        Assert.Contains("Kiln.Load.LoadManager static method Load", vm);
        Assert.Contains("Kiln.Load.LoadManager static get debug", vm);
        Assert.Contains("Kiln.Engine.Objects.GameObject method SetActive", vm);
        Assert.Contains("Kiln.Engine.Platform.KeyCode enum Space=32", vm);
        Assert.Contains("System.IntList new", vm);
        Assert.Contains("Kiln.Bytes static method FromString", vm);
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
        server.DoString(text, "api.lua");
        server.DoString("result = type(Kiln.Load.LoaderState)");
        Assert.Equal("table", server.GetGlobal("result"));
    }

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
        Assert.NotEqual(ExitCode.Ok, Kiln("api", Temp["missing/api.lua"]));
        Assert.False(File.Exists(Temp["missing/api.lua"]));
    }
}
