/*
 * Checks the EngineHelper functions that mostly turn values into values: platform names,
 * resolution, layer masks, bits, text, angles, vectors and curves. Tests that read engine state
 * first set it through the host, the layer table or new game objects, then compare the helper's
 * answer. Several tests run a table of cases in a loop, and the order matters where one transform
 * is reused from case to case.
 */
using System.Numerics;
using Kiln.Base;
using Kiln.Engine.Assets;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Tests.Support;

namespace Kiln.Tests.Present.Helpers;

/// <summary>Platform names, layers, bits, text, angles, vectors and curves.</summary>
public class EngineHelperValueTests : FrameworkTest
{
    /// <summary>
    /// In these rows the editor flag changes the name on Windows and MacOS, while iOS and Linux
    /// keep theirs with the flag set.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, false, "Android")]
    [InlineData(RuntimePlatform.IOS, true, "iOS")]
    [InlineData(RuntimePlatform.Windows, true, "WindowsEditor")]
    [InlineData(RuntimePlatform.MacOS, true, "OSXEditor")]
    [InlineData(RuntimePlatform.Windows, false, "Windows")]
    [InlineData(RuntimePlatform.Linux, true, "Linux")]
    public void ThePlatformHasItsFixedName(RuntimePlatform platform, bool editor, string name)
    {
        // The base class has already started a host with default options, so it is ended before
        // one with the wanted platform starts. The base class disposes it a second time after the
        // test.
        Host.Dispose();
        using var host = new HeadlessHost(new EngineOptions { Platform = platform, IsEditor = editor });
        Assert.Equal(name, EngineHelper.GetRunPlatform());
    }

    [Fact]
    public void TheResolutionKeepsTheScreensAspect()
    {
        Host.Platform.SetScreen(1920, 1080);
        // The argument is the width, and the height follows from the aspect: 720 * 1080 / 1920 =
        // 405.
        EngineHelper.SetResolution(720);
        Assert.Equal((720, 405, true), (Screen.width, Screen.height, Screen.fullScreen));
        Host.Platform.SetScreen(0, 0);
        // A screen of 0 by 0 has no aspect to keep, and a width of 0 is no size; both calls leave
        // the screen as it was.
        EngineHelper.SetResolution(720);
        EngineHelper.SetResolution(0);
        Assert.Equal((0, 0), (Screen.width, Screen.height));
    }

    [Fact]
    public void MasksSetEachKnownLayerOnce()
    {
        LayerMask.Define(8, "Hero");
        // Default is layer 0, so its bit is 1. Naming it twice still gives 1, since bits are
        // combined and not added.
        Assert.Equal(1, EngineHelper.GetMask(["Default", "Default"]));
        // Bits 8 and 5 give 256 + 32 = 288; the unknown name adds nothing.
        Assert.Equal((1 << 8) | (1 << 5), EngineHelper.GetMask(["Hero", "UI", "No Such Layer"]));
        Assert.Equal(0, EngineHelper.GetMask(["No Such Layer"]));
        Assert.Equal(0, EngineHelper.GetMask(null));
    }

    [Fact]
    public void RenderLayersChangeOutsideTheMask()
    {
        // Each object covers one rule: root has a renderer and changes, kept has one but its layer
        // 4 is in the mask, and plain lies outside the mask but has no renderer.
        var root = new GameObject("root") { layer = 2 };
        root.AddComponent<Engine.Rendering.SpriteRenderer>();
        var kept = new GameObject("kept") { layer = 4 };
        kept.transform.SetParent(root.transform, false);
        kept.AddComponent<Engine.Rendering.MeshRenderer>();
        kept.SetActive(false);
        var plain = new GameObject("plain") { layer = 2 };
        plain.transform.SetParent(root.transform, false);
        EngineHelper.SetRenderLayerInChildren(root, 9, 1 << 4);
        Assert.Equal([9, 4, 2], new[] { root.layer, kept.layer, plain.layer });
    }

    [Fact]
    public void BitsAndText()
    {
        // Bit positions count from 0: setting bit 2 in 1 (binary 001) gives 5 (binary 101).
        Assert.Equal(5, EngineHelper.IntBitSet(1, 2, true));
        Assert.Equal(1, EngineHelper.IntBitSet(5, 2, false));
        Assert.True(EngineHelper.IntBitGet(5, 2));
        Assert.False(EngineHelper.IntBitGet(5, 1));
        Assert.Equal("a\u00A0b\u00A0\u00A0c", EngineHelper.ReplaceTextSpace("a b  c"));
        Assert.Equal("", EngineHelper.ReplaceTextSpace(null));
        // The text is cut into visible characters, not chars: the emoji's surrogate pair stays
        // together, and the lone surrogate comes out as U+FFFD.
        Assert.Equal(["a", "😀", "é", "\uFFFD", "b"], EngineHelper.StrSplitFont("a😀é\uD800b"));
        Assert.Empty(EngineHelper.StrSplitFont(""));
    }

