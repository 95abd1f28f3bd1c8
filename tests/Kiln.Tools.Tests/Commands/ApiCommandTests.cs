
namespace Kiln.Tools.Tests.Commands;

public sealed class ApiCommandTests : ToolCommandTest
{
    [Fact]
    public void ApiWritesTheAnnotationsOfFrameworkAndEngineClasses()
    {
        Assert.Equal(ExitCode.Ok, Kiln("api", temp["api.lua"]));
        var text = File.ReadAllText(temp["api.lua"]);
        Assert.StartsWith("---@meta", text);
        Assert.Contains("---@class Kiln.Lua.LuaManager : Kiln.Engine.Objects.Behaviour", text);
        Assert.Contains("---@field onFocus fun() (write-only)", text);
        Assert.Contains("---@param action fun(arg1: string, arg2: any)\n", text.Replace("\r", ""));
        Assert.Contains("function Kiln.Event.EventManager.Add2(name, action) end", text);
        Assert.Contains("---@class Kiln.Engine.Objects.GameObject : Kiln.Engine.Objects.EngineObject", text);
        Assert.Contains("function Kiln.Engine.Objects.GameObject:SetActive(value) end", text);
        Assert.DoesNotContain("InitAndRun", text);
    }

    [Theory]
    [InlineData]
    [InlineData("a.lua", "b.lua")]
    public void ApiTakesExactlyOneFile(params string[] args)
    {
        Assert.Equal(ExitCode.Usage, Kiln(["api", .. args]));
        Assert.Contains("expected 1 argument", error.ToString());
    }

    [Fact]
    public void ApiRefusesAFolderThatDoesNotExist()
    {
        Assert.NotEqual(ExitCode.Ok, Kiln("api", temp["missing/api.lua"]));
        Assert.False(File.Exists(temp["missing/api.lua"]));
    }
}
