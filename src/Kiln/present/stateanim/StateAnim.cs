using Kiln.Engine.Animation;
using Kiln.Engine.Assets;
using Kiln.Engine.Loop;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.StateAnim;

/// <summary>
/// Drives the object's clip animation through numbered states. It runs its own clock for the running anim (0.5 s
/// without a clip), fires the anim's events as the clock passes them, moves on in an <c>auto</c> state and reports
/// state changes and events to script callbacks. A callback that starts another anim ends the step that called it.
/// </summary>
[LuaClass]
public partial class StateAnim : ScriptBehaviour
{
    public const float DEFAULT_ANIM_LENGTH = 0.5f;
    private const float FadeLength = 0.08f;
    private const float MinScale = 0.5f;

    public bool debug;
    public int skillBid;

    [LuaHidden] public List<SAState> stateList = [];

    private readonly Dictionary<int, SAState> stateDict = [];
    private readonly Dictionary<int, int> defaultIndexs = [];
    private Animation? cachedAnimation;
    private AnimationState? curAState;
    private AnimationState? spentAState;
    private SAState? prevState;
    private SAState? curState;
    private SAState? tmpState;
    private SAAnim? prevAnim;
    private SAAnim? curAnim;
    private SAAnim? tmpAnim;
    private Action<int, int>? stateCallback;
    private Action<int, int, int>? eventCallback;
    private float animLength = DEFAULT_ANIM_LENGTH;
    private float animUseTime;
    private bool animLoop;
    private float currentAnimScale = 1f;

    // Counts starts, so that a step that invoked a callback sees whether the callback started another anim.
    private int starts;

    public Animation? animation => cachedAnimation ??= gameObject.GetComponentInChildren<Animation>(true);

    public float animScale
    {
        get => currentAnimScale;
        set
        {
            currentAnimScale = value;
            if (curAState is { isValid: true })
                curAState.speed = value;
        }
    }

    public float normalizedTime => animUseTime / animLength;

    public int curStateInt => curState?.name ?? 0;

    public int curStateIndex => curState?.curIndex ?? 0;

    /// <summary>State notifications (code, state id).</summary>
    public Action<int, int>? onState { set => stateCallback = value; }

    /// <summary>Event notifications (state id, anim index, event index).</summary>
    public Action<int, int, int>? onEvent { set => eventCallback = value; }

    /// <summary>The running anim, for the host's own checks.</summary>
    [LuaHidden]
    public SAAnim? CurrentAnim => curAnim;

    public void SetRoot(Transform? root)
    {
        if (root is not null)
            cachedAnimation = root.GetComponent<Animation>();
    }

    /// <summary>Stores the default anim index of a known state, clamped to its anims (0 for a state without anims).</summary>
    public void SetDefault(int stateName, int index)
    {
        if (stateDict.TryGetValue(stateName, out var state))
            defaultIndexs[stateName] = state.animCount == 0 ? 0 : Math.Clamp(index, 0, state.animCount - 1);
    }

    public bool Cross(int stateName) => CrossWithIndex(stateName, GetDefault(stateName), false);

    public bool Play(int stateName) => curState?.name != stateName && CrossWithIndex(stateName, GetDefault(stateName), false);

    public bool PlayWithIndex(int stateName, int index) =>
        !(curState?.name == stateName && curState.curIndex == index) && CrossWithIndex(stateName, index, false);

    public bool Fade(int stateName) => curState?.name != stateName && CrossWithIndex(stateName, GetDefault(stateName), true);

    public bool FadeWithIndex(int stateName, int index) =>
        !(curState?.name == stateName && curState.curIndex == index) && CrossWithIndex(stateName, index, true);

    public void PlayFirst()
    {
        if (stateList.Count > 0)
            Play(stateList[0].name);
    }

    /// <summary>Starts anim <paramref name="index"/> of the state; false, changing nothing, for an unknown state or index.</summary>
    public bool CrossWithIndex(int stateName, int index, bool isFade)
    {
        tmpState = stateDict.GetValueOrDefault(stateName);
        if (tmpState is null || index < 0 || index >= tmpState.animCount)
            return false;
        var start = ++starts;
        var leaving = curState;
        prevState = curState;
        curState = tmpState;
        prevAnim = curAnim;
        curAnim = curState.anims[index];
        curState.curIndex = index;
        var changed = leaving is null || leaving.name != stateName;
        var state = curState;
        var anim = curAnim;

        prevAnim?.onCross?.Invoke();
        if (start != starts)
            return true;
        if (changed && leaving is not null)
        {
            leaving.onCross?.Invoke();
            if (start != starts)
                return true;
            stateCallback?.Invoke(SAState.CROSS_CODE, leaving.name);
            if (start != starts)
                return true;
        }

        StartTimeline(anim, isFade);
        animScale = Math.Max(state.scale, MinScale);

        (changed ? state.onBegin : state.onReBegin)?.Invoke();
        if (start != starts)
            return true;
        stateCallback?.Invoke(changed ? SAState.BEGIN_CODE : SAState.REBEGIN_CODE, stateName);
        if (start != starts)
            return true;
        anim.onBegin?.Invoke();
        if (start != starts)
            return true;
        foreach (var e in anim.events)
            e.isAction = false;
        return true;
    }

