using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;

namespace Kiln;

/// <summary>The colours of a toggle's states, set in templates; it does nothing at run time.</summary>
public class ToggleColor : ScriptBehaviour
{
    public Toggle? toggle;
    public Color normalColor = Color.white;
    public Color onColor = Color.white;
}
