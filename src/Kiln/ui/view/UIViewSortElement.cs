using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.UI;

/// <summary>One sortable element of a view's instance: a renderer or, on an object without one, a canvas.</summary>
public sealed class UIViewSortElement
{
    public Renderer? renderer;
    public Canvas? canvas;
    private int m_order;

    /// <summary>Writing it sets the sorting order of the renderer, else of the canvas.</summary>
    public int order
    {
        get => m_order;
        set
        {
            m_order = value;
            if (renderer is not null)
            {
                renderer.sortingOrder = value;
            }
            else if (canvas is not null)
            {
                canvas.sortingOrder = value;
            }
        }
    }
}
