/*
 * Checks a view that shows a 3D model in a raw image by rendering it with a camera of its own into
 * a texture. View and Model build the two halves of a scene, Show512 or Show1024 joins them, and
 * one test then steps a frame and looks for the draw. The depth slots and the distance set by
 * SetDistance are static and outlive a view, so the slots are reset before and after each test,
 * and the test that changes the distance sets it back.
 */
using System.Numerics;
using Kiln.Base;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Kiln.Tests.Support;
using Kiln.UI;

namespace Kiln.Tests.UI.Widgets;

/// <summary>3D image views on an overlay canvas of the 1280 × 720 headless screen: depth slots, the camera, the texture and the background quad.</summary>
public sealed class UI3DImageTests : FrameworkTest
{
    private const int ModelLayer = 9;
    private readonly Canvas canvas;
    private readonly List<string> errors = [];
    /// <summary>
    /// Kept in a field because Dispose has to unsubscribe the same delegate; a lambda written anew
    /// there would not match.
    /// </summary>
    private readonly LogCallback onLog;

    public UI3DImageTests()
    {
        // The tests expect exact slot numbers, so they have to start with slot 1 free.
        DepthSlots.Reset();
        canvas = ControlFactory.CreateCanvas("Canvas");
        onLog = (message, _, type) =>
        {
            if (type == LogType.Error)
                errors.Add(message);
        };
        Log.MessageReceived += onLog;
    }

