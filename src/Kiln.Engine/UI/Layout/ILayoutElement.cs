namespace Kiln.Engine.UI;

/// <summary>
/// Something with a minimum, preferred and flexible size for layout. Sizes below 0 mean "not given". The inputs of
/// an axis are calculated before they are read, children before parents, horizontal before vertical.
/// </summary>
public interface ILayoutElement
{
    float minWidth { get; }

    float preferredWidth { get; }

    float flexibleWidth { get; }

    float minHeight { get; }

    float preferredHeight { get; }

    float flexibleHeight { get; }

    /// <summary>Among several elements on one object, the highest priority that gives a value wins.</summary>
    int layoutPriority { get; }

    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();
}
