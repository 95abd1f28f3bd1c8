using System.Numerics;
using Kiln.Engine.UI;

namespace Kiln;

public partial class EText
{
    // A press is taken so that the release comes here; the press and the click do nothing.
    public void OnPointerDown(PointerEventData eventData)
    {
    }

    public void OnPointerClick(PointerEventData eventData)
    {
    }

    /// <summary>Reports the first link, in key order, with a box under the released pointer.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, eventData.position, eventData.pressEventCamera, out var local))
        {
            return;
        }
        var links = content.Links;
        for (var k = 0; k < links.Count; k++)
        {
            var boxes = links[k].Boxes;
            for (var b = 0; b < boxes.Count; b++)
            {
                if (boxes[b].Contains(local))
                {
                    OnLinkClick?.Invoke(k, links[k].Data?.obj);
                    return;
                }
            }
        }
    }
}
