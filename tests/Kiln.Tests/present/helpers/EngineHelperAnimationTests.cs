/*
 * Checks the helpers that look for an animation player or particle system below a root and drive
 * it. The constructor builds the tree, and the tests pass root, never the child, so the search is
 * tested along with the action. The body comes before the hat, so helpers that act on one player
 * must choose the body. Clips and particles advance only through Step, which is why the tests
 * count frames.
 */
using Kiln.Base;
using Kiln.Engine.Animation;
using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Tests.Support;

namespace Kiln.Tests.Present.Helpers;

/// <summary>Clip players and particle systems found below a root: root / body (inactive, player "walk", particles) / hat (player "wave").</summary>
public class EngineHelperAnimationTests : FrameworkTest
{
    private readonly GameObject root;
    private readonly Animation body, hat;
    private readonly ParticleSystem particles;

    public EngineHelperAnimationTests()
    {
        root = new GameObject("root");
        var bodyObject = new GameObject("body");
        bodyObject.transform.SetParent(root.transform, false);
        body = bodyObject.AddComponent<Animation>();
        body.AddClip(new AnimationClip("walk") { length = 1 }, "walk");
        // The body holds both clips and the hat only "wave", so "wave" can show whether one player
        // or both were started.
        body.AddClip(new AnimationClip("wave") { length = 1 }, "wave");
        particles = bodyObject.AddComponent<ParticleSystem>();
        // Keeps the system silent until a test plays it, so a running system is the helper's
        // doing.
        particles.playOnAwake = false;
        var hatObject = new GameObject("hat");
        hatObject.transform.SetParent(root.transform, false);
        hat = hatObject.AddComponent<Animation>();
        hat.AddClip(new AnimationClip("wave") { length = 1 }, "wave");
        Step();
    }

    [Fact]
    public void TheFirstPlayerOfTheTreePlaysItsClips()
    {
        Assert.True(EngineHelper.HasAnim(root, "walk"));
        Assert.False(EngineHelper.HasAnim(root, "run"));
        Assert.False(EngineHelper.HasAnim(null, "walk"));
        // No player has this clip; the call must be ignored without starting anything or throwing.
        EngineHelper.PlayAnim(root, "run");
        Assert.False(body.isPlaying);
        EngineHelper.PlayAnimLoop(root, "walk");
        Assert.True(body.IsPlaying("walk"));
        Assert.Equal(WrapMode.Loop, body.wrapMode);

        EngineHelper.PlayAllAnim(root, "wave");
        Assert.True(body.IsPlaying("wave") && hat.IsPlaying("wave"));

        EngineHelper.AddAnim(root, new AnimationClip("jump") { length = 1 });
        Assert.NotNull(body.GetClip("jump"));
        // The clip goes to the first player only, not to the whole tree.
        Assert.Null(hat.GetClip("jump"));
    }

    [Fact]
    public void APlayWithAnEndCallsItOnceTheClipIsOver()
    {
        var ended = 0;
        EngineHelper.PlayAnimWithEnd(root, "walk", () => ended++);
        Assert.NotNull(body.GetComponent<AnimPlayer>());
        for (var i = 0; i < 30; i++)
            Step();
        // Thirty steps are less than the clip's one second; the forty that follow carry it past
        // the end. The count of exactly 1 also shows that the callback does not repeat on later
        // frames.
        Assert.Equal(0, ended);
        for (var i = 0; i < 40; i++)
            Step();
        Assert.Equal(1, ended);
    }

    [Fact]
    public void TheFirstParticleSystemPlaysPausesAndStops()
    {
        EngineHelper.PlayPS(root, true);
        Assert.True(particles.isPlaying);
        for (var i = 0; i < 30; i++)
            Step();
        Assert.True(particles.particleCount > 0);
        EngineHelper.PausePS(root, true);
        Assert.False(particles.isPlaying);
        EngineHelper.PlayPS(root, true);
        // With false as the last argument, emission stops but living particles remain; the call
        // with true removes them as well.
        EngineHelper.StopPS(root, true, false);
        Assert.True(particles.particleCount > 0);
        EngineHelper.StopPS(root, true, true);
        Assert.Equal(0, particles.particleCount);
        EngineHelper.PlayPS(root, true);
        // Lets the system emit again, so that ClearPS has particles to remove.
        for (var i = 0; i < 30; i++)
            Step();
        EngineHelper.ClearPS(root, true);
        Assert.Equal(0, particles.particleCount);
        EngineHelper.PlayPS(null, true);
    }
}
