using Kiln.Engine.Objects;

namespace Kiln.Engine.UI;

/// <summary>A graphic that rectangle masks above it clip (unless <see cref="maskable"/> is off).</summary>
public abstract class MaskableGraphic : Graphic
{
    private bool maskableValue = true;

    public bool maskable
    {
        get => maskableValue;
        set
        {
            maskableValue = value;
            SceneChanges.Mark();
        }
    }
}
