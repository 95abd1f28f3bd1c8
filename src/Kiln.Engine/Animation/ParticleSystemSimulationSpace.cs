namespace Kiln.Engine.Animation;

/// <summary>Where particles live: moving with the system, or left behind in the world where they were emitted.</summary>
public enum ParticleSystemSimulationSpace
{
    Local = 0,
    World = 1,
}
