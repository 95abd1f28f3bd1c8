namespace Kiln.Engine.Rendering;

/// <summary>The live cameras and renderers of the world: added when they become live, removed when they stop.</summary>
internal static class RenderRegistry
{
    private static readonly List<Camera> LiveCameras = [];
    private static readonly List<Renderer> LiveRenderers = [];

    public static IReadOnlyList<Camera> Cameras => LiveCameras;

    public static List<Renderer> Renderers => LiveRenderers;

    public static void Add(Camera camera)
    {
        if (!LiveCameras.Contains(camera))
        {
            LiveCameras.Add(camera);
        }
    }

    public static void Remove(Camera camera) => LiveCameras.Remove(camera);

    public static void Add(Renderer renderer)
    {
        if (renderer.registryIndex >= 0)
        {
            return;
        }
        renderer.registryIndex = LiveRenderers.Count;
        LiveRenderers.Add(renderer);
    }

    /// <summary>Removes in constant time by moving the last renderer into the gap; draw order never depends on this list's order.</summary>
    public static void Remove(Renderer renderer)
    {
        var index = renderer.registryIndex;
        if (index < 0)
        {
            return;
        }
        var last = LiveRenderers[^1];
        LiveRenderers[index] = last;
        last.registryIndex = index;
        LiveRenderers.RemoveAt(LiveRenderers.Count - 1);
        renderer.registryIndex = -1;
    }

    /// <summary>Cameras in render order: by depth, then by creation.</summary>
    public static Camera[] CamerasInDepthOrder()
    {
        var ordered = LiveCameras.ToArray();
        Array.Sort(ordered, ByDepth);
        return ordered;
    }

    /// <summary>Fills <paramref name="ordered"/> with the cameras in render order, without allocating.</summary>
    public static void CamerasInDepthOrder(List<Camera> ordered)
    {
        ordered.Clear();
        ordered.AddRange(LiveCameras);
        ordered.Sort(ByDepth);
    }

    private static int ByDepth(Camera a, Camera b)
    {
        var byDepth = a.depth.CompareTo(b.depth);
        return byDepth != 0 ? byDepth : a.OrderKey.CompareTo(b.OrderKey);
    }

    public static void Clear()
    {
        foreach (var renderer in LiveRenderers)
        {
            renderer.registryIndex = -1;
        }
        LiveRenderers.Clear();
        LiveCameras.Clear();
    }
}
