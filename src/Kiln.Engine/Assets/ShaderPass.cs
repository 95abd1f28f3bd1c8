using Kiln.Engine.Rendering;

namespace Kiln.Engine.Assets;

/// <summary>One pass of a shader: GLSL 330 vertex and fragment sources and the fixed-function state.</summary>
public sealed record ShaderPass(string Name, string VertexSource, string FragmentSource, RenderState State);
