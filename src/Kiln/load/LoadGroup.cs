using Kiln.Engine.Loop;
using Kiln.Engine.Lua;
using Kiln.Engine.Platform;
using Kiln.Util;

namespace Kiln.Load;

/// <summary>A named set of bundles loaded together; its callbacks run once when all of them are done.</summary>
[LuaClass]
public class LoadGroup
{
    public string? name;
    public LoadArg? template;
    public List<string> paths = [];
    public Queue<LoadArg> args = new();
    public Action<float>? onLoading;
    public Action? onFinish;
    public LoadGroupDelegate? onFinish1;
    public bool dependence = true;
    public int finishCount;

    public int total => paths.Count;

    public bool isFinish => finishCount >= total;

    public bool isUnInit => name is null;

    public float GetProgress(float subProgress) => finishCount * (1f / total) + (1f / total) * subProgress;

    /// <summary>Queues one request per path; a blank path counts as done at once.</summary>
    public void Init()
    {
        args.Clear();
        foreach (var path in paths)
        {
            if (string.IsNullOrWhiteSpace(path))
            {
                finishCount++;
                if (template?.isDebug == true)
                {
                    Log.Error("Null Path!");
                }
                continue;
            }
            args.Enqueue((template ?? new LoadArg()).For(path, name ?? string.Empty));
        }
    }

    public void UnInit()
    {
        if (template?.isDebug == true)
        {
            Log.Info(TextFormat.Format("Time:{0} UnInitGroup:{1} count:{2}", Time.time, name, paths.Count));
        }
        name = null;
        template = null;
        paths = [];
        args.Clear();
        onLoading = null;
        onFinish = null;
        onFinish1 = null;
    }

    /// <summary>Counts a finished loader of this group and clears it.</summary>
    public void TryFinish(Loader loader)
    {
        loader.UnInit();
        finishCount++;
    }

    /// <summary>Calls <see cref="onFinish"/>, then <see cref="onFinish1"/>, then uninitialises the group.</summary>
    public void Finish()
    {
        var finish = onFinish;
        var finish1 = onFinish1;
        try
        {
            finish?.Invoke();
            finish1?.Invoke(this);
        }
        finally
        {
            UnInit();
        }
    }

    public void Cancel() => UnInit();

    public void OnLoading(float progress)
    {
        if (name is not null && onLoading is not null)
        {
            onLoading(GetProgress(progress));
        }
    }
}
