/*
 * Checks the component that puts a flow-light material on an image and fills in its shader values.
 * One test follows the material from creation through value changes, disabling and enabling to
 * destruction; the other covers an image with no sprite.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;

namespace Kiln.Tests.UI.Effects;

public sealed class UIFlowLightTests : MeshEffectTest
{
    [Fact]
    public void TheImageGetsTheFlowLightMaterialWithItsValuesAndTheSpritesPlaceInItsTexture()
    {
        var sprite = Kiln.Engine.Assets.Sprite.Create(new Texture2D(256, 128), new Rect(64, 32, 128, 64), new Vector2(0.5f, 0.5f));
        var image = Box(new Vector2(100, 50), sprite);
        var light = image.gameObject.AddComponent<UIFlowLight>();
        var material = light.material!;
        Assert.Same(material, image.material);
        Assert.Equal("ZaduZoraro/UIFlowLight", material.shader.name);
        // The sprite is 128 × 64 at (64, 32) in a 256 × 128 texture, so its size is half the
        // texture and its offset a quarter on both axes.
        Assert.Equal((0.5f, 0.5f, 0.25f, 0.25f), (light.widthRate, light.heightRate, light.xOffsetRate, light.yOffsetRate));
        Assert.Equal((0.5f, 0.5f, 0.25f, 0.25f), (material.GetFloat("_WidthRate"), material.GetFloat("_HeightRate"), material.GetFloat("_XOffset"), material.GetFloat("_YOffset")));

        light.color = new Color(1, 0.5f, 0, 1);
        light.speed = 4;
        light.slope = 0.2f;
        // Setting the fields alone does not touch the material: it still has the earlier speed of
        // 2 until SetShader copies the values over.
        Assert.Equal(2f, material.GetFloat("_MoveSpeed"));
        light.SetShader();
        Assert.Equal((new Color(1, 0.5f, 0, 1), 4f, 0.2f), (material.GetColor("_FlowlightColor"), material.GetFloat("_MoveSpeed"), material.GetFloat("_Slope")));
        Assert.Equal((0.005f, 1f, 0.0035f, 0.002f),
            (material.GetFloat("_Lengthlitandlar"), material.GetFloat("_Power"), material.GetFloat("_LargeWidth"), material.GetFloat("_LittleWidth")));

        light.enabled = false;
        Assert.Same(Graphic.defaultGraphicMaterial, image.material);
        light.enabled = true;
        // The component keeps its material while disabled and puts the same instance back.
        Assert.Same(material, image.material);
        EngineObject.DestroyImmediate(light);
        // The material's destruction is checked after a frame has run.
        Step();
        Assert.True(material.IsDestroyed);
        Assert.Same(Graphic.defaultGraphicMaterial, image.material);
    }

    /// <summary>
    /// The rates come from the sprite's rectangle, so without one no material is made, even on an
    /// explicit SetShader call.
    /// </summary>
    [Fact]
    public void AnImageWithoutASpriteIsLeftAloneAlsoWhenScriptsAsk()
    {
        var image = Box(new Vector2(100, 50));
        var light = image.gameObject.AddComponent<UIFlowLight>();
        light.SetShader();
        Assert.Null(light.material);
        Assert.Same(Graphic.defaultGraphicMaterial, image.material);
    }
}
