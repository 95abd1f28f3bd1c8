/*
 * Checks where a material gets a value from: its own setting first, then the default its shader
 * declares, and for properties the shader does not declare, the global value. Further tests cover
 * the vector that holds texture scale and offset, and the independence of a copy from its source.
 * They all use the built-in sprite shader and need no render device.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.Tests.Assets;

public class MaterialTests
{
    private static Shader Sprites => Shader.Find("Sprites/Default")!;

    [Fact]
    public void UnsetPropertiesReadAsTheShaderDefaultsAndTextureTransformsAsIdentity()
    {
        var material = new Material(Sprites);

        Assert.Equal(Color.white, material.color);
        Assert.Null(material.mainTexture);
        Assert.Equal(Vector2.One, material.mainTextureScale);
        Assert.Equal(Vector2.Zero, material.mainTextureOffset);
        // The vector holds the scale in x and y and the offset in z and w, so (1, 1, 0, 0) leaves
        // texture coordinates unchanged.
        Assert.Equal(new Vector4(1, 1, 0, 0), material.GetVector("_MainTex_ST"));
        Assert.True(material.HasProperty("_MainTex"));
        Assert.False(material.HasProperty("_Unknown"));
    }

    [Fact]
    public void TextureOffsetAndScaleShareTheSTVector()
    {
        var material = new Material(Sprites)
        {
            mainTextureOffset = new Vector2(0.25f, 0.5f),
            mainTextureScale = new Vector2(2, 3),
        };

        // The offset was set first and the scale second; both are still there, so setting one half
        // keeps the other.
        Assert.Equal(new Vector4(2, 3, 0.25f, 0.5f), material.GetVector(Material.MainTexStId));
        Assert.Equal(new Vector2(0.25f, 0.5f), material.GetTextureOffset("_MainTex"));
    }

    [Fact]
    public void ACopyStartsWithTheValuesOfItsSourceAndThenGoesItsOwnWay()
    {
        var texture = new Texture2D(2, 2);
        var source = new Material(Sprites) { name = "source", mainTexture = texture, color = new Vector4(1, 0, 0, 1), renderQueue = 2500 };
        source.SetFloat("_Cutoff", 0.5f);

        var copy = new Material(source);
        // One value is changed on each side after the copy, the colour here and the cutoff on the
        // source, so sharing in either direction would show.
        copy.color = new Vector4(0, 1, 0, 1);
        source.SetFloat("_Cutoff", 0.75f);

        Assert.Same(texture, copy.mainTexture);
        Assert.Equal(Color.green, copy.color);
        Assert.Equal(Color.red, source.color);
        Assert.Equal(0.5f, copy.GetFloat("_Cutoff"));
        Assert.Equal((2500, "source"), (copy.renderQueue, copy.name));
        Assert.Same(source.shader, copy.shader);
    }

    [Fact]
    public void PropertiesTheShaderDoesNotDeclareFallBackToGlobalValues()
    {
        var material = new Material(Sprites);
        // Global values are static and outlast the test, hence a name that belongs to these tests
        // alone.
        Shader.SetGlobalVector("_MaterialTestsGlobal", new Vector4(1, 2, 3, 4));

        Assert.Equal(new Vector4(1, 2, 3, 4), material.GetVector("_MaterialTestsGlobal"));
        // A value set on the material hides the global one of the same name.
        material.SetVector("_MaterialTestsGlobal", Vector4.UnitX);
        Assert.Equal(Vector4.UnitX, material.GetVector("_MaterialTestsGlobal"));
    }
}
