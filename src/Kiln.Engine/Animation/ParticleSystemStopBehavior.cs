namespace Kiln.Engine.Animation;

public enum ParticleSystemStopBehavior
{
    /// <summary>Stops and removes the particles at once.</summary>
    StopEmittingAndClear = 0,

    /// <summary>Stops emitting; the particles live out their lifetimes.</summary>
    StopEmitting = 1,
}
