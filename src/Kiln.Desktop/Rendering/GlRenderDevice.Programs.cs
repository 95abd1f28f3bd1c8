/*
 * Builds GL shader programs from a ShaderPass, lists their uniforms and sets uniform values.
 * CreateProgramCore compiles both stages through Compile, links them and returns the program's GL
 * name, or 0 with an error text. GetUniformsCore then reports name, type and location, and the
 * setters use that type and location to pick the GL call. Uniform calls act on the program in use,
 * so UseProgramCore has to come before them.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;
using Silk.NET.OpenGL;
using GlUniformType = Silk.NET.OpenGL.UniformType;
using UniformType = Kiln.Engine.Rendering.UniformType;

namespace Kiln.Desktop.Rendering;

public sealed unsafe partial class GlRenderDevice
{
    /// <summary>
    /// Attribute locations are not bound before linking, so the vertex source has to declare the
    /// ones CreateVertexArray uses from MeshVertex.
    /// </summary>
    protected override int CreateProgramCore(ShaderPass pass, out string error)
    {
        var vertex = Compile(ShaderType.VertexShader, pass.VertexSource, out var vertexLog);
        var fragment = Compile(ShaderType.FragmentShader, pass.FragmentSource, out var fragmentLog);
        if (vertex == 0 || fragment == 0)
        {
            // GL ignores deletion of shader 0, so both calls can run whichever stage failed. If
            // both failed, the vertex log is the one reported.
            gl.DeleteShader(vertex);
            gl.DeleteShader(fragment);
            error = vertex == 0 ? $"vertex shader: {vertexLog}" : $"fragment shader: {fragmentLog}";
            return 0;
        }
        var program = gl.CreateProgram();
        gl.AttachShader(program, vertex);
        gl.AttachShader(program, fragment);
        gl.LinkProgram(program);
        // The linked program keeps its own executable. Detaching first lets the deletes free the
        // shaders at once, since GL keeps an attached shader alive.
        gl.DetachShader(program, vertex);
        gl.DetachShader(program, fragment);
        gl.DeleteShader(vertex);
        gl.DeleteShader(fragment);
        gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out var linked);
        if (linked == 0)
        {
            error = $"link: {gl.GetProgramInfoLog(program)}";
            gl.DeleteProgram(program);
            return 0;
        }
        error = "";
        return (int)program;
    }

    /// <summary>
    /// Uniforms of a type not listed in the switch are left out, and so are those without a
    /// location, such as members of uniform blocks.
    /// </summary>
    protected override IReadOnlyList<UniformInfo> GetUniformsCore(int program)
    {
        var id = (uint)program;
        gl.GetProgram(id, ProgramPropertyARB.ActiveUniforms, out var count);
        var result = new List<UniformInfo>(count);
        for (uint i = 0; i < count; i++)
        {
            var name = gl.GetActiveUniform(id, i, out _, out GlUniformType glType);
            // GL reports an array as its first element: "weights[0]" is listed as "weights", and a
            // lookup by that name gives the location of element 0.
            if (name.EndsWith("[0]", StringComparison.Ordinal))
            {
                name = name[..^3];
            }
            UniformType? type = glType switch
            {
                GlUniformType.Float => UniformType.Float,
                GlUniformType.FloatVec2 => UniformType.Vector2,
                GlUniformType.FloatVec3 => UniformType.Vector3,
                GlUniformType.FloatVec4 => UniformType.Vector4,
                GlUniformType.Int or GlUniformType.Bool => UniformType.Int,
                GlUniformType.FloatMat4 => UniformType.Matrix4x4,
                GlUniformType.Sampler2D => UniformType.Sampler2D,
                _ => null,
            };
            var location = gl.GetUniformLocation(id, name);
            if (type is { } known && location >= 0)
            {
                result.Add(new UniformInfo(name, known, location));
            }
        }
        return result;
    }

    protected override void DestroyProgramCore(int program) => gl.DeleteProgram((uint)program);

    protected override void UseProgramCore(int program) => gl.UseProgram((uint)program);

    /// <summary>
    /// The value always arrives as four floats, and the uniform's type decides how many are sent: a
    /// Vector2 takes X and Y and drops Z and W. GL rejects a call whose size does not match the
    /// declared type.
    /// </summary>
    protected override void SetUniformCore(in UniformInfo uniform, Vector4 value)
    {
        switch (uniform.Type)
        {
            case UniformType.Float:
                gl.Uniform1(uniform.Location, value.X);
                break;
            case UniformType.Vector2:
                gl.Uniform2(uniform.Location, value.X, value.Y);
                break;
            case UniformType.Vector3:
                gl.Uniform3(uniform.Location, value.X, value.Y, value.Z);
                break;
            default:
                gl.Uniform4(uniform.Location, value.X, value.Y, value.Z, value.W);
                break;
        }
    }

    protected override void SetUniformMatrixCore(in UniformInfo uniform, in Matrix4x4 value)
    {
        // Row-vector matrices read column-major by GL: GLSL's M * v equals v * M here.
        var copy = value;
        // The local copy gives an address that can be taken without pinning, which the in
        // parameter does not. False means GL does not transpose.
        gl.UniformMatrix4(uniform.Location, 1, false, (float*)&copy);
    }

    /// <summary>
    /// Also serves samplers, whose value is a texture unit number, not a texture name.
    /// </summary>
    protected override void SetUniformIntCore(in UniformInfo uniform, int value) => gl.Uniform1(uniform.Location, value);

    /// <summary>
    /// Returns 0 on failure, a name GL never gives a shader, with the compiler's message in the
    /// log. The failed shader is already deleted by then, so the caller has nothing to free.
    /// </summary>
    private uint Compile(ShaderType type, string source, out string log)
    {
        var shader = gl.CreateShader(type);
        gl.ShaderSource(shader, source);
        gl.CompileShader(shader);
        gl.GetShader(shader, ShaderParameterName.CompileStatus, out var compiled);
        log = compiled == 0 ? gl.GetShaderInfoLog(shader) : "";
        if (compiled == 0)
        {
            gl.DeleteShader(shader);
            return 0;
        }
        return shader;
    }
}
