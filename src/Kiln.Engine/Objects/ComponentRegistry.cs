using System.Diagnostics.CodeAnalysis;
namespace Kiln.Engine.Objects;

/// <summary>
/// The component types that scripts, templates and scenes may name. Every concrete public component of the engine is
/// listed under its full name ("Kiln.Engine.UI.Image") and its short name ("Image") when no other engine component
/// shares it; other assemblies register theirs by name. A type may have several names; the first is its own.
/// Data never loads a .NET type that is not listed here.
/// </summary>
public static class ComponentRegistry
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type> TypesByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, string> NamesByType = [];
    // Read without the lock: replaced whole on every change.
    private static volatile Dictionary<string, Type> snapshot = new(StringComparer.Ordinal);

    static ComponentRegistry()
    {
        Register<Transform>("Transform");
        Register<RectTransform>("RectTransform");
        RegisterEngineComponents();
    }

    public static void Register<T>(string name)
        where T : Component => Register(name, typeof(T));

    public static void Register<T>()
        where T : Component => Register(typeof(T).Name, typeof(T));

    /// <summary>
    /// Registers a concrete component type under a name. Registering the same pair twice is allowed, and so is another
    /// name for a registered type; a name taken by another type is refused.
    /// </summary>
    public static void Register(string name, Type type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(type);
        if (!IsConcreteComponent(type))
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
            TypesByName[name] = type;
            NamesByType.TryAdd(type, name);
            snapshot = new Dictionary<string, Type>(TypesByName, StringComparer.Ordinal);
        }
    }

    public static bool TryGetType(string name, out Type type) => snapshot.TryGetValue(name, out type!);

    /// <summary>The type registered under <paramref name="name"/>; an unknown name fails <paramref name="operation"/> ("add component").</summary>
    public static Type Resolve(string name, string operation)
    {
        ArgumentNullException.ThrowIfNull(name);
        return snapshot.TryGetValue(name, out var type)
            ? type
            : throw new ArgumentException($"Failed to {operation} '{name}': no component type has that name.", nameof(name));
    }

    /// <summary>The type's own name: the first it was registered under.</summary>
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
    public static IReadOnlyDictionary<string, Type> GetAll() => snapshot;

    private static bool IsConcreteComponent(Type type) =>
        typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters;

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = TrimRoots.Justification)]
    private static void RegisterEngineComponents()
    {
        var types = typeof(Component).Assembly.GetExportedTypes()
            .Where(t => !t.IsNested && IsConcreteComponent(t))
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToList();
        var shortNames = types.GroupBy(t => t.Name, StringComparer.Ordinal).Where(g => g.Count() == 1).Select(g => g.Key).ToHashSet(StringComparer.Ordinal);
        foreach (var type in types)
        {
            if (shortNames.Contains(type.Name))
            {
                Register(type.Name, type);
            }
            Register(type.FullName!, type);
        }
    }
}
