/*
 * Fades one colour of a material by changing its alpha alone. Both overrides end in SetAlpha,
 * which reads the colour, replaces its alpha and writes it back; fname decides which colour Read
 * and Write use.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Tween;

/// <summary>Moves the alpha of a material's main colour, or of its colour property <see cref="fname"/>.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class TIMaterialColorAlpha : TweenItem
{
    public Material? material;
    public string? fname;
    private Color color;

    [LuaMember]
    public TIMaterialColorAlpha()
    {
    }

    [LuaMember]
    public static TIMaterialColorAlpha Create(Material? material, string? fname, float from, float to) => new() { material = material, fname = fname, fromFloat = from, toFloat = to };

    protected internal override void UpdateValueByLerp(float factor)
    {
        SetAlpha(Mathf.Lerp(fromFloat, toFloat, factor));
    }

    /// <summary>
    /// The curve gives the alpha directly, clamped to 0..1; fromFloat and toFloat are not read.
    /// </summary>
    protected internal override void UpdateValueByCurve(float factor, float factor2)
    {
        SetAlpha(Mathf.Clamp01(factor2));
    }

    private void SetAlpha(float alpha)
    {
        // Read and Write use the material without a check, so this must come before them.
        if (!IsLive(material))
            return;
        color = Read();
        color.a = alpha;
        Write(color);
    }

    /// <summary>
    /// Must choose by the same test as Write, or one colour would be copied over another.
    /// </summary>
    private Color Read() => string.IsNullOrEmpty(fname) ? material!.color : material!.GetColor(fname);

    private void Write(Color value)
    {
        if (string.IsNullOrEmpty(fname))
            material!.color = value;
        else
            material!.SetColor(fname, value);
    }
}
