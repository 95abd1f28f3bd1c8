using Kiln.Util;

namespace Kiln.Net;

public sealed partial class NetManager
{
    private OrderedDictionary<int, int>? statCmds;
    private double statStartTime;

    /// <summary>Starts counting received commands, from zero.</summary>
    public static void BeginStat()
    {
        var manager = Live;
        manager.statCmds ??= [];
        manager.statCmds.Clear();
        manager.statStartTime = NetClock.Now;
    }

    /// <summary>Logs the count of each received command, in order of first arrival, and the time taken; stops counting.</summary>
    public static void EndStat()
    {
        var manager = Live;
        if (manager.statCmds is not { } counted)
        {
            return;
        }

        foreach (var (cmd, sum) in counted)
        {
            DebugUtil.LogFormat("CMD:{0} Sum:{1}", cmd, sum);
        }

        DebugUtil.LogFormat("StatUseTime:{0}", NetClock.Now - manager.statStartTime);
        manager.statCmds = null;
    }

    private void Count(int cmd)
    {
        if (statCmds is not null)
        {
            statCmds[cmd] = statCmds.TryGetValue(cmd, out var sum) ? sum + 1 : 1;
        }
    }
}
