using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;

namespace Kiln;

/// <summary>
/// Keeps a marker at the leading edge of a horizontally or vertically filled UI image, measured from the edge the
/// fill grows from, and optionally fades the marker with the fill.
/// </summary>
public class ImageFillPoint : ScriptBehaviour
{
    public Image? image;
    public Transform? point;
    public bool changeAlpha;

    private CanvasGroup? group;

    protected override void LateUpdate()
    {
        image ??= GetComponent<Image>();
        if (point is not { IsDestroyed: false } marker || image is not { IsDestroyed: false } filled)
            return;
        var rect = filled.rectTransform.rect;
        var fill = Mathf.Clamp01(filled.fillAmount);
        var fromFar = filled.fillOrigin == 1;
        Vector3 local;
        switch (filled.fillMethod)
        {
            case FillMethod.Horizontal:
                local = new Vector3(fromFar ? rect.xMax - (rect.width * fill) : rect.xMin + (rect.width * fill), rect.center.Y, 0);
                break;
            case FillMethod.Vertical:
                local = new Vector3(rect.center.X, fromFar ? rect.yMax - (rect.height * fill) : rect.yMin + (rect.height * fill), 0);
                break;
            default:
                return;
        }
        marker.position = filled.rectTransform.TransformPoint(local);
        if (!changeAlpha)
            return;
        group ??= marker.GetComponent<CanvasGroup>() ?? marker.gameObject.AddComponent<CanvasGroup>();
        group.alpha = fill;
    }

    protected override void OnDestroy()
    {
        image = null;
        point = null;
        group = null;
    }
}