    [Fact]
    public void AnglesAreSignedByTheTurn()
    {
        // A counter-clockwise turn is positive for the UI angle, and the world angle is its
        // negative. The half turn fixes the sign where both directions are equally long: -180 for
        // UI, 180 for world.
        var cases = new (Vector2 From, Vector2 To, float UI)[]
        {
            (new(1, 0), new(0, 1), 90), (new(0, 1), new(1, 0), -90), (new(1, 0), new(1, 1), 45), (new(1, 0), new(-1, 0), -180),
        };
        foreach (var (from, to, ui) in cases)
        {
            Assert.Equal(ui, EngineHelper.Vector2UIAngle(from, to), 3);
            Assert.Equal(-ui, EngineHelper.Vector2WorldAngle(from, to), 3);
        }
        var turned = EngineHelper.Vector2Rotate(new Vector2(1, 0), 90);
        Assert.Equal(0, turned.X, 5);
        Assert.Equal(1, turned.Y, 5);
        Assert.Equal(new Vector2(3, 8), EngineHelper.Vector2Multiply(new(1, 2), new(3, 4)));
        Assert.Equal(new Vector2(0.5f, 2), EngineHelper.Vector2Divide(new(1, 8), new(2, 4)));
        Assert.Equal(new Vector3(2, 6, 12), EngineHelper.Vector3Multiply(new(1, 2, 3), new(2, 3, 4)));
        Assert.Equal(new Vector3(1, 2, 3), EngineHelper.Vector3Divide(new(2, 6, 12), new(2, 3, 4)));
        Assert.Equal(new Vector3(1, 2, 3), EngineHelper.Vector3ABS(new(-1, 2, -3)));
    }

    [Fact]
    public void AGroundPointIsFacedFromEitherSide()
    {
        var tf = new GameObject("t").transform;
        // Pos holds ground coordinates, X and then Z. The angle runs from +Z towards +X, so (1, 0)
        // is 90, and (-1, 0) reads as 270 rather than -90.
        var cases = new (Vector2 Pos, float Y)[] { (new(1, 0), 90), (new(-1, 0), 270), (new(0, 1), 0), (new(0, -1), 180) };
        foreach (var (pos, y) in cases)
        {
            EngineHelper.LookAtPos2D(tf, pos);
            Assert.Equal(y, EngineHelper.GetYAxisAngle(tf), 2);
            // Turning the unit Z axis by the rotation must give back the point itself, with its
            // second coordinate in Z.
            var forward = Vector3.Transform(Vector3.UnitZ, tf.rotation);
            Assert.Equal(pos.X, forward.X, 4);
            Assert.Equal(pos.Y, forward.Z, 4);
        }
        // The loop leaves the transform turned by 180 about Y. Setting the Z angle drops that
        // turn, so Y reads 0 afterwards.
        EngineHelper.SetZAxisAngle(tf, 30);
        Assert.Equal((0f, 30f), (EngineHelper.GetYAxisAngle(tf), MathF.Round(EngineHelper.GetZAxisAngle(tf), 3)));
        EngineHelper.SetYAxisAngle(tf, 45);
        Assert.Equal(45, EngineHelper.GetYAxisAngle(tf), 3);
    }

    [Fact]
    public void CurvesAreBuiltFromWholeGroupsOnly()
    {
        var line = EngineHelper.CreateLine([0, 0, 2, 10]);
        Assert.Equal(2, line.length);
        Assert.Equal(new Keyframe(2, 10), line[1]);
        // Four values make one key, so the second key starts at the fifth value: time 4, value 5,
        // tangents 6 and 7.
        var curve = EngineHelper.CreateCurve([0, 1, 2, 3, 4, 5, 6, 7]);
        Assert.Equal(new Keyframe(4, 5, 6, 7), curve[1]);
        // No values are zero whole groups and give a curve without keys; null is an error, as the
        // last case below shows.
        Assert.Equal(0, EngineHelper.CreateLine([]).length);

        var cases = new (Func<AnimationCurve> Build, string Message)[]
        {
            (() => EngineHelper.CreateLine([0, 0, 2]), "Failed to create 'line': 3 values do not make whole pairs of time and value."),
            (() => EngineHelper.CreateCurve([0, 1, 2, 3, 4]), "Failed to create 'curve': 5 values do not make whole groups of time, value, in-tangent and out-tangent."),
            (() => EngineHelper.CreateLine(null!), "Failed to create 'line': no values given."),
        };
        // Assert.Throws accepts this exact exception type and no derived one, so null must not
        // surface as ArgumentNullException.
        foreach (var (build, message) in cases)
            Assert.Equal(message, Assert.Throws<ArgumentException>(build).Message);
    }
}
