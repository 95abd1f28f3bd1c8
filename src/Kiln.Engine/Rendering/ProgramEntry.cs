using System.Numerics;
using Kiln.Engine.Assets;

namespace Kiln.Engine.Rendering;

/// <summary>A linked program with its active uniforms and the values last written to them.</summary>
internal sealed class ProgramEntry
{
    public ProgramEntry(ProgramHandle handle, IReadOnlyList<UniformInfo> uniforms)
    {
        this.handle = handle;
        this.uniforms = uniforms.ToArray();
        ids = this.uniforms.Select(u => Shader.PropertyToID(u.name)).ToArray();
        textureIds = this.uniforms.Select(u => u.name.EndsWith("_TexelSize", StringComparison.Ordinal)
            ? Shader.PropertyToID(u.name[..^"_TexelSize".Length])
            : 0).ToArray();
        vectors = new Vector4[this.uniforms.Length];
        matrices = new Matrix4x4[this.uniforms.Length];
        written = new bool[this.uniforms.Length];
    }

    public ProgramHandle handle { get; }
    public UniformInfo[] uniforms { get; }

    /// <summary>Property id of each uniform's name.</summary>
    public int[] ids { get; }

    /// <summary>For a "{texture}_TexelSize" uniform, the texture's property id; else 0.</summary>
    public int[] textureIds { get; }

    public Vector4[] vectors { get; }
    public Matrix4x4[] matrices { get; }
    public bool[] written { get; }

    public void ForgetValues() => Array.Clear(written);
}
