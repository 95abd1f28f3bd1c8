/*
 * Builds the scene that the camera tests derive from and gives them helpers for reading recorded
 * draws. The constructor adds the manager first and then registers the three cameras with it
 * through static calls. It ends by disabling Story and UI, so a Step renders only Map until a test
 * enables another camera.
 */
using System.Numerics;
using Kiln.Cam;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Tests.Support;

namespace Kiln.Tests.Present.Cam;

/// <summary>The camera manager on a boot object with its three cameras, on a 1280 × 720 headless screen.</summary>
public abstract class CameraTest : FrameworkTest
{
    protected CameraTest()
    {
        Boot = new GameObject("Boot");
        Boot.AddComponent<CameraManager>();
        Map = AddCamera("MapCamera");
        Story = AddCamera("StoryCamera");
        UI = AddCamera("UICamera");
        CameraManager.SetMapCamera(Map.transform);
        CameraManager.SetStoryCamera(Story.transform);
        CameraManager.SetUICamera(UI.transform);
        Story.enabled = false;
        UI.enabled = false;
    }

    protected GameObject Boot { get; }

    protected Camera Map { get; }

    protected Camera Story { get; }

    protected Camera UI { get; }

    protected IReadOnlyList<DrawItem> Draws => Host.Platform.RecordingDevice.DrawItems;

    /// <summary>The frame's blits through a material of <paramref name="shader"/>, in order.</summary>
    protected List<DrawItem> DrawsWith(string shader) => [.. Draws.Where(d => d.Material.shader.name == shader)];

    /// <summary>
    /// A null target, meaning the screen, gives (0, 0), so it can never pass for a real render
    /// target's size.
    /// </summary>
    protected static (int, int) Size(RenderTexture? target) => target is null ? (0, 0) : (target.width, target.height);

    private Camera AddCamera(string name)
    {
        var go = new GameObject(name);
        // Passing false keeps the local values instead of preserving the world position.
        go.transform.SetParent(Boot.transform, false);
        var camera = go.AddComponent<Camera>();
        camera.transform.position = Vector3.Zero;
        return camera;
    }
}
