/*
 * Adds component lookup and creation by type name to the script bindings of scene objects and
 * components. The static constructor appends the member entries to the existing class bindings,
 * and nothing is added until EnsureAdded triggers it. When a script calls a member, Lua enters
 * through an unmanaged function pointer: Owner turns self into a scene object, ComponentNameCache
 * turns the name at stack index 2 into a type, and one result is pushed. Exceptions end in
 * LuaMarshal.Fail.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Lua;

/// <summary>
/// The script forms of adding and finding components by type name, on scene objects and components:
/// <c>go:AddComponent("Image")</c>, <c>go:GetComponent("Kiln.EText")</c>, <c>go:GetComponentInChildren(name, includeInactive)</c>
/// and <c>go:GetComponentsInChildren(name, includeInactive)</c>, which gives a sequence. Written by hand so that a
/// repeated name costs no C# string (<see cref="ComponentNameCache"/>); the forms taking a System.Type stay hidden.
/// </summary>
internal static unsafe class ComponentScriptMembers
{
    private const string ComponentType = "Kiln.Engine.Objects.Component";

    /// <summary>
    /// Thread-static fields start null on each thread and an initializer would run on one thread
    /// only, so the list is created at its first use.
    /// </summary>
    [ThreadStatic] private static List<Component>? scratch;

    /// <summary>
    /// The runtime runs this at most once, which lets EnsureAdded be called repeatedly without
    /// adding a member twice.
    /// </summary>
    static ComponentScriptMembers()
    {
        var gameObject = Find(typeof(GameObject));
        var component = Find(typeof(Component));
        gameObject.AddMembers([Member("AddComponent", &AddComponent, false, ComponentType), .. Lookups()]);
        component.AddMembers(Lookups());
    }

    /// <summary>Adds the members to the engine's bindings of <see cref="GameObject"/> and <see cref="Component"/>, once.</summary>
    public static void EnsureAdded() => RuntimeHelpers.RunClassConstructor(typeof(ComponentScriptMembers).TypeHandle);

    /// <summary>
    /// Builds new entries on each call, so the two class bindings share no LuaMemberBinding.
    /// </summary>
    private static LuaMemberBinding[] Lookups() =>
    [
        Member("GetComponent", &GetComponent, false, ComponentType),
        Member("GetComponentInChildren", &GetComponentInChildren, true, ComponentType),
        Member("GetComponentsInChildren", &GetComponentsInChildren, true, ComponentType + "[]"),
    ];

    /// <summary>
    /// First throws when the module holds no binding for exactly this type, which makes the static
    /// constructor fail.
    /// </summary>
    private static LuaClassBinding Find(Type type) =>
        Kiln.Engine.LuaBindings.Module.Classes.First(binding => binding.Type == type);

    /// <summary>
    /// The signature leaves out self: typeName is parameter 1 there but sits at stack index 2 in
    /// the functions.
    /// </summary>
    private static LuaMemberBinding Member(string name, delegate* unmanaged[Cdecl]<nint, int> function, bool inactive, string returns)
    {
        LuaParameter[] parameters = inactive
            ? [new("typeName", "string"), new("includeInactive", "boolean", true)]
            : [new("typeName", "string")];
        return new LuaMemberBinding
        {
            Name = name,
            Kind = LuaMemberKind.Method,
            Function = (nint)function,
            Signatures = [new LuaSignature(parameters, returns)],
        };
    }

    /// <summary>The scene object a member is used on: the object itself or a component's object.</summary>
    private static GameObject Owner(nint L) => LuaMarshal.ToLiveSelf<EngineObject>(L) switch
    {
        GameObject go => go,
        Component component => component.gameObject,
        var other => throw new LuaArgumentException($"a {other.GetType().Name} has no components"),
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int AddComponent(nint L)
    {
        // No exception may leave a method called from native code, as that would end the process,
        // so the whole body sits inside the try.
        try
        {
            var go = Owner(L);
            LuaMarshal.PushObject(L, go.AddComponent(ComponentNameCache.Resolve(L, 2, "add component")));
            return 1;
        }
        catch (Exception e)
        {
            return LuaMarshal.Fail(L, e, "Kiln.Engine.Objects.GameObject.AddComponent");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetComponent(nint L)
    {
        try
        {
            var go = Owner(L);
            // FirstOn reads the object's own component list, and gives null when nothing matches.
            LuaMarshal.PushObject(L, ComponentNameCache.FirstOn(go, L, 2, "get component"));
            return 1;
        }
        catch (Exception e)
        {
            return LuaMarshal.Fail(L, e, "Kiln.Engine.Objects.GameObject.GetComponent");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetComponentInChildren(nint L)
    {
        try
        {
            var go = Owner(L);
            var type = ComponentNameCache.Resolve(L, 2, "get component");
            LuaMarshal.PushObject(L, go.GetComponentInChildren(type, LuaMarshal.ToBoolean(L, 3)));
            return 1;
        }
        catch (Exception e)
        {
            return LuaMarshal.Fail(L, e, "Kiln.Engine.Objects.GameObject.GetComponentInChildren");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetComponentsInChildren(nint L)
    {
        var results = scratch ??= [];
        try
        {
            var go = Owner(L);
            var type = ComponentNameCache.Resolve(L, 2, "get components");
            go.GetComponentsInChildren(type, LuaMarshal.ToBoolean(L, 3), results);
            // Sized up front for the sequence; with no matches the script gets an empty table.
            LuaNative.lua_createtable(L, results.Count, 0);
            for (var i = 0; i < results.Count; i++)
            {
                LuaMarshal.PushObject(L, results[i]);
                // The pushed object is on top and the table below it at -2; rawseti pops the
                // object. Lua sequences start at 1, so results[0] goes to key 1.
                LuaNative.lua_rawseti(L, -2, i + 1);
            }
            return 1;
        }
        catch (Exception e)
        {
            return LuaMarshal.Fail(L, e, "Kiln.Engine.Objects.GameObject.GetComponentsInChildren");
        }
        finally
        {
            // Runs after success and failure alike, so the thread's list neither keeps components
            // reachable nor carries them into the next call.
            results.Clear();
        }
    }
}
