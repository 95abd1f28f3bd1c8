/*
 * Blends a colour of a material between two values, choosing by fname which colour it writes.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Tween;

/// <summary>Moves the main colour of a material, or its colour property <see cref="fname"/>.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class TIMaterialColor : TweenItem
{
    public Material? material;
    /// <summary>
    /// Null or empty selects the material's main colour; any other text is passed on as the
    /// property name.
    /// </summary>
    public string? fname;

    [LuaMember]
    public TIMaterialColor()
    {
    }

    [LuaMember]
    public static TIMaterialColor Create(Material? material, string? fname, Color from, Color to) => new() { material = material, fname = fname, fromColor = from, toColor = to };

    /// <summary>
    /// The material is checked here because Write uses it without a check. There is no curve
    /// override, so an item of type Curve leaves the material unchanged.
    /// </summary>
    protected internal override void UpdateValueByLerp(float factor)
    {
        if (IsLive(material))
            Write(Color.Lerp(fromColor, toColor, factor));
    }

    private Color Read() => string.IsNullOrEmpty(fname) ? material!.color : material!.GetColor(fname);

    private void Write(Color value)
    {
        if (string.IsNullOrEmpty(fname))
            material!.color = value;
        else
            material!.SetColor(fname, value);
    }
}
