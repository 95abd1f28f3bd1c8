using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.UI;

namespace Kiln.Player.DevTools;

/// <summary>
/// Bars of the recent frame times, newest on the right, the full height standing for <see cref="ScaleMs"/>: each
/// bar stacks the update part, the render part and the rest of the frame (waiting and presenting); a line marks 60 fps.
/// </summary>
public sealed class FrameTimeGraph : Graphic
{
    public const float ScaleMs = 50f;
    public const float TargetMs = 1000f / 60f;

    private static readonly Color32 UpdateColor = new(80, 190, 255, 230);
    private static readonly Color32 RenderColor = new(255, 170, 60, 230);
    private static readonly Color32 RestColor = new(150, 150, 150, 160);
    private static readonly Color32 SlowColor = new(255, 70, 70, 230);
    private static readonly Color32 TargetColor = new(120, 255, 120, 200);

    public FrameSamples? Samples { get; set; }

    protected override void OnPopulateMesh(VertexHelper vertexHelper)
    {
        if (Samples is not { } samples)
        {
            return;
        }
        var r = GetPixelAdjustedRect();
        var barWidth = r.width / FrameSamples.Capacity;
        var perMs = r.height / ScaleMs;
        for (var age = 0; age < samples.Count; age++)
        {
            var (frame, update, render) = samples.Get(age);
            var x1 = r.xMax - age * barWidth;
            var x0 = x1 - Math.Max(1f, barWidth - 0.5f);
            var y = r.yMin;
            y = Bar(vertexHelper, x0, x1, y, update * perMs, r.yMax, UpdateColor);
            y = Bar(vertexHelper, x0, x1, y, render * perMs, r.yMax, RenderColor);
            Bar(vertexHelper, x0, x1, y, (frame - update - render) * perMs, r.yMax, frame > 2 * TargetMs ? SlowColor : RestColor);
        }
        var target = r.yMin + TargetMs * perMs;
        Bar(vertexHelper, r.xMin, r.xMax, target, 1f, r.yMax, TargetColor);
    }

    /// <summary>A quad from <paramref name="y"/> up by <paramref name="height"/>, cut at <paramref name="top"/>; returns its top.</summary>
    private static float Bar(VertexHelper vertexHelper, float x0, float x1, float y, float height, float top, Color32 color)
    {
        var y1 = Math.Min(top, y + Math.Max(0f, height));
        if (y1 <= y)
        {
            return y;
        }
        var start = vertexHelper.currentVertCount;
        vertexHelper.AddVert(new Vector3(x0, y, 0f), color, Vector2.Zero);
        vertexHelper.AddVert(new Vector3(x0, y1, 0f), color, Vector2.Zero);
        vertexHelper.AddVert(new Vector3(x1, y1, 0f), color, Vector2.Zero);
        vertexHelper.AddVert(new Vector3(x1, y, 0f), color, Vector2.Zero);
        vertexHelper.AddTriangle(start, start + 1, start + 2);
        vertexHelper.AddTriangle(start + 2, start + 3, start);
        return y1;
    }
}
