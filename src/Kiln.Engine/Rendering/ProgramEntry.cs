using System.Numerics;
using Kiln.Engine.Assets;

namespace Kiln.Engine.Rendering;

/// <summary>A linked program with its active uniforms and the values last written to them.</summary>
internal sealed class ProgramEntry
{
    public ProgramEntry(ProgramHandle handle, IReadOnlyList<UniformInfo> uniforms)
    {
        this.Handle = handle;
        this.Uniforms = uniforms.ToArray();
        Ids = this.Uniforms.Select(u => Shader.PropertyToID(u.Name)).ToArray();
        TextureIds = this.Uniforms.Select(u => u.Name.EndsWith("_TexelSize", StringComparison.Ordinal)
            ? Shader.PropertyToID(u.Name[..^"_TexelSize".Length])
            : 0).ToArray();
        Vectors = new Vector4[this.Uniforms.Length];
        Matrices = new Matrix4x4[this.Uniforms.Length];
        Written = new bool[this.Uniforms.Length];
    }

    public ProgramHandle Handle { get; }
    public UniformInfo[] Uniforms { get; }

    /// <summary>Property id of each uniform's name.</summary>
    public int[] Ids { get; }

    /// <summary>For a "{texture}_TexelSize" uniform, the texture's property id; else 0.</summary>
    public int[] TextureIds { get; }

    public Vector4[] Vectors { get; }
    public Matrix4x4[] Matrices { get; }
    public bool[] Written { get; }

    public void ForgetValues() => Array.Clear(Written);
}
