
namespace Kiln.Tools.Tests.Commands;

/// <summary>Base of the command tests: a temporary folder, the tool's output and error text, and a way to run it.</summary>
public abstract class ToolCommandTest : IDisposable
{
    protected TempFolder Temp { get; } = new();

    protected StringWriter Output { get; } = new();

    protected StringWriter Error { get; } = new();

    public void Dispose()
    {
        Temp.Dispose();
        GC.SuppressFinalize(this);
    }

    protected int Kiln(params string[] args) => ToolCommands.CreateDispatcher().Run(args, Output, Error);
}
