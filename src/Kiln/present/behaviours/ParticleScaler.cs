using System.Numerics;
using Kiln.Base;
using Kiln.Engine.Animation;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;

namespace Kiln;

/// <summary>
/// Scales an effect: its object's local scale and, for every particle system under it, the start size and its
/// renderer's length and velocity scales, from the values recorded at start. Follows the object's scale x.
/// </summary>
[LuaClass(MarkedOnly = true)]
public class ParticleScaler : ScriptBehaviour
{
    public float scaleSize = 1f;

    /// <summary>Per system, in order: start size, length scale, velocity scale (the last two 0 without a renderer).</summary>
    public List<float> initialSizes = [];

    private readonly List<ParticleSystem> systems = [];

    [LuaMember]
    public static ParticleScaler? CreateSingle(GameObject? go) => EngineHelper.CreateSingleComponent<ParticleScaler>(go);

    [LuaMember]
    public static ParticleScaler? Get(GameObject? go) => CreateSingle(go);

    [LuaMember]
    public float scale
    {
        get => scaleSize;
        set => Apply(value);
    }

    protected override void Start()
    {
        scaleSize = 1f;
        systems.Clear();
        initialSizes.Clear();
        foreach (var system in GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            systems.Add(system);
            var renderer = system.GetComponent<ParticleSystemRenderer>();
            initialSizes.Add(system.startSize);
            initialSizes.Add(renderer?.lengthScale ?? 0f);
            initialSizes.Add(renderer?.velocityScale ?? 0f);
        }
        Apply(transform.localScale.X);
    }

    protected override void Update()
    {
        var x = transform.localScale.X;
        if (x != scaleSize)
            Apply(x);
    }

    private void Apply(float value)
    {
        if (value == scaleSize)
            return;
        scaleSize = value;
        transform.localScale = new Vector3(value);
        for (var i = 0; i < systems.Count; i++)
        {
            // A system destroyed since the start keeps its place in the records and is skipped.
            if (systems[i] is not { IsDestroyed: false } system)
                continue;
            system.startSize = initialSizes[i * 3] * value;
            if (system.GetComponent<ParticleSystemRenderer>() is { } renderer)
            {
                renderer.lengthScale = initialSizes[(i * 3) + 1] * value;
                renderer.velocityScale = initialSizes[(i * 3) + 2] * value;
            }
        }
    }

    protected override void OnDestroy()
    {
        systems.Clear();
        initialSizes.Clear();
    }
}