    public bool HasState(int stateName) => stateDict.ContainsKey(stateName);

    public SAState AddState(int stateName)
    {
        foreach (var existing in stateList)
        {
            if (existing.name == stateName)
                return existing;
        }
        var state = new SAState { name = stateName };
        stateList.Add(state);
        stateDict[stateName] = state;
        return state;
    }

    public void AddState2(int stateName, string[] names)
    {
        var state = AddState(stateName);
        foreach (var name in names ?? throw new ArgumentException($"Failed to add state '{stateName}': no clip names given."))
            state.AddAnim(name);
    }

    public void AddState3(int stateName, string[] names, float scale)
    {
        AddState2(stateName, names);
        AddState(stateName).scale = scale;
    }

    public void AddStates(int[] stateNames, string[] names)
    {
        if (stateNames is null || names is null || stateNames.Length != names.Length)
            return;
        for (var i = 0; i < stateNames.Length; i++)
            AddState2(stateNames[i], [names[i]]);
    }

    /// <summary>Adds (event id, time) pairs to anim <paramref name="animIndex"/> of a known state; a bad index or an odd count adds nothing and is an error.</summary>
    public void AddEvents(int stateName, int animIndex, float[] values)
    {
        if (!stateDict.TryGetValue(stateName, out var state))
            return;
        if (animIndex < 0 || animIndex >= state.animCount)
            throw new ArgumentOutOfRangeException(nameof(animIndex), animIndex, $"Failed to add events 'state {stateName}': it has no anim {animIndex}.");
        if (values is null || values.Length % 2 != 0)
            throw new ArgumentException($"Failed to add events 'state {stateName}': {values?.Length ?? 0} values do not make whole pairs of event id and time.");
        var anim = state.anims[animIndex];
        for (var i = 0; i < values.Length; i += 2)
            anim.AddEvent((int)values[i], values[i + 1], null);
    }

    public void DelState(int stateName)
    {
        stateDict.Remove(stateName);
        var index = stateList.FindIndex(s => s.name == stateName);
        if (index < 0)
            return;
        var state = stateList[index];
        stateList.RemoveAt(index);
        Forget(state);
        state.UnInit();
    }

    public float GetAnimClipLength(string name)
    {
        var clip = animation is { } player && !string.IsNullOrEmpty(name) ? player.GetClip(name) : null;
        return clip is null ? DEFAULT_ANIM_LENGTH : clip.length;
    }

    public float GetStateSrcLength(int stateName)
    {
        if (!stateDict.TryGetValue(stateName, out var state))
            return 0f;
        var sum = 0f;
        foreach (var anim in state.anims)
            sum += GetAnimClipLength(anim.name ?? "");
        return sum;
    }

    public void SetStateScale(int stateName, float scale)
    {
        if (stateDict.TryGetValue(stateName, out var state))
            state.scale = scale;
    }

    public void SetKilnStateScale(int stateName, float scale)
    {
        foreach (var state in stateList)
        {
            if (state.name >= stateName)
                state.scale = scale;
        }
    }

    public SAState? GetState(int stateName) => tmpState = stateDict.GetValueOrDefault(stateName);

    public SAState[] GetStates() => [.. stateList];

    /// <summary>Forgets every state; a running anim of them is dropped without callbacks.</summary>
    public void ClearStates()
    {
        stateList.Clear();
        stateDict.Clear();
        defaultIndexs.Clear();
        if (curState is not null)
            Forget(curState);
    }

    public void ClearCurrent()
    {
        cachedAnimation = null;
        curAState = spentAState = null;
        prevState = curState = tmpState = null;
        prevAnim = curAnim = null;
    }

    private int GetDefault(int stateName) => defaultIndexs.GetValueOrDefault(stateName);

    private void StartTimeline(SAAnim anim, bool isFade)
    {
        animLength = DEFAULT_ANIM_LENGTH;
        animLoop = false;
        animUseTime = 0;
        if (animation is not { } player || string.IsNullOrEmpty(anim.name) || player.GetClip(anim.name) is not { } clip)
            return;
        // A clip without length runs the timeline of a missing clip rather than ending at once.
        if (clip.length > 0)
            animLength = clip.length;
        animLoop = clip.wrapMode == WrapMode.Loop;
        var previous = curAState ?? spentAState;
        spentAState = null;
        curAState = isFade
            ? player.CrossFadeQueued(anim.name, FadeLength, QueueMode.PlayNow)
            : player.PlayQueued(anim.name, QueueMode.PlayNow);
        // The instance this one replaced is stopped by now (unless it fades out): the player may reuse it.
        if (previous is not null && !ReferenceEquals(previous, curAState))
            player.GiveBack(previous);
    }

    /// <summary>Drops the running anim when it belongs to <paramref name="state"/>, without callbacks.</summary>
    private void Forget(SAState state)
    {
        if (curState == state)
        {
            curState = null;
            curAnim = null;
            curAState = null;
        }
        if (prevState == state)
            prevState = null;
        if (tmpState == state)
            tmpState = null;
    }
}
