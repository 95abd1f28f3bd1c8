using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Animation;

/// <summary>
/// Emits particles from a cone along its object's forward axis, at a rate per second and in bursts, and moves
/// them for their lifetime. Particles live in arrays of <see cref="maxParticles"/> made once, so a running system
/// allocates nothing per frame. A <see cref="Rendering.ParticleSystemRenderer"/> on the same object draws them.
/// Play, pause, stop and clear reach the systems on the objects below too unless asked not to.
/// </summary>
public sealed partial class ParticleSystem : Behaviour
{
    /// <summary>Acceleration of a gravity modifier of 1, in units per second squared.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private ParticleBurst[] burstList = [];
    private Particle[] particles = [];
    private int maxCount = 1000;
    private uint seed;

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration { get; set; } = 5f;

    /// <summary>Whether emission starts a new cycle after <see cref="duration"/>.</summary>
    public bool loop { get; set; } = true;

    /// <summary>Whether the system plays by itself on its first live frame.</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>Seconds a particle lives.</summary>
    public float startLifetime { get; set; } = 5f;

    /// <summary>Units per second a particle leaves with.</summary>
    public float startSpeed { get; set; } = 5f;

    /// <summary>Width of a particle in units.</summary>
    public float startSize { get; set; } = 1f;

    public Color startColor { get; set; } = Color.white;

    /// <summary>Tint over a particle's life (0 at birth, 1 at death), multiplied with its start colour; none keeps it.</summary>
    public Gradient? colorOverLifetime { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate { get; set; } = 10f;

    /// <summary>Half-angle in degrees of the emission cone around the forward axis.</summary>
    public float shapeAngle { get; set; } = 25f;

    /// <summary>Radius of the disc particles start on.</summary>
    public float shapeRadius { get; set; }

    public float gravityModifier { get; set; }

    public ParticleSystemSimulationSpace simulationSpace { get; set; }

    /// <summary>Seed of the random directions; 0 seeds from the system's instance id.</summary>
    public uint randomSeed
    {
        get => seed;
        set
        {
            seed = value;
            random = new ParticleRandom(value != 0 ? value : (uint)GetInstanceID());
        }
    }

    /// <summary>Most particles alive at once; setting it drops the particles.</summary>
    public int maxParticles
    {
        get => maxCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value != maxCount)
            {
                maxCount = value;
                particles = [];
                particleCount = 0;
            }
        }
    }

    public int particleCount { get; private set; }

    /// <summary>Seconds into the current emission cycle.</summary>
    public float time { get; private set; }

    public bool isPlaying => playState == PlayState.Playing;

    public bool isPaused => playState == PlayState.Paused;

    public bool isStopped => playState == PlayState.Stopped;

    public bool isEmitting => emitting;

    /// <summary>The bursts of each cycle, as a copy; setting takes a copy too.</summary>
    public ParticleBurst[] bursts
    {
        get => (ParticleBurst[])burstList.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            burstList = (ParticleBurst[])value.Clone();
        }
    }

    /// <summary>The live particles, in the simulation space.</summary>
    internal ReadOnlySpan<Particle> liveParticles => particles.AsSpan(0, particleCount);

    /// <summary>The box around the live particles in the simulation space, as of the last step.</summary>
    internal (Vector3 min, Vector3 max) extent { get; private set; }

    protected override void Awake()
    {
        if (random.IsUnseeded)
        {
            random = new ParticleRandom(seed != 0 ? seed : (uint)GetInstanceID());
        }
        // Settings made right after the component was added still count: the system starts on its first frame.
        autoPlayPending = true;
    }

    protected override void OnEnable() => AnimationStage.Current.Add(this);

    protected override void OnDisable() => AnimationStage.Current.Remove(this);

    private enum PlayState
    {
        Stopped,
        Playing,
        Paused,
    }
}
