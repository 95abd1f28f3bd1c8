/*
 * Builds one object tree with effect components, copies it by cloning or by a round trip through a
 * document, and compares a text description of the source with that of the copy. Build sets the
 * values and Describe prints them, so a new setting is covered only when it is added to both. The
 * comparison is one string equality, and a difference shows up in the failure message at the
 * setting that was lost.
 */
using System.Numerics;
using Kiln.Engine.Animation;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.Tests.Assets.Bundles;
using ClipPlayer = Kiln.Engine.Animation.Animation;

namespace Kiln.Engine.Tests.Animation;

/// <summary>
/// The clip player, particle systems, lines and text meshes keep their settings through a clone and a written
/// document, bursts (an array of small records) included.
/// </summary>
[Collection("Bundles")]
public sealed class EffectComponentDocumentTests : EngineTest
{
    /// <summary>
    /// The line and the text sit on a child object, so the copy has to carry the hierarchy as well
    /// as the components on the root.
    /// </summary>
    private static GameObject Build()
    {
        var root = new GameObject("Fx");
        var player = root.AddComponent<ClipPlayer>();
        (player.playAutomatically, player.wrapMode) = (false, WrapMode.PingPong);
        var system = root.AddComponent<ParticleSystem>();
        (system.emissionRate, system.startSize, system.startSpeed, system.startLifetime, system.maxParticles) = (40f, 0.25f, 3f, 2f, 64);
        (system.loop, system.playOnAwake, system.startColor, system.simulationSpace) = (false, false, Color.red, ParticleSystemSimulationSpace.World);
        // Two bursts with different values show a lost element, a changed order or mixed-up
        // fields.
        system.bursts = [new ParticleBurst(0.5f, 3), new ParticleBurst(1.25f, 7)];
        var particles = root.AddComponent<ParticleSystemRenderer>();
        (particles.sortingOrder, particles.renderMode, particles.lengthScale, particles.velocityScale) = (4, ParticleSystemRenderMode.Stretch, 3f, 0.5f);
        var child = new GameObject("Line");
        child.transform.SetParent(root.transform, false);
        var line = child.AddComponent<LineRenderer>();
        (line.useWorldSpace, line.startWidth, line.endWidth, line.endColor) = (false, 0.5f, 0.1f, Color.blue);
        line.positions = [Vector3.Zero, Vector3.UnitX, Vector3.One];
        var text = child.AddComponent<TextMesh>();
        (text.text, text.fontSize, text.characterSize, text.color, text.anchor) = ("hi", 30, 0.5f, Color.green, Kiln.Engine.UI.TextAnchor.MiddleCenter);
        return root;
    }

    /// <summary>
    /// Joins one section per component in a fixed order. The child is looked up by name, so a copy
    /// that lost it, or lost a component, fails with a null reference before any text is compared.
    /// The root's own name is left out and may differ in the copy.
    /// </summary>
    private static string Describe(GameObject root)
    {
        var player = root.GetComponent<ClipPlayer>()!;
        var system = root.GetComponent<ParticleSystem>()!;
        var particles = root.GetComponent<ParticleSystemRenderer>()!;
        var line = root.transform.Find("Line")!.GetComponent<LineRenderer>()!;
        var text = line.GetComponent<TextMesh>()!;
        return string.Join(" | ",
            $"{player.playAutomatically} {player.wrapMode}",
            $"{system.emissionRate} {system.startSize} {system.startSpeed} {system.startLifetime} {system.maxParticles} {system.loop} {system.playOnAwake} {system.startColor} {system.simulationSpace} {string.Join(",", system.bursts)}",
            $"{particles.sortingOrder} {particles.renderMode} {particles.lengthScale} {particles.velocityScale}",
            $"{line.useWorldSpace} {line.startWidth} {line.endWidth} {line.endColor} {string.Join(",", line.positions)}",
            $"{text.text} {text.fontSize} {text.characterSize} {text.color} {text.anchor}");
    }

    [Theory]
    [InlineData("clone")]
    [InlineData("document")]
    public void TheSettingsSurvive(string way)
    {
        var source = Build();
        // Taken before the copy is made, so the expected text comes from the source as it was
        // built.
        var expected = Describe(source);

        // Any value other than "clone" takes the document route.
        var copy = way == "clone" ? EngineObject.Instantiate(source) : TestBundle.ThroughDocument(source, "fx.ubos");

        Assert.Equal(expected, Describe(copy));
    }
}
