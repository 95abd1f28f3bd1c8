using Kiln.Engine.Loop;

namespace Kiln.Engine.Animation;

/// <summary>
/// The live clip players and particle systems of one engine world, advanced once per frame between updates and late
/// updates, in the order they became live.
/// </summary>
internal sealed class AnimationStage
{
    private readonly List<Animation?> players = [];
    private readonly List<ParticleSystem?> systems = [];
    private bool running;
    private bool removedWhileRunning;

    /// <summary>The stage of the running world.</summary>
    public static AnimationStage Current => EngineServices.Current.Animation;

    public void Add(Animation player) => AddTo(players, player);

    public void Remove(Animation player) => RemoveFrom(players, player);

    public void Add(ParticleSystem system) => AddTo(systems, system);

    public void Remove(ParticleSystem system) => RemoveFrom(systems, system);

    public void Run()
    {
        var delta = Time.deltaTime;
        running = true;
        try
        {
            // Lists may grow during the walk (a value switched an object on): those join from the next frame.
            var count = players.Count;
            for (var i = 0; i < count; i++)
            {
                players[i]?.Tick(delta);
            }
            count = systems.Count;
            for (var i = 0; i < count; i++)
            {
                systems[i]?.Step(delta);
            }
        }
        finally
        {
            running = false;
            if (removedWhileRunning)
            {
                removedWhileRunning = false;
                players.RemoveAll(p => p is null);
                systems.RemoveAll(s => s is null);
            }
        }
    }

    private void AddTo<T>(List<T?> list, T item)
        where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    private void RemoveFrom<T>(List<T?> list, T item)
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
