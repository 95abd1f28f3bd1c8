namespace Kiln.Engine.Objects;

/// <summary>
/// The component types that documents (templates and scenes) may name: the built-in ones and types registered by
/// name. Data never loads a .NET type that is not listed here.
/// </summary>
public static class ComponentRegistry
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type> TypesByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, string> NamesByType = [];

    static ComponentRegistry()
    {
        Register<Transform>("Transform");
        Register<RectTransform>("RectTransform");
        Register<Animation.Animation>("Animation");
        Register<Animation.ParticleSystem>("ParticleSystem");
        Register<Rendering.ParticleSystemRenderer>("ParticleSystemRenderer");
        Register<Rendering.LineRenderer>("LineRenderer");
        Register<Rendering.TextMesh>("TextMesh");
        Register<Rendering.SkinnedMeshRenderer>("SkinnedMeshRenderer");
    }

    public static void Register<T>(string name)
        where T : Component => Register(name, typeof(T));

    public static void Register<T>()
        where T : Component => Register(typeof(T).Name, typeof(T));

    /// <summary>Registers a concrete component type under a name; registering the same pair twice is allowed.</summary>
    public static void Register(string name, Type type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
        {
            throw new ArgumentException($"Failed to register component '{name}': {type.Name} is not a concrete component type.", nameof(type));
        }
        lock (Gate)
        {
            if (TypesByName.TryGetValue(name, out var existing))
            {
                if (existing == type)
                {
                    return;
                }
                throw new InvalidOperationException($"Failed to register component '{name}': the name is taken by {existing.FullName}.");
            }
            if (NamesByType.TryGetValue(type, out var existingName))
            {
                throw new InvalidOperationException($"Failed to register component '{name}': {type.Name} is registered as '{existingName}'.");
            }
            TypesByName[name] = type;
            NamesByType[type] = name;
        }
    }

    public static bool TryGetType(string name, out Type type)
    {
        lock (Gate)
        {
            return TypesByName.TryGetValue(name, out type!);
        }
    }

    public static bool TryGetName(Type type, out string name)
    {
        lock (Gate)
        {
            return NamesByType.TryGetValue(type, out name!);
        }
    }

    public static bool IsRegistered(Type type)
    {
        lock (Gate)
        {
            return NamesByType.ContainsKey(type);
        }
    }

    /// <summary>All registered names with their types.</summary>
    public static IReadOnlyDictionary<string, Type> GetAll()
    {
        lock (Gate)
        {
            return new Dictionary<string, Type>(TypesByName, StringComparer.Ordinal);
        }
    }
}
