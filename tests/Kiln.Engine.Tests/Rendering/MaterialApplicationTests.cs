/*
 * Checks which uniform values reach a device when a material's pass is set and a mesh is drawn.
 * UniformDevice stands in for a graphics device: it reports a fixed uniform list to its base class
 * and keeps what the base class then writes. One test reads the values by name, and the other
 * counts writes to show that unchanged values are skipped. SetPass applies the material, while the
 * matrix that includes the object's placement needs the draw call as well.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Tests.Rendering;

public class MaterialApplicationTests
{
    /// <summary>A null device whose programs report a fixed set of uniforms and which keeps what was written to them.</summary>
    private sealed class UniformDevice : NullRenderDevice
    {
        public static readonly UniformInfo[] Uniforms =
        [
            new("_MatrixMVP", UniformType.Matrix4x4, 0),
            new("_MainTex", UniformType.Sampler2D, 1),
            new("_MainTex_ST", UniformType.Vector4, 2),
            new("_Color", UniformType.Vector4, 3),
            new("_Mask", UniformType.Sampler2D, 4),
            new("_MainTex_TexelSize", UniformType.Vector4, 5),
        ];

        /// <summary>
        /// Keeps only the latest value for a name; values are boxed, so a test has to cast to the
        /// exact type written.
        /// </summary>
        public Dictionary<string, object> Values { get; } = [];
        public Dictionary<int, int> Units { get; } = [];
        /// <summary>
        /// Counts uniform writes only. Texture bindings go to Units and leave this number alone.
        /// </summary>
        public int Writes { get; private set; }

        protected override IReadOnlyList<UniformInfo> GetUniformsCore(int program) => Uniforms;
        protected override void SetUniformCore(in UniformInfo uniform, Vector4 value) => Write(uniform, value);
        protected override void SetUniformMatrixCore(in UniformInfo uniform, in Matrix4x4 value) => Write(uniform, value);
        protected override void SetUniformIntCore(in UniformInfo uniform, int value) => Write(uniform, value);
        protected override void BindTextureCore(int unit, int texture) => Units[unit] = texture;

        /// <summary>
        /// Counts a write even if the value equals the one held, so a needless repeat by the base
        /// class shows up in Writes.
        /// </summary>
        private void Write(in UniformInfo uniform, object value)
        {
            Values[uniform.Name] = value;
            Writes++;
        }
    }

    /// <summary>
    /// Borrows a built-in pass and declares its own properties. The default colour has alpha 0.5,
    /// so it cannot be mistaken for plain white, and _Mask falls back to the black texture when a
    /// material sets none.
    /// </summary>
    private static readonly Shader Masked = new("MaterialApplicationTests/Masked",
        [Shader.Find("Sprites/Default")!.passes[0]],
        [ShaderProperty.Texture("_MainTex"), ShaderProperty.Color("_Color", new Vector4(1, 1, 1, 0.5f)), ShaderProperty.Texture("_Mask", "black")]);

    [Fact]
    public void UniformsTakeMaterialValuesShaderDefaultsTextureUnitsAndTheBuiltInMatrices()
    {
        var device = new UniformDevice();
        var texture = new Texture2D(8, 4);
        var material = new Material(Masked) { mainTexture = texture, mainTextureScale = new Vector2(2, 2) };
        var view = Matrix4x4.CreateTranslation(0, 0, 5);
        var projection = Matrix4x4.CreateOrthographic(10, 10, 0.1f, 100);
        var world = Matrix4x4.CreateTranslation(1, 0, 0);
        device.SetViewProjection(view, projection);

        Assert.True(device.SetPass(material, 0));
        // The object's matrix arrives only with the draw, so _MatrixMVP cannot be complete after
        // SetPass. The buffers stay unfilled because the checks read uniforms and not geometry.
        device.DrawBuffers(device.CreateVertexBuffer(3, BufferUsage.Static), device.CreateIndexBuffer(3, BufferUsage.Static), 0, 3, material, 0, world);

        // System.Numerics multiplies row vectors from the left, so the transform applied first is
        // written first: world, then view, then projection.
        Assert.Equal(world * view * projection, device.Values["_MatrixMVP"]);
        Assert.Equal((0, 1), ((int)device.Values["_MainTex"], (int)device.Values["_Mask"]));
        Assert.Equal(texture.GetDeviceTexture(device).Id, device.Units[0]);
        // The material sets no _Mask, so unit 1 must hold the default texture and not a repeat of
        // the main one.
        Assert.NotEqual(device.Units[0], device.Units[1]);
        // The first two components are the scale and the last two the offset, which was left at
        // zero.
        Assert.Equal(new Vector4(2, 2, 0, 0), device.Values["_MainTex_ST"]);
        Assert.Equal(new Vector4(1, 1, 1, 0.5f), device.Values["_Color"]);
        // For a texture of 8 x 4 pixels this is one over width, one over height, width, height.
        Assert.Equal(new Vector4(1 / 8f, 1 / 4f, 8, 4), device.Values["_MainTex_TexelSize"]);
    }

    [Fact]
    public void UnchangedValuesAreNotWrittenAgainAndChangedOnesAre()
    {
        var device = new UniformDevice();
        var material = new Material(Masked);

        device.SetPass(material, 0);
        var afterFirst = device.Writes;
        device.SetPass(material, 0);
        Assert.Equal(afterFirst, device.Writes);

        material.color = Vector4.UnitX;
        device.SetPass(material, 0);

        // Only the colour changed, so exactly one write is added; a higher count would mean that
        // the whole set was sent again.
        Assert.Equal(afterFirst + 1, device.Writes);
        Assert.Equal(Vector4.UnitX, device.Values["_Color"]);
    }
}
