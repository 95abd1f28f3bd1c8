using Kiln.Engine.Loop;
using Kiln.Engine.Objects;

namespace Kiln;

/// <summary>Shared step of the delayed show and hide components: records the active children, sets them one way, then the other way after a delay.</summary>
public abstract class DelayToggle : ScriptBehaviour
{
    public float delayTime = 1;
    public readonly List<GameObject> children = new();
    public float timeout;
    public bool stoped;

    /// <summary>The state the recorded children take once the delay has passed.</summary>
    protected abstract bool activeAfterDelay { get; }

    protected override void Awake()
    {
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (child.activeSelf)
                children.Add(child);
        }
    }

    protected override void OnEnable() => Reset();

    public void Reset()
    {
        timeout = Time.time + delayTime;
        stoped = false;
        SetChildren(!activeAfterDelay);
    }

    protected override void Update()
    {
        if (stoped || Time.time < timeout)
            return;
        stoped = true;
        SetChildren(activeAfterDelay);
    }

    private void SetChildren(bool active)
    {
        foreach (var child in children)
        {
            if (!child.IsDestroyed)
                child.SetActive(active);
        }
    }
}
