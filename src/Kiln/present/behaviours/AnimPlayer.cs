using Kiln.Engine.Animation;
using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln;

/// <summary>Plays one clip of the object's clip player as a fresh instance and calls back when that instance ends.</summary>
public class AnimPlayer : ScriptBehaviour
{
    public Animation? anim;
    public AnimationState? state;
    public bool isRunning;
    public Action? onEnd;

    private bool endNextFrame;

    protected override void Start() => Find();

    private Animation? Find()
    {
        if (anim is { IsDestroyed: false })
            return anim;
        anim = GetComponentInChildren<Animation>(includeInactive: true);
        if (anim != null)
            anim.playAutomatically = false;
        return anim;
    }

    /// <summary>
    /// Starts <paramref name="name"/> at once, stopping the others; a clip that is missing logs an error and still
    /// calls <paramref name="onEnd"/>, on the next frame.
    /// </summary>
    public void Play(string name, Action? onEnd)
    {
        this.onEnd = onEnd;
        isRunning = true;
        state = Find() is { } player && player.GetClip(name) != null
            ? player.PlayQueued(name, QueueMode.PlayNow, PlayMode.StopAll)
            : null;
        endNextFrame = state == null;
        if (endNextFrame)
            Log.Error($"Failed to play clip '{name}': {(anim == null ? "the object has no clip player" : "the clip player has no such clip")}.");
    }

    public bool Has(string name) => Find()?.GetClip(name) != null;

    public void Add(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Find()?.AddClip(clip, clip.name);
    }

    protected override void Update()
    {
        if (!isRunning || (state is { isValid: true } && !endNextFrame))
            return;
        isRunning = false;
        endNextFrame = false;
        state = null;
        var end = onEnd;
        onEnd = null;
        end?.Invoke();
    }

    protected override void OnDestroy()
    {
        onEnd = null;
        state = null;
        anim = null;
    }
}
