using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

/// <summary>An orthographic camera at <see cref="position"/> looking along +Z, showing <see cref="unitsPerPixel"/> world units per screen pixel.</summary>
internal sealed class OrthographicTestCamera(Vector3 position, float unitsPerPixel, int width, int height) : ICanvasCamera
{
    public Vector3 Position { get; } = position;

    public float UnitsPerPixel { get; } = unitsPerPixel;

    public float depth => 0f;

    public Rect pixelRect => new(0, 0, width, height);

    public Matrix4x4 worldToCameraMatrix => Matrix4x4.CreateTranslation(-Position);

    // x and y to -1..1 over the view; z from 0 (near) to 1 (1000 units ahead).
    public Matrix4x4 projectionMatrix => new(
        2f / (width * UnitsPerPixel), 0, 0, 0,
        0, 2f / (height * UnitsPerPixel), 0, 0,
        0, 0, 1f / 1000f, 0,
        0, 0, 0, 1);

    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var local = worldPoint - Position;
        return new Vector3((local.X / UnitsPerPixel) + (width / 2f), (local.Y / UnitsPerPixel) + (height / 2f), local.Z);
    }

    public Ray ScreenPointToRay(Vector2 screenPoint) =>
        new(Position + new Vector3((screenPoint.X - (width / 2f)) * UnitsPerPixel, (screenPoint.Y - (height / 2f)) * UnitsPerPixel, 0f), Vector3.UnitZ);
}
