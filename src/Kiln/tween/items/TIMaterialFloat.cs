/*
 * Drives a named float property of a material, by interpolation or by curve.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Tween;

/// <summary>Moves the float property <see cref="fname"/> of a material.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class TIMaterialFloat : TweenItem
{
    public Material? material;
    public string? fname;

    [LuaMember]
    public TIMaterialFloat()
    {
    }

    [LuaMember]
    public static TIMaterialFloat Create(Material? material, string? fname, float from, float to) => new() { material = material, fname = fname, fromFloat = from, toFloat = to };

    /// <summary>
    /// A float has no main property to fall back on, so a null or empty fname means nothing is
    /// written.
    /// </summary>
    protected internal override void UpdateValueByLerp(float factor)
    {
        if (IsLive(material) && !string.IsNullOrEmpty(fname))
            material.SetFloat(fname, Mathf.Lerp(fromFloat, toFloat, factor));
    }

    /// <summary>
    /// The curve's value is written unclamped, as the property may have any range: a curve that
    /// reaches 3 writes 3, whatever fromFloat and toFloat hold.
    /// </summary>
    protected internal override void UpdateValueByCurve(float factor, float factor2)
    {
        if (IsLive(material) && !string.IsNullOrEmpty(fname))
            material.SetFloat(fname, factor2);
    }
}
