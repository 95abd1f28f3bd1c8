using System.Numerics;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.UI;

/// <summary>
/// What the UI needs of the camera that draws a canvas and of the camera an event is seen through: its matrices,
/// its pixel rectangle on the screen and conversions between screen and world.
/// </summary>
public interface ICanvasCamera
{
    /// <summary>Cameras draw in ascending depth; a hit on a deeper camera's canvas is above.</summary>
    float depth { get; }

    /// <summary>The camera's rectangle on the screen, in pixels from the lower left.</summary>
    Rect pixelRect { get; }

    /// <summary>World to camera space (row vectors).</summary>
    Matrix4x4 worldToCameraMatrix { get; }

    Matrix4x4 projectionMatrix { get; }

    /// <summary>A world point to a screen point in pixels; z is the distance in front of the camera.</summary>
    Vector3 WorldToScreenPoint(Vector3 worldPoint);

    /// <summary>The ray from the camera through a screen point in pixels.</summary>
    Ray ScreenPointToRay(Vector2 screenPoint);
}
