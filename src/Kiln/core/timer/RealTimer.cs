using Kiln.Engine.Loop;

namespace Kiln.Timer;

/// <summary>A <see cref="BaseTimer"/> on real time since the application started, unaffected by time scale.</summary>
public class RealTimer : BaseTimer
{
    protected override float nowTime => Time.realtimeSinceStartup;
}
