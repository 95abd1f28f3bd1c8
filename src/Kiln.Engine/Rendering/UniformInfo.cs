namespace Kiln.Engine.Rendering;

/// <summary>An active uniform of a linked program, as the backend reports it.</summary>
public readonly record struct UniformInfo(string Name, UniformType Type, int Location);
