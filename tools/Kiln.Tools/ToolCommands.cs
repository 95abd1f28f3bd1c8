using Kiln.Tools.Commands;

namespace Kiln.Tools;

/// <summary>The commands of the kiln tool; a new command joins here.</summary>
public static class ToolCommands
{
    public static CommandDispatcher CreateDispatcher() => new([new PackCommand(), new UnpackCommand(), new ApiCommand(), new BundleCommand(), new MapCommand(), new NewCommand()]);
}
