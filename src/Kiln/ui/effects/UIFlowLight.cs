/*
 * Fits the image on the same object with a flow-light material and fills in its settings.
 * SetShader does all the work: it finds the image, creates the material once, works out where the
 * sprite lies in its texture and copies every field to the shader. Awake, OnEnable and Start all
 * call it, and a field changed later reaches the shader only through another call. OnDisable takes
 * the material off the image, and OnDestroy destroys it.
 */
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;

namespace Kiln;

/// <summary>
/// A highlight sweeping over the UI image on the same object, moved by the shader "ZaduZoraro/UIFlowLight"; the
/// component only hands the shader its values (<see cref="SetShader"/>, which scripts call after a change).
/// </summary>
[LuaClass(MarkedOnly = true)]
public class UIFlowLight : ScriptBehaviour
{
    [LuaMember] public Color color = new(0f, 0f, 0f, 0f);
    [LuaMember] public float speed = 2f;
    [LuaMember] public float lengthlitandlar = 0.005f;
    [LuaMember] public float slope = 0.6f;
    [LuaMember] public float power = 1f;
    [LuaMember] public float largeWidth = 0.0035f;
    [LuaMember] public float littleWidth = 0.002f;

    /// <summary>
    /// The sprite's size and position as fractions of its texture, recomputed by SetShader. A
    /// sprite 128 wide at x 256 in a texture 1024 wide gives a width rate of 0.125 and an x offset
    /// of 0.25.
    /// </summary>
    public float widthRate = 1f;
    public float heightRate = 1f;
    public float xOffsetRate;
    public float yOffsetRate;
    public Image? image;
    public Material? material;

    /// <summary>Gives the image the flow-light material with the current values; nothing without an image or a sprite.</summary>
    [LuaMember]
    public void SetShader()
    {
        if (image is not { IsDestroyed: false })
        {
            image = GetComponent<Image>();
        }
        // Without a sprite there is no rectangle to measure, so the image keeps its present
        // material until a later call finds one.
        if (image?.sprite is not { IsDestroyed: false } sprite)
        {
            return;
        }
        // Created once per component, so its values apply to this image alone and repeated calls
        // reuse it.
        material ??= new Material(FlowLightShader.Get()) { name = FlowLightShader.Name };
        var r = sprite.rect;
        float w = sprite.texture.width;
        float h = sprite.texture.height;
        widthRate = r.width / w;
        heightRate = r.height / h;
        xOffsetRate = r.x / w;
        yOffsetRate = r.y / h;
        image.material = material;
        material.SetColor("_FlowlightColor", color);
        material.SetFloat("_Lengthlitandlar", lengthlitandlar);
        material.SetFloat("_MoveSpeed", speed);
        material.SetFloat("_Slope", slope);
        material.SetFloat("_Power", power);
        material.SetFloat("_LargeWidth", largeWidth);
        material.SetFloat("_LittleWidth", littleWidth);
        material.SetFloat("_WidthRate", widthRate);
        material.SetFloat("_HeightRate", heightRate);
        material.SetFloat("_XOffset", xOffsetRate);
        material.SetFloat("_YOffset", yOffsetRate);
    }

    protected override void Awake() => SetShader();

    /// <summary>
    /// Needed because OnDisable removes the material; enabling again puts it back with the current
    /// field values.
    /// </summary>
    protected override void OnEnable() => SetShader();

    protected override void Start() => SetShader();

    protected override void OnDisable()
    {
        // The image is reset only while it still holds this component's material, so one assigned
        // by other code in the meantime stays.
        if (image is { IsDestroyed: false } && material is not null && ReferenceEquals(image.material, material))
        {
            image.material = null!;
        }
    }

    protected override void OnDestroy()
    {
        // The component created this material itself, so it must also destroy it.
        Destroy(material);
        material = null;
        image = null;
    }
}
