using Kiln.Engine.Loop;

namespace Kiln.Engine.Animation;

/// <summary>The live clip players and particle systems, advanced once per frame between updates and late updates, in the order they became live.</summary>
internal static class AnimationStage
{
    private static readonly List<Animation?> Players = [];
    private static readonly List<ParticleSystem?> Systems = [];
    private static bool running;
    private static bool removedWhileRunning;

    public static void Add(Animation player) => AddTo(Players, player);

    public static void Remove(Animation player) => RemoveFrom(Players, player);

    public static void Add(ParticleSystem system) => AddTo(Systems, system);

    public static void Remove(ParticleSystem system) => RemoveFrom(Systems, system);

    public static void Run()
    {
        var delta = Time.deltaTime;
        running = true;
        try
        {
            // Lists may grow during the walk (a value switched an object on): those join from the next frame.
            var count = Players.Count;
            for (var i = 0; i < count; i++)
            {
                Players[i]?.Tick(delta);
            }
            count = Systems.Count;
            for (var i = 0; i < count; i++)
            {
                Systems[i]?.Step(delta);
            }
        }
        finally
        {
            running = false;
            if (removedWhileRunning)
            {
                removedWhileRunning = false;
                Players.RemoveAll(p => p is null);
                Systems.RemoveAll(s => s is null);
            }
        }
    }

    public static void Reset()
    {
        Players.Clear();
        Systems.Clear();
    }

    private static void AddTo<T>(List<T?> list, T item)
        where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    private static void RemoveFrom<T>(List<T?> list, T item)
        where T : class
    {
        var index = list.IndexOf(item);
        if (index < 0)
        {
            return;
        }
        if (running)
        {
            list[index] = null;
            removedWhileRunning = true;
        }
        else
        {
            list.RemoveAt(index);
        }
    }
}
