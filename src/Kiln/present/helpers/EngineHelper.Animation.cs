using Kiln.Engine.Animation;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using AnimPlayer = Kiln.AnimPlayer;

namespace Kiln.Base;

// Clip animation and particle systems of a tree: the first component among the descendants, inactive ones included.
public static partial class EngineHelper
{
    /// <summary>Plays the clip on the tree's first clip player when it has the clip.</summary>
    [LuaMember]
    public static void PlayAnim(GameObject? root, string name)
    {
        if (Player(root) is { } player && player.GetClip(name) is not null)
            player.Play(name);
    }

    /// <summary><see cref="PlayAnim"/>, then the player loops.</summary>
    [LuaMember]
    public static void PlayAnimLoop(GameObject? root, string name)
    {
        if (Player(root) is not { } player || player.GetClip(name) is null)
            return;
        player.Play(name);
        player.wrapMode = WrapMode.Loop;
    }

    /// <summary>Every clip player of the tree that has the clip plays it.</summary>
    [LuaMember]
    public static void PlayAllAnim(GameObject? root, string name)
    {
        if (root is null || root.IsDestroyed)
            return;
        foreach (var player in root.GetComponentsInChildren<Animation>(true))
        {
            if (player.GetClip(name) is not null)
                player.Play(name);
        }
    }

    /// <summary>Plays the clip through the <see cref="AnimPlayer"/> of the tree's first clip player's object, which calls <paramref name="onEnd"/> at its end.</summary>
    [LuaMember]
    public static void PlayAnimWithEnd(GameObject? root, string name, Action? onEnd)
    {
        if (Player(root) is { } player)
            CreateSingleComponent<AnimPlayer>(player.gameObject)!.Play(name, onEnd);
    }

    [LuaMember]
    public static bool HasAnim(GameObject? root, string name) => Player(root)?.GetClip(name) is not null;

    /// <summary>Adds the clip to the tree's first clip player under the clip's own name.</summary>
    [LuaMember]
    public static void AddAnim(GameObject? root, AnimationClip? clip)
    {
        if (clip is not null && Player(root) is { } player)
            player.AddClip(clip, clip.name);
    }

    [LuaMember]
    public static void PlayPS(GameObject? root, bool withChildren) => Particles(root)?.Play(withChildren);

    [LuaMember]
    public static void PausePS(GameObject? root, bool withChildren) => Particles(root)?.Pause(withChildren);

    [LuaMember]
    public static void ClearPS(GameObject? root, bool withChildren) => Particles(root)?.Clear(withChildren);

    /// <summary>Stops emitting; with <paramref name="andClear"/> the particles alive go too.</summary>
    [LuaMember]
    public static void StopPS(GameObject? root, bool withChildren, bool andClear) =>
        Particles(root)?.Stop(withChildren, andClear ? ParticleSystemStopBehavior.StopEmittingAndClear : ParticleSystemStopBehavior.StopEmitting);

    private static Animation? Player(GameObject? root) =>
        root is null || root.IsDestroyed ? null : root.GetComponentInChildren<Animation>(true);

    private static ParticleSystem? Particles(GameObject? root) =>
        root is null || root.IsDestroyed ? null : root.GetComponentInChildren<ParticleSystem>(true);
}
