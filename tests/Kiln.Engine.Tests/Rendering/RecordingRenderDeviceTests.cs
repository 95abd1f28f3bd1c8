/*
 * Checks what RecordingRenderDevice keeps of the draws it receives, how it counts state changes
 * and which draws it refuses. The tests call the device directly, without a host or scene, so
 * nothing clears the recording between calls except a test itself. Render target, scissor and pass
 * state stay on the device from one draw to the next, which makes the order of calls matter. Blits
 * are tested both on a device and through the static Graphics class, and the last test uses a
 * CountingDevice to follow the depth mask.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Tests.Rendering;

public class RecordingRenderDeviceTests
{
    private static Mesh Triangle() => new() { vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX], triangles = [0, 1, 2] };

    /// <summary>
    /// Both passes come from the same built-in pass, so a blit through them differs only in the
    /// recorded pass index.
    /// </summary>
    private static Shader TwoPass() => new("RecordingTests/TwoPass",
        [Shader.Find("Hidden/BlitCopy")!.passes[0], Shader.Find("Hidden/BlitCopy")!.passes[0] with { Name = "Second" }],
        [ShaderProperty.Texture("_MainTex")]);

    [Fact]
    public void DrawsThatNoFrameClearsStopBeingKeptAtTheLimitAndAreCountedInstead()
    {
        var device = new RecordingRenderDevice(32, 32);
        var material = new Material(Shader.Find("Sprites/Default")!);
        var mesh = Triangle();

        // The loop index becomes the X translation, which later shows which of the draws were
        // kept.
        for (var i = 0; i < RecordingRenderDevice.RecordLimit + 5; i++)
        {
            device.DrawMesh(mesh, 0, material, 0, Matrix4x4.CreateTranslation(i, 0, 0));
        }

        Assert.Equal(RecordingRenderDevice.RecordLimit, device.DrawItems.Count);
        Assert.Equal(5, device.DroppedDraws);
        // The last kept item has translation RecordLimit - 1, so the earliest draws stay and the
        // five that came after the limit are only counted.
        Assert.Equal(RecordingRenderDevice.RecordLimit - 1, device.DrawItems[^1].ObjectToWorld.Translation.X);
        // Clearing empties the list and sets the dropped count back to zero, so recording works
        // again from the next draw.
        device.ClearRecording();
        device.DrawMesh(mesh, 0, material, 0, Matrix4x4.Identity);
        Assert.Equal((1, 0), (device.DrawItems.Count, device.DroppedDraws));
    }

    [Fact]
    public void EachDrawIsRecordedWithItsMeshMaterialPassTextureClipAndTarget()
    {
        var device = new RecordingRenderDevice(320, 200);
        var texture = new Texture2D(4, 4);
        var material = new Material(Shader.Find("Sprites/Default")!) { mainTexture = texture };
        var target = new RenderTexture(64, 64, 24);
        var mesh = Triangle();
        var placement = Matrix4x4.CreateTranslation(1, 2, 3);

        device.SetRenderTarget(target);
        // The scissor is set after the target because changing the target drops it, as the second
        // draw shows by having no clip rectangle.
        device.SetScissor(new DeviceRect(4, 4, 16, 8));
        device.DrawMesh(mesh, 0, material, 0, placement);
        device.SetRenderTarget(null);
        device.DrawMesh(mesh, 0, material, 0, Matrix4x4.Identity);

        Assert.Equal(2, device.DrawItems.Count);
        var first = device.DrawItems[0];
        Assert.Same(mesh, first.Mesh);
        Assert.Same(material, first.Material);
        Assert.Same(texture, first.MainTexture);
        Assert.Same(target, first.Target);
        Assert.Equal(new DeviceRect(4, 4, 16, 8), first.ClipRect);
        Assert.Equal(new DeviceRect(0, 0, 64, 64), first.Viewport);
        Assert.Equal((0, 3), (first.IndexStart, first.IndexCount));
        Assert.Equal(placement, first.ObjectToWorld);
        var second = device.DrawItems[1];
        Assert.Null(second.Target);
        Assert.Null(second.ClipRect);
        // Setting a target also resets the viewport to its full size: 64 x 64 for the texture
        // before, and the device's 320 x 200 for null.
        Assert.Equal(new DeviceRect(0, 0, 320, 200), second.Viewport);
        Assert.Equal(2, device.Stats.DrawCalls);
    }

    [Fact]
    public void RepeatingAPassChangesNoStateAndSwitchingShadersChangesOnlyWhatDiffers()
    {
        var device = new RecordingRenderDevice();
        var sprite = new Material(Shader.Find("Sprites/Default")!);
        var ui = new Material(Shader.Find("UI/Default")!);
        var opaque = new Material(Shader.Find("Unlit/Color")!);
        var mesh = Triangle();

        device.DrawMesh(mesh, 0, sprite, 0, Matrix4x4.Identity);
        // The first draw has to set everything, so the later counts are compared with this point
        // and not with zero.
        var afterFirst = (device.Stats.ProgramChanges, device.Stats.StateChanges);
        device.DrawMesh(mesh, 0, sprite, 0, Matrix4x4.Identity);
        Assert.Equal(afterFirst, (device.Stats.ProgramChanges, device.Stats.StateChanges));

        device.DrawMesh(mesh, 0, ui, 0, Matrix4x4.Identity);
        // The sprite and UI shaders use different programs but the same render state, so one
        // program change is added and no state change.
        Assert.Equal((afterFirst.ProgramChanges + 1, afterFirst.StateChanges), (device.Stats.ProgramChanges, device.Stats.StateChanges));

        device.DrawMesh(mesh, 0, opaque, 0, Matrix4x4.Identity);
        // The opaque shader differs from the two before it in three pieces of state, and only
        // those are counted.
        Assert.Equal(afterFirst.StateChanges + 3, device.Stats.StateChanges);
    }

    /// <summary>
    /// Pass -1 draws all passes of the material in order, while 0 or higher picks that one alone.
    /// </summary>
    [Theory]
    [InlineData(-1, new[] { 0, 1 })]
    [InlineData(0, new[] { 0 })]
    [InlineData(1, new[] { 1 })]
    public void BlitDrawsTheSourceIntoTheTargetThroughTheChosenPasses(int pass, int[] drawnPasses)
    {
        var device = new RecordingRenderDevice();
        var source = new RenderTexture(32, 32);
        var target = new RenderTexture(16, 16);
        var material = new Material(TwoPass());

        device.Blit(source, target, material, pass);

        Assert.Equal(drawnPasses, device.DrawItems.Select(d => d.Pass));
        Assert.All(device.DrawItems, d => Assert.Same(target, d.Target));
        Assert.All(device.DrawItems, d => Assert.Same(source, d.MainTexture));
        // The viewport follows the 16 x 16 target and not the 32 x 32 source, so the source is
        // scaled to fill the target.
        Assert.All(device.DrawItems, d => Assert.Equal(new DeviceRect(0, 0, 16, 16), d.Viewport));
    }

    [Fact]
    public void GraphicsBlitGoesToTheCurrentDeviceWithTheCopyShaderByDefault()
    {
        var device = new RecordingRenderDevice();
        // The current device is static and outlives the test, so it is remembered here and put
        // back in the finally block even when a check fails.
        var previous = Graphics.device;
        Graphics.device = device;
        try
        {
            var source = new Texture2D(2, 2);
            Graphics.Blit(source, null);

            var item = Assert.Single(device.DrawItems);
            Assert.Equal("Hidden/BlitCopy", item.Material.shader.name);
            Assert.Same(source, item.MainTexture);
            Assert.Null(item.Target);
        }
        finally
        {
            Graphics.device = previous;
        }
    }

    [Fact]
    public void APassThatDoesNotExistDrawsNothing()
    {
        var lines = new List<string>();
        var device = new RecordingRenderDevice { Log = lines.Add };
        var material = new Material(Shader.Find("Unlit/Color")!);

        Assert.False(device.SetPass(material, 3));
        // The draw tries to set the missing pass by itself, so a caller that ignores the false
        // from SetPass still gets no item.
        device.DrawMesh(Triangle(), 0, material, 3, Matrix4x4.Identity);

        Assert.Empty(device.DrawItems);
        Assert.Contains("Failed to set pass 'Unlit/Color': pass 3 of 1.", lines);
    }

    [Fact]
    public void DestroyedMeshesAndEmptySubMeshesDrawNothing()
    {
        var device = new RecordingRenderDevice();
        var material = new Material(Shader.Find("Unlit/Color")!);
        // A vertex without triangles leaves sub-mesh 0 with no indices to draw.
        var empty = new Mesh { vertices = [Vector3.Zero] };
        var destroyed = Triangle();
        // The variable still refers to the C# object after destruction, so the device has to test
        // for a destroyed mesh and not just for null.
        EngineObject.DestroyImmediate(destroyed);

        device.DrawMesh(empty, 0, material, 0, Matrix4x4.Identity);
        device.DrawMesh(destroyed, 0, material, 0, Matrix4x4.Identity);

        Assert.Empty(device.DrawItems);
    }

    [Fact]
    public void ADepthClearOpensTheDepthMaskAlsoAfterTheStateCacheWasForgotten()
    {
        var device = new CountingDevice();
        device.SetRenderState(RenderState.Transparent);
        Assert.False(device.DepthWrite);

        // After this the device no longer knows that depth writing is off, so the clear cannot
        // decide from remembered state whether the mask needs opening.
        device.InvalidateStateCache();
        device.Clear(ClearFlags.All, Vector4.Zero);

        // Graphics interfaces such as OpenGL apply the depth mask to clears too, so with the mask
        // closed the old depth values would remain.
        Assert.True(device.DepthWrite);
        Assert.Equal(ClearFlags.All, device.LastClear);
    }
}
