/*
 * Checks how Camera maps points between world, viewport and screen, and how it builds rays from
 * pixels, against figures worked out by trigonometry. MakeCamera sets up a camera with fixed lens
 * values for a pose, and AssertClose compares the vectors. An unrotated camera looks along +Z, and
 * the screen origin is the bottom left corner. The last tests cover the pixel area, a projection
 * set by hand and the choice of the main camera.
 */
using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Tests.Rendering;

public sealed class CameraProjectionTests : EngineTest
{
    /// <summary>
    /// Expected pixels are worked out from these two sizes, so they must match the screen of the
    /// test host.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;

    private static Camera MakeCamera(bool orthographic, Vector3 position, Vector3 euler, Rect? rect = null)
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.orthographic = orthographic;
        // Both lens values are set in either mode. The size is half the visible height, so the
        // orthographic view is 8 units tall, and 60 degrees leaves 30 on each side of the axis.
        camera.orthographicSize = 4f;
        camera.fieldOfView = 60f;
        camera.transform.position = position;
        camera.transform.eulerAngles = euler;
        if (rect is { } r)
        {
            camera.rect = r;
        }
        return camera;
    }

    public static TheoryData<bool, Vector3, Vector3, Vector3> Poses => new()
    {
        { false, Vector3.Zero, Vector3.Zero, new Vector3(1.5f, -0.75f, 7f) },
        { false, new Vector3(3, 2, -10), new Vector3(20, -35, 10), new Vector3(0.5f, 2f, 3f) },
        { true, new Vector3(0, 0, -10), Vector3.Zero, new Vector3(-3f, 2.5f, 4f) },
        { true, new Vector3(-4, 6, 1), new Vector3(45, 90, 0), new Vector3(2f, 1f, 8f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldPointsGoToTheScreenAndBackAndTheDepthIsTheDistanceInFront(bool orthographic, Vector3 position, Vector3 euler, Vector3 world)
    {
        // The second area is smaller and moved off the origin, so a mapping that ignored the
        // camera's rect would pass the first round and fail this one.
        foreach (var rect in new[] { new Rect(0, 0, 1, 1), new Rect(0.25f, 0.5f, 0.5f, 0.5f) })
        {
            var camera = MakeCamera(orthographic, position, euler, rect);

            var screen = camera.WorldToScreenPoint(world);
            var back = camera.ScreenToWorldPoint(screen);

            // Screen Z is the distance along the camera's forward axis, not the straight line to
            // the point: the first pose gives 7 for (1.5, -0.75, 7).
            Assert.Equal(Vector3.Dot(world - camera.transform.position, camera.transform.forward), screen.Z, 3);
            AssertClose(world, back);
            AssertClose(camera.ViewportToScreenPoint(camera.WorldToViewportPoint(world)), screen);
            // The camera is destroyed without waiting for a frame, so the next round starts
            // without it.
            EngineObject.DestroyImmediate(camera.gameObject);
        }
    }

    [Fact]
    public void TheViewEdgesOfAPerspectiveCameraLieOnItsFieldOfView()
    {
        var camera = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // At distance 10 the half height is 10 * tan(30°) = 5.774 and the half width 5.774 * 1280
        // / 720 = 10.264. Those points must land exactly on the screen corners.
        var halfHeight = 10f * MathF.Tan(30f * MathF.PI / 180f);
        var halfWidth = halfHeight * Width / Height;

        AssertClose(new Vector3(Width / 2f, Height / 2f, 10), camera.WorldToScreenPoint(new Vector3(0, 0, 10)));
        AssertClose(new Vector3(Width, Height, 10), camera.WorldToScreenPoint(new Vector3(halfWidth, halfHeight, 10)));
        AssertClose(new Vector3(0, 0, 10), camera.WorldToScreenPoint(new Vector3(-halfWidth, -halfHeight, 10)));
        Assert.Equal(Width / (float)Height, camera.aspect, 5);
    }

    [Fact]
    public void AnOrthographicCameraShowsTwiceItsSizeInHeightAroundItsPosition()
    {
        var camera = MakeCamera(true, new Vector3(10, 20, -5), Vector3.Zero);

        // The half width is 4 * 1280 / 720 = 7.111, so the bottom left corner is at x = 2.889 and
        // y = 20 - 4 = 16. The depth is 5 because the camera stands at z = -5.
        AssertClose(new Vector3(0, 0, 5), camera.WorldToScreenPoint(new Vector3(10 - (4f * Width / Height), 16, 0)));
        AssertClose(new Vector3(Width, Height, 5), camera.WorldToScreenPoint(new Vector3(10 + (4f * Width / Height), 24, 0)));
    }

    public static TheoryData<bool, float, float> Pixels => new()
    {
        { false, Width / 2f, Height / 2f },
        { false, 0f, Height },
        { false, 100.5f, 600.5f },
        { true, Width / 2f, Height / 2f },
        { true, 1279.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Pixels))]
    public void AScreenRayStartsOnTheNearPlaneAndPassesThroughWhatThePixelShows(bool orthographic, float x, float y)
    {
        var camera = MakeCamera(orthographic, new Vector3(1, -2, -3), new Vector3(10, 25, 0));

        var ray = camera.ScreenPointToRay(new Vector3(x, y, 0));

        var forward = camera.transform.forward;
        // The origin is measured along the forward axis because a perspective ray for a pixel off
        // the centre also starts off the axis.
        Assert.Equal(camera.nearClipPlane, Vector3.Dot(ray.origin - camera.transform.position, forward), 3);
        // Each point along the ray must fall on the same pixel. Several distances are needed
        // because a wrong direction could still agree at one of them.
        foreach (var distance in new[] { 1f, 25f, 400f })
        {
            var point = ray.GetPoint(distance);
            var screen = camera.WorldToScreenPoint(point);
            Assert.Equal(x, screen.X, 2);
            Assert.Equal(y, screen.Y, 2);
        }
        // Orthographic rays are parallel to the view for each pixel, while a perspective ray leans
        // away from it off the centre.
        if (orthographic)
        {
            AssertClose(forward, ray.direction);
        }
    }

    [Fact]
    public void TheRayThroughTheCentreLooksForwardAndTheOneThroughTheTopEdgeHalfTheFieldOfViewUp()
    {
        // A yaw of 90 degrees turns forward from +Z to +X, so the centre ray is expected along
        // UnitX.
        var camera = MakeCamera(false, Vector3.Zero, new Vector3(0, 90, 0));

        var centre = camera.ScreenPointToRay(new Vector3(Width / 2f, Height / 2f, 0));
        var top = camera.ScreenPointToRay(new Vector3(Width / 2f, Height, 0));

        AssertClose(Vector3.UnitX, centre.direction);
        // The dot product of two unit directions is the cosine of the angle between them, here
        // half of the 60 degree field of view.
        Assert.Equal(30f, MathF.Acos(Vector3.Dot(top.direction, centre.direction)) * 180f / MathF.PI, 3);
        Assert.True(top.direction.Y > 0);
    }

    [Fact]
    public void ATargetTextureSetsThePixelAreaAndASetProjectionIsUsedUntilReset()
    {
        var camera = MakeCamera(true, Vector3.Zero, Vector3.Zero, new Rect(0.5f, 0, 0.5f, 1));
        camera.targetTexture = new RenderTexture(200, 100);

        // The area comes from the 200 by 100 texture and not from the screen: the right half
        // starts at x = 100 and is 100 wide.
        Assert.Equal(new Rect(100, 0, 100, 100), camera.pixelRect);
        Assert.Equal((100, 100), (camera.pixelWidth, camera.pixelHeight));

        var custom = Matrix4x4.CreateScale(0.5f);
        camera.projectionMatrix = custom;
        Assert.Equal(custom, camera.projectionMatrix);
        camera.ResetProjectionMatrix();
        Assert.NotEqual(custom, camera.projectionMatrix);
    }

    [Fact]
    public void TheMainCameraIsTheFirstLiveOneTaggedForIt()
    {
        var untagged = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        var first = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        var second = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // The untagged camera was made first, so creation order alone would pick the wrong one.
        first.tag = second.tag = Camera.MainCameraTag;

        Assert.Same(first, Camera.main);
        // Disabling a camera takes it out of both the search for the main one and the count, which
        // leaves two of three.
        first.enabled = false;
        Assert.Same(second, Camera.main);
        Assert.Equal(2, Camera.allCamerasCount);
        Assert.Contains(untagged, Camera.allCameras);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        // The tolerance grows with the length of the expected vector but never drops below the
        // given value. For (1280, 720, 10) the length is about 1469, which allows an error of
        // about 1.5 pixels.
        var scale = MathF.Max(1f, expected.Length());
        Assert.True(Vector3.Distance(expected, actual) <= tolerance * scale, $"Expected {expected}, got {actual}.");
    }
}