    public override void Dispose()
    {
        Log.MessageReceived -= onLog;
        DepthSlots.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The raw image goes on the object first, and the view then has it as its rawImage.
    /// </summary>
    private UI3DImage View(string name = "View", Vector2 position = default)
    {
        var raw = ControlFactory.CreateRect(name, canvas.transform, new Vector2(100, 100), position).gameObject.AddComponent<RawImage>();
        return raw.gameObject.AddComponent<UI3DImage>();
    }

    /// <summary>A one-unit square facing the camera, five units in front of it.</summary>
    private static GameObject Model()
    {
        var model = new GameObject("Model");
        new GameObject("Part").transform.SetParent(model.transform, false);
        var part = model.transform.GetChild(0).gameObject;
        part.AddComponent<MeshFilter>().sharedMesh = EngineHelper.CreateRectMesh(new Vector2(-0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.One);
        part.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find(BuiltinShaders.UIDefault)!);
        // Inactive at first, so the layer check also covers an inactive child, and the part is not
        // drawn until the test switches it on.
        part.SetActive(false);
        model.transform.localPosition = new Vector3(0, 0, 5);
        return model;
    }

    [Fact]
    public void SlotsAreReleasedOnDestroyTheLowestFreeIsTakenAndOverflowLogsAndCountsOn()
    {
        var views = Enumerable.Range(0, 3).Select(i => View($"V{i}")).ToList();
        Assert.Equal([1, 2, 3], views.Select(v => v.curIndexZ));
        // Slots 1 to 3 are taken; this frees 2, and the next view takes it rather than 4.
        EngineObject.DestroyImmediate(views[1].gameObject);
        Assert.Equal(2, View("Again").curIndexZ);

        // Takes slots 4 to 100, after which all 100 are in use and no error has been logged yet.
        for (var i = 4; i <= DepthSlots.Count; i++)
            View($"Fill{i}");
        Assert.Empty(errors);
        // With no slot free a view still gets a number, 101 for the first one over and 2 for the
        // next, and each time one error names the view and the slot.
        Assert.Equal(101, View("Over").curIndexZ);
        Assert.Equal(2, View("Over2").curIndexZ);
        Assert.Equal(
            ["Failed to take a depth slot 'Over': all 100 are taken, slot 101 is shared.", "Failed to take a depth slot 'Over2': all 100 are taken, slot 2 is shared."],
            errors);
    }

    [Fact]
    public void ShowMakesOneCameraInTheSlotAndATextureOfTheSizePutsTheModelOnTheLayerAndRendersIt()
    {
        // Occupies slot 1, so that the view under test does not sit in the first slot.
        View("First");
        var view = View("Second");
        Assert.False(view.rawImage!.enabled);
        // The distance shows up twice below: as the camera's far plane and, for this second view,
        // as its local z of 30.
        UI3DImage.SetDistance(30);
        var model = Model();
        view.Show1024(model, ModelLayer);
        var camera = view.GetCamera()!;
        Assert.Equal(("Camera", ModelLayer, 1 << ModelLayer), (camera.name, camera.gameObject.layer, camera.cullingMask));
        Assert.Equal((30f, CameraClearFlags.SolidColor, false, false, false),
            (camera.farClipPlane, camera.clearFlags, camera.useOcclusionCulling, camera.allowHDR, camera.allowMSAA));
        Assert.Same(view.transform, camera.transform.parent);
        Assert.Equal(new Vector3(0, 0, 30), camera.transform.localPosition);
        Assert.Same(camera, view.GetCPE()!.targetCamera);
        Assert.Same(camera.transform, model.transform.parent);
        // The model keeps its local position when it moves under the camera, so it stands 5 in
        // front of it.
        Assert.Equal(new Vector3(0, 0, 5), model.transform.localPosition);
        Assert.All(new[] { model, model.transform.GetChild(0).gameObject }, go => Assert.Equal(ModelLayer, go.layer));

        var texture = view.renderTexture!;
        Assert.Equal((1024, 1024, 24, "Second"), (texture.width, texture.height, texture.depth, texture.name));
        Assert.Same(texture, camera.targetTexture);
        Assert.Same(texture, view.rawImage.texture);
        Assert.True(view.rawImage.enabled);

        // The same size again keeps the texture; a different size brings a new one, while the
        // camera stays.
        view.Show1024(model, ModelLayer);
        Assert.Same(texture, view.renderTexture);
        view.Show512(model, ModelLayer);
        Assert.Equal(512, view.renderTexture!.width);
        // The old texture may be destroyed or kept, but it must not have been resized in place to
        // 512.
        Assert.True(texture.IsDestroyed || texture.width == 1024);
        Assert.Same(camera, view.GetCamera());

        model.transform.GetChild(0).gameObject.SetActive(true);
        Step();
        var draws = Host.Platform.RecordingDevice.DrawItems;
        var modelMaterial = model.transform.GetChild(0).GetComponent<MeshRenderer>()!.sharedMaterial;
        // The material was created for this model alone, so a draw that uses it with the view's
        // texture as target shows that the model was rendered there.
        Assert.Contains(draws, d => ReferenceEquals(d.Target, view.renderTexture) && ReferenceEquals(d.Material, modelMaterial));

        EngineObject.DestroyImmediate(view.gameObject);
        Assert.True(view.renderTexture is null && view.GetCamera() is null);
        // Back to 20, the distance the background test calculates its far plane with.
        UI3DImage.SetDistance(20);
    }

    [Fact]
    public void TheBackgroundQuadLiesOnTheFarPlaneAndShowsThePartOfTheBackgroundBehindTheView()
    {
        // A 400 × 400 background centred on the screen; the 100 × 100 view 100 to the right of the centre.
        var texture = new Texture2D(64, 64);
        var bg = ControlFactory.CreateImage("Bg", canvas.transform, Color.white, new Vector2(400, 400), sprite: Kiln.Engine.Assets.Sprite.Create(texture, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f)));
        var view = View("View", new Vector2(100, 0));
        // With no model shown and no background set, the call builds no quad.
        view.UpdateBackGround();
        Assert.Null(view.bgGO);

        view.Show512(Model(), ModelLayer);
        view.SetBackGround(bg);
        view.UpdateBackGround();
        var quad = view.bgGO!;
        Assert.Equal(("BackGround", ModelLayer), (quad.name, quad.layer));
        Assert.Same(view.GetCamera()!.transform, quad.transform.parent);
        var mesh = view.bgMF!.sharedMesh!;
        // Across, the background spans -200 to 200 and the view 50 to 150, so u runs from 250 /
        // 400 = 0.625 to 350 / 400 = 0.875. In height the view spans -50 to 50, so v runs from 150
        // / 400 = 0.375 to 250 / 400 = 0.625. The sprite covers its whole texture, so no further
        // conversion is needed.
        Assert.Equal(
            [new Vector2(0.625f, 0.625f), new Vector2(0.875f, 0.625f), new Vector2(0.875f, 0.375f), new Vector2(0.625f, 0.375f)],
            mesh.uv);
        // Both triangles share the diagonal from corner 0 to corner 2 and wind the same way.
        Assert.Equal([0, 1, 2, 2, 3, 0], mesh.triangles);
        // The quad lies 0.01 in front of the far plane, near enough to stay behind the model at 5
        // without being clipped.
        var far = view.GetCamera()!.transform.position.Z + 20 - 0.01f;
        var corners = mesh.vertices.Select(v => quad.transform.TransformPoint(v)).ToArray();
        Assert.All(corners, c => Assert.Equal(far, c.Z, 3));
        Assert.True(corners[0].X < corners[1].X && corners[0].Y > corners[3].Y && corners[2].Y < corners[1].Y, "corners run upper-left, upper-right, lower-right, lower-left");
        Assert.Equal("ZaduZoraro/DiffuseVF", view.bgMR!.sharedMaterial!.shader.name);
        Assert.Same(texture, view.bgMR.sharedMaterial.mainTexture);

        // Built once.
        view.UpdateBackGround();
        Assert.Same(quad, view.bgGO);
        Assert.Same(mesh, view.bgMF.sharedMesh);
    }
}
