/*
 * Names the backends that ParseRenderer returns and DesktopDisplay.Open chooses between.
 */
namespace Kiln.Desktop;

public enum RendererKind
{
    Gl,
    Null,
}
