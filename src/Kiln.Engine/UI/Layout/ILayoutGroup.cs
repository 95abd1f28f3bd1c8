namespace Kiln.Engine.UI;

/// <summary>A controller that places the children of its object.</summary>
public interface ILayoutGroup : ILayoutController
{
}
