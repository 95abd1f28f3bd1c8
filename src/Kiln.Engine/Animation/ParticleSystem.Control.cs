namespace Kiln.Engine.Animation;

public sealed partial class ParticleSystem
{
    /// <summary>Starts emitting from the beginning of a cycle, or resumes a paused system.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var system in Reach(withChildren))
        {
            system.PlayOne();
        }
    }

    /// <summary>Freezes the particles and the emitter where they are.</summary>
    public void Pause(bool withChildren = true)
    {
        foreach (var system in Reach(withChildren))
        {
            if (system.playState == PlayState.Playing)
            {
                system.playState = PlayState.Paused;
            }
        }
    }

    /// <summary>Stops emitting; the live particles live out their lifetimes, or go at once when asked.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (var system in Reach(withChildren))
        {
            system.autoPlayPending = false;
            system.playState = PlayState.Stopped;
            system.emitting = false;
            system.emitAccumulator = 0f;
            if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear)
            {
                system.ClearOne();
            }
        }
    }

    /// <summary>Removes every live particle; emission goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var system in Reach(withChildren))
        {
            system.ClearOne();
        }
    }

    /// <summary>True while the system (and, when asked, a child) emits or has live particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        foreach (var system in Reach(withChildren))
        {
            if (system.emitting || system.particleCount > 0)
            {
                return true;
            }
        }
        return false;
    }

    private void PlayOne()
    {
        autoPlayPending = false;
        if (playState == PlayState.Paused)
        {
            playState = PlayState.Playing;
            return;
        }
        if (playState == PlayState.Stopped)
        {
            time = 0f;
            emitAccumulator = 0f;
        }
        playState = PlayState.Playing;
        emitting = true;
    }

    private void ClearOne()
    {
        particleCount = 0;
        UpdateExtent();
    }

    /// <summary>This system, then, when asked, every system on the objects below it (inactive ones too), in hierarchy order.</summary>
    private ParticleSystem[] Reach(bool withChildren) => withChildren ? GetComponentsInChildren<ParticleSystem>(true) : self ??= [this];

    private ParticleSystem[]? self;
}
