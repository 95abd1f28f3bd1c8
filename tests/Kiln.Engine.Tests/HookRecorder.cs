using Kiln.Engine.Objects;

namespace Kiln.Engine.Tests;

/// <summary>Records lifecycle calls as "label.Hook" lines in one shared list.</summary>
public sealed class HookRecorder
{
    public List<string> Calls { get; } = [];

    public void Add(string call) => Calls.Add(call);

    /// <summary>Takes the calls recorded so far and starts over.</summary>
    public List<string> Take()
    {
        var calls = new List<string>(Calls);
        Calls.Clear();
        return calls;
    }
}

/// <summary>A script that records every hook; <see cref="OnHook"/> lets a test act inside a hook.</summary>
public class RecordingBehaviour : ScriptBehaviour
{
    public static HookRecorder Recorder { get; set; } = new();

    public string Label { get; set; } = "?";

    public Action<RecordingBehaviour, string>? OnHook { get; set; }

    protected override void Awake() => Record("Awake");

    protected override void OnEnable() => Record("OnEnable");

    protected override void Start() => Record("Start");

    protected override void Update() => Record("Update");

    protected override void LateUpdate() => Record("LateUpdate");

    protected override void FixedUpdate() => Record("FixedUpdate");

    protected override void OnDisable() => Record("OnDisable");

    protected override void OnDestroy() => Record("OnDestroy");

    protected override void OnApplicationFocus(bool focus) => Record($"Focus({focus})");

    protected override void OnApplicationPause(bool pause) => Record($"Pause({pause})");

    protected override void OnApplicationQuit() => Record("Quit");

    private void Record(string hook)
    {
        // Awake runs inside AddComponent, before a test can set the label: name it after its object then.
        Recorder.Add($"{(Label == "?" ? gameObject.name : Label)}.{hook}");
        OnHook?.Invoke(this, hook);
    }
}

/// <summary>A script with only an update hook.</summary>
public sealed class UpdateOnlyBehaviour : ScriptBehaviour
{
    public int Updates { get; private set; }

    protected override void Update() => Updates++;
}
