namespace Kiln.Engine.UI;

/// <summary>A component that can refuse a pointer hit on its object or the graphics below it.</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint, ICanvasCamera? eventCamera);
}
