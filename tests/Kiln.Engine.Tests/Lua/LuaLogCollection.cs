/*
 * Keeps tests that swap the static log sinks from running in parallel.
 */
namespace Kiln.Engine.Tests.Lua;

[CollectionDefinition("LuaLog", DisableParallelization = true)]
public sealed class LuaLogCollection;
