/*
 * Turns the live particles of the object's ParticleSystem into one batch of camera-facing quads.
 * drawItemCount reports a single item while particles exist, GeometrySize gives the room it needs,
 * and WriteGeometry fills exactly that much, so the particle count must not change between the two
 * calls. Each of them, like ComputeBounds, finds the system through System(), which caches the
 * component. Geometry is written in world space whichever space the particles are simulated in.
 */
using System.Numerics;
using Kiln.Engine.Animation;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.Rendering;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as one mesh of quads, tinted by each
/// particle's colour over its life, facing the camera that draws them. Sorted among renderers by sorting order.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private static Material? defaultMaterial;
    /// <summary>
    /// Cached by System(); read it through that method, since the field may hold a destroyed
    /// component or one of another object.
    /// </summary>
    private ParticleSystem? system;

    public ParticleSystemRenderer()
    {
        sharedMaterial = DefaultMaterial;
    }

    /// <summary>The material particle renderers start with ("Sprites/Default", untextured).</summary>
    public static Material DefaultMaterial =>
        defaultMaterial is { IsDestroyed: false } material
            ? material
            : defaultMaterial = new Material(Shader.Find(BuiltinShaders.SpritesDefault)!) { name = "Default-Particle" };

    public ParticleSystemRenderMode renderMode { get; set; }

    /// <summary>Length of a stretched particle as a multiple of its size.</summary>
    public float lengthScale { get; set; } = 2f;

    /// <summary>Extra length of a stretched particle per unit of its speed.</summary>
    public float velocityScale { get; set; }

    /// <summary>
    /// Zero without a system or live particles; GeometrySize and WriteGeometry rely on this when
    /// they use System() without a null check.
    /// </summary>
    internal override int drawItemCount => System() is { particleCount: > 0 } ? 1 : 0;

    internal override Bounds ComputeBounds()
    {
        var s = System();
        if (s is null || s.particleCount == 0)
        {
            return new Bounds(transform.position, Vector3.Zero);
        }
        var (min, max) = s.extent;
        if (renderMode == ParticleSystemRenderMode.Stretch)
        {
            // A stretched quad trails its full length behind the particle in any direction, so the
            // box grows by the longest length on every side, not by half of it.
            var reach = new Vector3(MaxStretch(s));
            min -= reach;
            max += reach;
        }
        var center = (min + max) * 0.5f;
        var size = max - min;
        // The extent is in simulation space: world particles already have world bounds, while
        // local ones need the object's matrix.
        return s.simulationSpace == ParticleSystemSimulationSpace.World
            ? new Bounds(center, size)
            : TransformBounds(center, size, transform.localToWorldMatrix);
    }

    internal override (int vertices, int indices) GeometrySize(int item)
    {
        var count = System()!.particleCount;
        // Four corners and two triangles per particle: 10 particles take 40 vertices and 60
        // indices.
        return (count * 4, count * 6);
    }

    internal override void WriteGeometry(int item, Span<MeshVertex> vertices, Span<int> indices, int baseVertex)
    {
        var s = System()!;
        var local = s.simulationSpace == ParticleSystemSimulationSpace.Local;
        var matrix = transform.localToWorldMatrix;
        // Without a current camera the quads are laid out as for an unrotated one, looking along
        // +z.
        var view = Camera.current is { } camera ? camera.transform.rotation : Quaternion.Identity;
        var right = Vector3.Transform(Vector3.UnitX, view);
        var up = Vector3.Transform(Vector3.UnitY, view);
        // Points against the view direction, back towards the camera; it serves as every quad's
        // normal and helps find the side of stretched ones.
        var facing = -Vector3.Transform(Vector3.UnitZ, view);
        var colors = s.colorOverLifetime;
        var stretch = renderMode == ParticleSystemRenderMode.Stretch;
        var particles = s.liveParticles;
        var v = 0;
        var n = 0;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var position = local ? Vector3.Transform(p.Position, matrix) : p.Position;
            var tint = p.Color;
            if (colors is not null)
            {
                // The gradient is read at the fraction of life spent, so age 1 of lifetime 4 reads
                // it at 0.25, and multiplies the particle's own colour per channel.
                tint *= (Vector4)colors.Evaluate(p.Age / p.Lifetime);
            }
            var half = p.Size * 0.5f;
            Vector3 across, along;
            if (stretch)
            {
                // TransformNormal leaves out the matrix's translation, which must not affect a
                // direction, but keeps its rotation and scale, so speed is measured in world
                // units.
                var velocity = local ? Vector3.TransformNormal(p.Velocity, matrix) : p.Velocity;
                var speed = velocity.Length();
                // A particle almost at rest has no usable direction, and dividing by its speed
                // would give NaN or huge values; the camera's up replaces it.
                var axis = speed > 1e-6f ? velocity / speed : up;
                var side = Vector3.Cross(axis, facing);
                // The cross product vanishes when the particle moves straight towards or away from
                // the camera; the camera's right then keeps the quad from collapsing.
                side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : right;
                across = side * half;
                // The quad trails behind the particle along its velocity.
                along = axis * (((p.Size * lengthScale) + (speed * velocityScale)) * 0.5f);
                // Moves the centre back by half the length, putting the leading edge on the
                // particle. With size 1, lengthScale 2, speed 3 and velocityScale 0.5 the length
                // is 3.5, so the centre moves back 1.75 and the tail ends 3.5 behind.
                position -= along;
            }
            else
            {
                across = right * half;
                along = up * half;
            }
            // Corner order is -across +along, +across +along, -across -along, +across -along; the
            // indices below depend on it.
            WriteCorner(ref vertices[v], position - across + along, tint, new Vector2(0f, 1f), facing);
            WriteCorner(ref vertices[v + 1], position + across + along, tint, new Vector2(1f, 1f), facing);
            WriteCorner(ref vertices[v + 2], position - across - along, tint, new Vector2(0f, 0f), facing);
            WriteCorner(ref vertices[v + 3], position + across - along, tint, new Vector2(1f, 0f), facing);
            // Indices count from the start of the shared vertex buffer, while v counts within this
            // span: with baseVertex 100 the second particle writes 104, 105, 107, 107, 106, 104.
            var b = baseVertex + v;
            indices[n] = b;
            indices[n + 1] = b + 1;
            indices[n + 2] = b + 3;
            indices[n + 3] = b + 3;
            indices[n + 4] = b + 2;
            indices[n + 5] = b;
            v += 4;
            n += 6;
        }
    }

    private static void WriteCorner(ref MeshVertex vertex, Vector3 position, Vector4 color, Vector2 uv, Vector3 normal)
    {
        // Only these four fields are set; Uv1 to Uv3 keep whatever the span held.
        vertex.Position = position;
        vertex.Normal = normal;
        vertex.Color = color;
        vertex.Uv0 = uv;
    }

    private float MaxStretch(ParticleSystem s)
    {
        var longest = 0f;
        foreach (ref readonly var p in s.liveParticles)
        {
            // Same length formula as in WriteGeometry, so a change to one must be made in the
            // other. Starting from 0 keeps the result from being negative.
            longest = MathF.Max(longest, (p.Size * lengthScale) + (p.Velocity.Length() * velocityScale));
        }
        return longest;
    }

    private ParticleSystem? System()
    {
        // Looks the component up again when none is cached, when it was destroyed, or when it sits
        // on another object. A failed lookup is not remembered, so a system added later is found
        // on the next call.
        if (system is null || system.IsDestroyed || !ReferenceEquals(system.gameObject, gameObject))
        {
            system = GetComponent<ParticleSystem>();
        }
        return system;
    }
}
