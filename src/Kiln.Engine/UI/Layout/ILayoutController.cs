namespace Kiln.Engine.UI;

/// <summary>Something that sets rectangle sizes and positions; horizontal first, parents before children.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
