using System.Numerics;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;

namespace Kiln;

/// <summary>Shrinks its object by <see cref="scale"/> while pressed; back to its waking scale on release or when disabled.</summary>
public class ButtonScaleAnim : ScriptBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public float scale = 0.9f;
    private Vector3 source = Vector3.One;
    private bool pressed;

    protected override void Awake() => source = transform.localScale;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        pressed = true;
        transform.localScale = source * scale;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => Release();

    protected override void OnDisable()
    {
        if (pressed)
        {
            Release();
        }
    }

    protected virtual void Release()
    {
        pressed = false;
        transform.localScale = source;
    }
}
