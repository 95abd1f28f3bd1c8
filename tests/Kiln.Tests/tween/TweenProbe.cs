using Kiln.Tween;

namespace Kiln.Tests.Tween;

/// <summary>An item that records the factors it is given and its callbacks, each with the time of the frame.</summary>
internal sealed class TweenProbe : TweenItem
{
    private readonly List<string>? log;

    public TweenProbe(string name, List<string>? log = null)
    {
        this.log = log;
        Name = name;
        onStart = () => Log("start");
        onStart1 = _ => Log("start1");
        onFinish = () => { Finishes++; Log("finish"); };
        onFinish1 = _ => Log("finish1");
    }

    public string Name { get; }

    public List<float> Factors { get; } = [];

    public int Finishes { get; private set; }

    private void Log(string what) => log?.Add($"{Name}.{what}");

    protected internal override void UpdateValueByLerp(float factor)
    {
        Factors.Add(factor);
        log?.Add($"{Name}.value");
    }
}
