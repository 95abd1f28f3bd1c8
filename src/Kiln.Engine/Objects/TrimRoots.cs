namespace Kiln.Engine.Objects;

/// <summary>Why reflection over component and record types is safe in a trimmed native build.</summary>
internal static class TrimRoots
{
    public const string Justification =
        "The native player keeps the engine, framework and backend assemblies whole (TrimmerRootAssembly), so their types keep the members reflection looks for.";
}
