/*
 * Ties an optional object's visibility to the inherited press cycle, starting hidden.
 */
using Kiln.Engine.Objects;
using Kiln.Engine.UI;

namespace Kiln;

/// <summary>A <see cref="ButtonScaleAnim"/> that also shows <see cref="show"/> while pressed.</summary>
public class DownAnim : ButtonScaleAnim
{
    public GameObject? show;

    protected override void Awake()
    {
        base.Awake();
        show?.SetActive(false);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        show?.SetActive(true);
    }

    /// <summary>
    /// The base calls this on pointer up and when disabled mid-press, so the object is hidden
    /// either way.
    /// </summary>
    protected override void Release()
    {
        base.Release();
        show?.SetActive(false);
    }
}
