using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.UI;

/// <summary>One sortable element of a view's instance: a renderer or, on an object without one, a canvas.</summary>
public sealed class UIViewSortElement
{
    public Renderer? Renderer;
    public Canvas? Canvas;
    private int order;

    /// <summary>Writing it sets the sorting order of the renderer, else of the canvas.</summary>
    public int Order
    {
        get => order;
        set
        {
            order = value;
            if (this.Renderer is not null)
            {
                this.Renderer.sortingOrder = value;
            }
            else if (this.Canvas is not null)
            {
                this.Canvas.sortingOrder = value;
            }
        }
    }
}
