/*
 * Works out by reflection which listed hooks of ScriptBehaviour a script type overrides, and
 * returns them as a HookMask. For answers from a cache keyed by type and runs Detect on a miss, so
 * a type pays for the search about once. Lifecycle.Attach stores the mask on each script before
 * registering it.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Objects;

/// <summary>Finds and caches which hooks of <see cref="ScriptBehaviour"/> a type overrides.</summary>
internal static class HookDetector
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();
    private static readonly (string Name, Type[] Parameters, HookMask Flag)[] Hooks =
    [
        ("Update", Type.EmptyTypes, HookMask.Update),
        ("LateUpdate", Type.EmptyTypes, HookMask.LateUpdate),
        ("FixedUpdate", Type.EmptyTypes, HookMask.FixedUpdate),
        ("OnApplicationFocus", [typeof(bool)], HookMask.ApplicationFocus),
        ("OnApplicationPause", [typeof(bool)], HookMask.ApplicationPause),
        ("OnApplicationQuit", Type.EmptyTypes, HookMask.ApplicationQuit),
        ("OnPreRender", Type.EmptyTypes, HookMask.PreRender),
        ("OnRenderImage", [typeof(RenderTexture), typeof(RenderTexture)], HookMask.RenderImage),
        ("OnPostRender", Type.EmptyTypes, HookMask.PostRender),
    ];

    public static HookMask For(Type type) => Cache.GetOrAdd(type, Detect);

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = TrimRoots.Justification)]
    private static HookMask Detect(Type type)
    {
        var mask = HookMask.None;
        foreach (var (name, parameters, flag) in Hooks)
        {
            // DeclaredOnly sees one class at a time, so the loop climbs to find inherited
            // overrides. With B : A : ScriptBehaviour and Update overridden in A, B yields nothing
            // and A sets the flag.
            for (var current = type; current is not null && current != typeof(ScriptBehaviour); current = current.BaseType)
            {
                var method = current.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    null, parameters, null);
                // The base definition must lie in ScriptBehaviour: a method that merely shares the
                // name, or hides the hook with "new", starts its own slot and does not count.
                if (method is not null && method.IsVirtual && method.GetBaseDefinition().DeclaringType == typeof(ScriptBehaviour))
                {
                    mask |= flag;
                    break;
                }
            }
        }
        return mask;
    }
}
