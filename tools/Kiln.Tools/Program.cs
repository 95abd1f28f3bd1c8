/*
 * Makes the dispatcher's result the exit code of the process.
 */
namespace Kiln.Tools;

public static class Program
{
    public static int Main(string[] args) => ToolCommands.CreateDispatcher().Run(args, Console.Out, Console.Error);
}
