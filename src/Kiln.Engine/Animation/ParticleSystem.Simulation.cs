using System.Numerics;

namespace Kiln.Engine.Animation;

public sealed partial class ParticleSystem
{
    private const float MaxSimulateStep = 1f / 30f;
    private ParticleRandom random;
    private PlayState playState;
    private bool emitting;
    private float emitAccumulator;
    private bool autoPlayPending;

    /// <summary>Emits <paramref name="count"/> particles now (up to <see cref="maxParticles"/>).</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Spawn(0f);
        }
        UpdateExtent();
    }

    /// <summary>
    /// Runs the system (and, when asked, its children) <paramref name="seconds"/> ahead at once, in steps of at most a
    /// thirtieth of a second, from a fresh start when <paramref name="restart"/>; for example to show a fire already burning.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        foreach (var system in Reach(withChildren))
        {
            if (restart)
            {
                system.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
            }
            if (system.playState == PlayState.Stopped)
            {
                system.PlayOne();
            }
            for (var left = seconds; left > 0f; left -= MaxSimulateStep)
            {
                system.Step(MathF.Min(left, MaxSimulateStep));
            }
        }
    }

    /// <summary>One frame of <paramref name="deltaTime"/> seconds: particles age and move, and the emitter emits.</summary>
    internal void Step(float deltaTime)
    {
        if (autoPlayPending)
        {
            autoPlayPending = false;
            if (playOnAwake && playState == PlayState.Stopped)
            {
                PlayOne();
            }
        }
        if (playState == PlayState.Paused || deltaTime <= 0f)
        {
            return;
        }
        if (particleCount == 0 && !emitting)
        {
            playState = PlayState.Stopped;
            return;
        }
        Move(deltaTime);
        if (emitting)
        {
            EmitOverStep(deltaTime);
        }
        if (!emitting && particleCount == 0)
        {
            // A cycle that ran out stops the system once its last particle is gone.
            playState = PlayState.Stopped;
        }
        UpdateExtent();
    }

    private void Move(float deltaTime)
    {
        var pull = Gravity * (gravityModifier * deltaTime);
        var span = particles.AsSpan(0, particleCount);
        var count = span.Length;
        var i = 0;
        while (i < count)
        {
            ref var p = ref span[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                count--;
                span[i] = span[count];
                continue;
            }
            p.Velocity += pull;
            p.Position += p.Velocity * deltaTime;
            i++;
        }
        particleCount = count;
    }

    /// <summary>Rate and bursts over the step; a particle emitted within the step has already lived the rest of it.</summary>
    private void EmitOverStep(float deltaTime)
    {
        var start = time;
        var end = time + deltaTime;
        var cycle = MathF.Max(duration, 1e-4f);
        while (true)
        {
            var stepEnd = MathF.Min(end, cycle);
            EmitRate(start, stepEnd, end);
            EmitBursts(start, stepEnd, end);
            if (end < cycle)
            {
                time = end;
                return;
            }
            if (!loop)
            {
                time = cycle;
                emitting = false;
                return;
            }
            start = 0f;
            end -= cycle;
        }
    }

    private void EmitRate(float from, float to, float stepEnd)
    {
        if (emissionRate <= 0f || to <= from)
        {
            return;
        }
        emitAccumulator += emissionRate * (to - from);
        var count = (int)emitAccumulator;
        emitAccumulator -= count;
        // The last particle was emitted emitAccumulator / rate seconds before 'to', the others 1 / rate apart before it.
        var interval = 1f / emissionRate;
        for (var k = count - 1; k >= 0; k--)
        {
            Spawn(((emitAccumulator + k) * interval) + (stepEnd - to));
        }
    }

    private void EmitBursts(float from, float to, float stepEnd)
    {
        foreach (var burst in burstList)
        {
            if (burst.time >= from && burst.time < to)
            {
                for (var k = 0; k < burst.count; k++)
                {
                    Spawn(stepEnd - burst.time);
                }
            }
        }
    }

    /// <summary>Adds one particle that has lived <paramref name="age"/> seconds; none when full or already dead.</summary>
    private void Spawn(float age)
    {
        if (particleCount >= maxCount || age >= startLifetime)
        {
            return;
        }
        if (particles.Length < maxCount)
        {
            Array.Resize(ref particles, maxCount);
        }
        var angle = shapeAngle * (MathF.PI / 180f) * random.Next();
        var around = random.Next() * 2f * MathF.PI;
        var (sinAround, cosAround) = MathF.SinCos(around);
        var direction = new Vector3(MathF.Sin(angle) * cosAround, MathF.Sin(angle) * sinAround, MathF.Cos(angle));
        var start = shapeRadius > 0f ? new Vector3(direction.X, direction.Y, 0f) * (shapeRadius * MathF.Sqrt(random.Next())) : Vector3.Zero;
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var matrix = transform.localToWorldMatrix;
            start = Vector3.Transform(start, matrix);
            direction = Vector3.Normalize(Vector3.TransformNormal(direction, matrix));
        }
        var velocity = direction * startSpeed;
        var pull = Gravity * gravityModifier;
        ref var p = ref particles[particleCount++];
        p.Position = start + (velocity * age) + (pull * (0.5f * age * age));
        p.Velocity = velocity + (pull * age);
        p.Age = age;
        p.Lifetime = startLifetime;
        p.Size = startSize;
        p.Color = startColor;
    }

    private void UpdateExtent()
    {
        if (particleCount == 0)
        {
            extent = (Vector3.Zero, Vector3.Zero);
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var largest = 0f;
        foreach (ref readonly var p in particles.AsSpan(0, particleCount))
        {
            min = Vector3.Min(min, p.Position);
            max = Vector3.Max(max, p.Position);
            largest = MathF.Max(largest, p.Size);
        }
        var pad = new Vector3(largest * 0.5f);
        extent = (min - pad, max + pad);
    }
}
