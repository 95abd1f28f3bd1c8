/*
 * Checks the shader registry, the table of property ids and what happens when a device cannot
 * build a pass. Registry and ids are static and shared by the whole test run, so the tests use
 * names of their own for what they add. The last test draws with a broken shader on a recording
 * device and reads the outcome from the shader, the draw list and the log.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Tests.Assets;

public class ShaderTests
{
    [Theory]
    [InlineData("Sprites/Default", "_MainTex _Color")]
    [InlineData("UI/Default", "_MainTex _Color")]
    [InlineData("Unlit/Texture", "_MainTex _Color")]
    [InlineData("Unlit/Color", "_Color")]
    [InlineData("Hidden/BlitCopy", "_MainTex")]
    public void BuiltInShadersAreFoundByNameWithTheirPropertiesAndGlsl330Passes(string name, string properties)
    {
        var shader = Shader.Find(name);

        Assert.NotNull(shader);
        Assert.Equal(name, shader.name);
        Assert.True(shader.isSupported);
        // The comparison includes the order, so the names in the test data must stand as the
        // shader declares them.
        Assert.Equal(properties.Split(' '), shader.properties.Select(p => p.name));
        Assert.All(shader.passes, p => Assert.StartsWith("#version 330 core", p.VertexSource));
        Assert.All(shader.passes, p => Assert.StartsWith("#version 330 core", p.FragmentSource));
        // Unlit/Color has no texture, so only shaders with _MainTex must use its scale and offset
        // vector.
        if (shader.FindProperty("_MainTex") is not null)
        {
            Assert.Contains("_MainTex_ST", shader.passes[0].VertexSource);
        }
    }

    [Fact]
    public void FindOfAnUnknownNameIsNoneAndRegisterAddsOrReplacesByName()
    {
        // This holds only as long as no other test registers the same name.
        Assert.Null(Shader.Find("ShaderTests/Custom"));
        var first = new Shader("ShaderTests/Custom", [], []);
        var second = new Shader("ShaderTests/Custom", Shader.Find("Unlit/Color")!.passes, [ShaderProperty.Float("_Power", 2)]);

        Shader.Register(first);
        Assert.Same(first, Shader.Find("ShaderTests/Custom"));
        // first has no passes, so there is nothing to draw with and it counts as unsupported.
        Assert.False(first.isSupported);
        Shader.Register(second);

        Assert.Same(second, Shader.Find("ShaderTests/Custom"));
        // Nothing was set on the material, so the 2 is the default declared in second.
        Assert.Equal(2f, new Material(second).GetFloat("_Power"));
    }

    [Fact]
    public void PropertyIdsAreStableAndMapBackToNames()
    {
        var id = Shader.PropertyToID("_ShaderTestsValue");

        Assert.Equal(id, Shader.PropertyToID("_ShaderTestsValue"));
        Assert.NotEqual(id, Shader.PropertyToID("_ShaderTestsOther"));
        Assert.Equal("_ShaderTestsValue", Shader.IDToPropertyName(id));
        // The ready-made id must come from the same table as ids looked up by name.
        Assert.Equal(Material.ColorId, Shader.PropertyToID("_Color"));
    }

    [Fact]
    public void APassTheDeviceCannotBuildMakesTheShaderUnsupportedWithALogLine()
    {
        // The shader is registered nowhere; it goes straight to the material. Its single pass has
        // empty sources, which the device refuses.
        var broken = new Shader("ShaderTests/Broken", [new ShaderPass("P", "", "", RenderState.Opaque)], [ShaderProperty.Color("_Color", Vector4.One)]);
        var lines = new List<string>();
        var device = new RecordingRenderDevice { Log = lines.Add };
        var mesh = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], triangles = [0, 1, 2] };

        // Drawing is what makes the device build the pass, so the checks must follow it. The
        // failure does not throw: the draw is dropped, the shader is marked unsupported and one
        // line is logged.
        device.DrawMesh(mesh, 0, new Material(broken), 0, Matrix4x4.Identity);

        Assert.False(broken.isSupported);
        Assert.Empty(device.DrawItems);
        Assert.Equal(["Failed to build shader 'ShaderTests/Broken': pass 0: empty vertex or fragment source."], lines);
    }
}
