/*
 * Turns class bindings into Lua tables and metatables, and finds the right metatable when a C#
 * object or value is pushed. Init collects the bindings of all modules, indexes them by type and
 * puts bases before derived classes. RegisterNextSlice then passes a limited number at a time to
 * RegisterClass, so that start-up is spread over several ticks, and sets IsReady after the last
 * one. RegisterClass keeps each metatable alive through a registry reference, which the push
 * methods look up by run-time type or by value kind.
 */
namespace Kiln.Engine.Lua;

public sealed unsafe partial class LuaServer
{
    /// <summary>
    /// Filled completely by Init before the first class is registered, so a base can be found
    /// whatever its place in the list.
    /// </summary>
    private readonly Dictionary<Type, LuaClassBinding> bindings = new();
    /// <summary>
    /// Registry references by run-time type. Besides registered classes it caches the answer for
    /// unregistered types, so several types can share one reference.
    /// </summary>
    private readonly Dictionary<Type, int> objectMetatables = new();
    // By value kind; 0 where the kind has no metatable yet (a registry reference is never 0).
    private int[] valueMetatables = new int[64];
    /// <summary>
    /// Value bindings are kept under two keys: reading starts from the kind number, pushing a boxed
    /// value from its C# type.
    /// </summary>
    private readonly Dictionary<int, LuaClassBinding> valueBindings = new();
    private readonly Dictionary<Type, LuaClassBinding> valueBindingsByType = new();
    private readonly List<LuaClassBinding> registered = new();
    private List<LuaClassBinding> pending = new();
    /// <summary>
    /// Index of the next class to register; it carries the progress from one slice to the next.
    /// </summary>
    private int pendingIndex;
    // A class takes about ten microseconds: a slice of 512 stays within a few milliseconds of one frame.
    private const int DefaultClassesPerTick = 512;
    private int classesPerTick = DefaultClassesPerTick;
    private Action? onComplete;
    private Action<float>? onProgress;
    private bool initStarted;
    /// <summary>
    /// Registry reference of the metatable that byte arrays get instead of one found through their
    /// base types.
    /// </summary>
    private int bytesMetatableRef;

    /// <summary>Every class registered so far, in registration order (the table <c>kiln api</c> writes).</summary>
    public IReadOnlyList<LuaClassBinding> RegisteredClasses => registered;

    /// <summary>
    /// Starts registering the modules (this assembly's own types come first), one slice of
    /// <paramref name="classesPerTick"/> classes per <see cref="Tick"/>; <paramref name="completed"/> is called
    /// once, in the tick that registers the last slice.
    /// </summary>
    public void Init(IEnumerable<LuaModule> modules, Action? completed, Action<float>? progress = null, int classesPerTick = DefaultClassesPerTick)
    {
        ThrowIfDisposed();
        if (initStarted)
            throw new InvalidOperationException("Failed to initialise 'Lua server': Init was already called.");
        // Checked before initStarted is set, so a call refused for its slice size can be repeated
        // with a valid one.
        ArgumentOutOfRangeException.ThrowIfLessThan(classesPerTick, 1);
        initStarted = true;
        this.classesPerTick = classesPerTick;
        onComplete = completed;
        onProgress = progress;
        ComponentScriptMembers.EnsureAdded();
        var all = new List<LuaClassBinding>(Kiln.Engine.LuaBindings.Module.Classes);
        foreach (var module in modules)
        {
            // The engine's own classes are already in the list; adding them again would fail the
            // duplicate check below.
            if (module != Kiln.Engine.LuaBindings.Module)
                all.AddRange(module.Classes);
        }
        foreach (var binding in all)
        {
            // A type may have one binding only, because the metatable dictionaries are keyed by
            // type.
            if (!bindings.TryAdd(binding.Type, binding))
                throw new InvalidOperationException($"Failed to register '{binding.Name}': {binding.Type} is registered twice.");
        }
        pending = OrderBasesFirst(all);
    }

    /// <summary>
    /// Registers up to classesPerTick classes, then reports progress. With 1200 classes and slices
    /// of 512, three calls end at index 512, 1024 and 1200, and report about 0.43, 0.85 and 1.
    /// </summary>
    private void RegisterNextSlice()
    {
        if (!initStarted || IsReady)
            return;
        int end = Math.Min(pending.Count, pendingIndex + classesPerTick);
        for (; pendingIndex < end; pendingIndex++)
            RegisterClass(pending[pendingIndex]);
        // With no classes at all the division would be 0 / 0, so progress is reported as 1 and
        // completion follows in the same call.
        onProgress?.Invoke(pending.Count == 0 ? 1f : (float)pendingIndex / pending.Count);
        if (pendingIndex < pending.Count)
            return;
        // Set before the callback runs, so the callback already sees a ready server and a nested
        // call to this method returns at once.
        IsReady = true;
        var done = onComplete;
        // Cleared first, so the callback cannot run twice and is not kept alive afterwards.
        onComplete = null;
        done?.Invoke();
    }

    /// <summary>
    /// Walks depth first: a binding is appended after its registered bases, and otherwise the given
    /// order is kept. If B derives from A, the list B, A becomes A, B.
    /// </summary>
    private List<LuaClassBinding> OrderBasesFirst(List<LuaClassBinding> all)
    {
        var ordered = new List<LuaClassBinding>(all.Count);
        var placed = new HashSet<Type>();
        foreach (var binding in all)
            Place(binding);
        return ordered;

        void Place(LuaClassBinding binding)
        {
            // Marked before its bases are visited, so a binding reached by several paths is added
            // once and the recursion ends even on a cycle.
            if (!placed.Add(binding.Type))
                return;
            foreach (var type in binding.Bases)
            {
                // Bases without a binding are skipped; they have nothing to register.
                if (bindings.TryGetValue(type, out var baseBinding))
                    Place(baseBinding);
            }
            ordered.Add(binding);
        }
    }

    /// <summary>The binding and its registered bases, the farthest base first.</summary>
    private List<LuaClassBinding> Lineage(LuaClassBinding binding)
    {
        var chain = new List<LuaClassBinding>();
        foreach (var type in binding.Bases)
        {
            if (bindings.TryGetValue(type, out var baseBinding))
                chain.Add(baseBinding);
        }
        // The binding itself goes last, so that in RegisterClass its members overwrite base
        // members of the same name.
        chain.Reverse();
        chain.Add(binding);
        return chain;
    }

    /// <summary>
    /// Builds the Lua side of one class. Members of the whole lineage are copied into flat tables,
    /// so finding an inherited member needs no walk through base tables. The Lua stack ends at the
    /// height it had on entry.
    /// </summary>
    private void RegisterClass(LuaClassBinding binding)
    {
        nint L = State;
        int top = LuaNative.lua_gettop(L);
        PushClassTable(L, binding.Name);
        int classTable = LuaNative.lua_gettop(L);
        if (binding.Kind == LuaClassKind.Enum)
        {
            // Enum members are plain integers set directly on the class table, which gets no
            // metatable here.
            foreach (var member in binding.Members)
            {
                LuaNative.lua_pushinteger(L, member.EnumValue);
                LuaUtf8.SetField(L, classTable, member.Name);
            }
            LuaNative.lua_settop(L, top);
            registered.Add(binding);
            return;
        }

        // The five tables below are addressed by absolute index, which stays valid while further
        // values are pushed; the final lua_settop drops them together.
        var lineage = Lineage(binding);
        LuaNative.lua_createtable(L, 0, 4); // static getters
        int staticGetters = LuaNative.lua_gettop(L);
        LuaNative.lua_createtable(L, 0, 4); // static setters
        int staticSetters = LuaNative.lua_gettop(L);
        LuaNative.lua_createtable(L, 0, 16); // instance members
        int members = LuaNative.lua_gettop(L);
        LuaNative.lua_createtable(L, 0, 8); // instance setters
        int setters = LuaNative.lua_gettop(L);
        LuaNative.lua_createtable(L, 0, 8); // instance metatable
        int metatable = LuaNative.lua_gettop(L);

        foreach (var part in lineage)
        {
            foreach (var member in part.Members)
            {
                // Constructors are not inherited through the lineage; only the binding's own one
                // is used, as __call further down.
                if (member.Kind == LuaMemberKind.Constructor)
                    continue;
                if (member.Kind == LuaMemberKind.Metamethod)
                {
                    PushFunction(L, member.Function);
                    LuaUtf8.SetField(L, metatable, member.Name);
                }
                else if (member.Kind == LuaMemberKind.Method)
                {
                    PushFunction(L, member.Function);
                    // Static methods sit in the class table itself, so Lua finds them without
                    // calling __index.
                    LuaUtf8.SetField(L, member.IsStatic ? classTable : members, member.Name);
                }
                else
                {
                    // Instance getters share one table with instance methods: a getter is stored
                    // as a light userdata pointer, a method as a function. Setters have their own
                    // table because reads and writes use different metamethods.
                    SetAccessor(L, member.IsStatic ? staticGetters : members, member.Name, member.Getter);
                    SetAccessor(L, member.IsStatic ? staticSetters : setters, member.Name, member.Setter);
                }
            }
        }

        // Instance metatable.
        LuaNative.lua_pushvalue(L, members);
        LuaUtf8.Push(L, binding.Name);
        // Takes the two values just pushed as upvalues 2 and 3 of the closure; upvalue 1 is the
        // function's table index.
        PushFunction(L, Address(&LuaDispatch.Index), 2);
        LuaUtf8.SetField(L, metatable, "__index");
        LuaNative.lua_pushvalue(L, setters);
        LuaUtf8.Push(L, binding.Name);
        // False stands for the instance side; the class table's __newindex below gets true in the
        // same place.
        LuaNative.lua_pushboolean(L, 0);
        PushFunction(L, Address(&LuaDispatch.NewIndex), 3);
        LuaUtf8.SetField(L, metatable, "__newindex");
        LuaUtf8.Push(L, binding.Name);
        LuaUtf8.SetField(L, metatable, "__name");
        LockMetatable(L, metatable);
        if (binding.Kind == LuaClassKind.Class)
        {
            PushFunction(L, Address(&LuaDispatch.CollectObject));
            LuaUtf8.SetField(L, metatable, "__gc");
            // A __tostring metamethod copied from the lineage is kept; the default is set only
            // where there is none.
            LuaUtf8.GetField(L, metatable, "__tostring");
            bool hasToString = LuaNative.lua_type(L, -1) != LuaNative.TypeNil;
            LuaNative.lua_pop(L, 1);
            if (!hasToString)
            {
                PushFunction(L, Address(&LuaDispatch.ObjectToString));
                LuaUtf8.SetField(L, metatable, "__tostring");
            }
        }
        // luaL_ref pops what it stores, so a copy is given to it and the indexes of the tables
        // stay as they are.
        LuaNative.lua_pushvalue(L, metatable);
        int metatableRef = LuaNative.luaL_ref(L, LuaNative.RegistryIndex);
        if (binding.Kind == LuaClassKind.Value)
        {
            // Grows to at least double: from 64 slots, kind 64 gives 128 and kind 200 gives 201.
            // New slots are 0, meaning not registered.
            if (binding.ValueKind >= valueMetatables.Length)
                Array.Resize(ref valueMetatables, Math.Max(binding.ValueKind + 1, valueMetatables.Length * 2));
            valueMetatables[binding.ValueKind] = metatableRef;
            valueBindings[binding.ValueKind] = binding;
            valueBindingsByType[binding.Type] = binding;
        }
        else
        {
            objectMetatables[binding.Type] = metatableRef;
        }

        // Class table metatable: static properties, creation through __call.
        LuaNative.lua_createtable(L, 0, 4);
        LuaNative.lua_pushvalue(L, staticGetters);
        LuaUtf8.Push(L, binding.Name);
        PushFunction(L, Address(&LuaDispatch.Index), 2);
        LuaUtf8.SetField(L, -2, "__index");
        LuaNative.lua_pushvalue(L, staticSetters);
        LuaUtf8.Push(L, binding.Name);
        LuaNative.lua_pushboolean(L, 1);
        PushFunction(L, Address(&LuaDispatch.NewIndex), 3);
        LuaUtf8.SetField(L, -2, "__newindex");
        // Without a constructor there is no __call, so calling the class table from a script is an
        // error.
        if (binding.Constructor != 0)
        {
            PushFunction(L, binding.Constructor);
            LuaUtf8.SetField(L, -2, "__call");
        }
        LockMetatable(L, -1);
        LuaNative.lua_setmetatable(L, classTable);
        LuaNative.lua_settop(L, top);
        registered.Add(binding);
    }

    /// <summary>Hides a framework metatable from getmetatable and refuses setmetatable on its values.</summary>
    internal static void LockMetatable(nint L, int metatable)
    {
        // Made absolute because the push on the next line would make a relative index such as -1
        // point at the boolean.
        metatable = LuaNative.lua_absindex(L, metatable);
        LuaNative.lua_pushboolean(L, 0);
        LuaUtf8.SetField(L, metatable, "__metatable");
    }

    /// <summary>
    /// A missing accessor is stored as false, not nil, which would leave no entry. A derived
    /// property without a setter thus also replaces the setter copied from its base.
    /// </summary>
    private static void SetAccessor(nint L, int table, string name, nint accessor)
    {
        if (accessor != 0)
            LuaNative.lua_pushlightuserdata(L, (void*)accessor);
        else
            LuaNative.lua_pushboolean(L, 0);
        LuaUtf8.SetField(L, table, name);
    }

    internal void PushNamedTable(nint L, string path) => PushClassTable(L, path);

    /// <summary>Pushes the table at a dotted path of the globals, creating the missing tables.</summary>
    private static void PushClassTable(nint L, string path)
    {
        // Each round replaces the parent on top of the stack with its child, so the path "A.B"
        // leaves only table B pushed.
        PushGlobals(L);
        foreach (string part in path.Split('.'))
        {
            LuaUtf8.GetField(L, -1, part);
            // An existing table is reused, so a class can add to one created earlier for a longer
            // path; any other value at that name is replaced.
            if (LuaNative.lua_type(L, -1) != LuaNative.TypeTable)
            {
                LuaNative.lua_pop(L, 1);
                LuaNative.lua_createtable(L, 0, 0);
                // SetField pops the value it stores, so a copy stays on the stack for the next
                // round.
                LuaNative.lua_pushvalue(L, -1);
                LuaUtf8.SetField(L, -3, part);
            }
            LuaNative.lua_rotate(L, -2, 1);
            LuaNative.lua_pop(L, 1);
        }
    }

    /// <summary>Pushes the metatable for objects of a run-time type: its own, its nearest registered base's, or a plain one.</summary>
    internal void PushObjectMetatable(nint L, Type type)
    {
        if (!objectMetatables.TryGetValue(type, out int reference))
        {
            reference = ResolveObjectMetatable(L, type);
            // Remembered under the exact type, so the search through base types runs once for each
            // type.
            objectMetatables[type] = reference;
        }
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, reference);
    }

    private int ResolveObjectMetatable(nint L, Type type)
    {
        // Tested before the walk, which would otherwise lead from byte[] through Array to object.
        if (type == typeof(byte[]))
            return bytesMetatableRef;
        // The nearest base wins. The walk follows base classes only, so interfaces play no part in
        // it.
        for (var current = type.BaseType; current != null; current = current.BaseType)
        {
            if (objectMetatables.TryGetValue(current, out int reference))
                return reference;
        }
        if (objectMetatables.TryGetValue(typeof(object), out int plain))
            return plain;
        // No base has a metatable, so a plain one is built. Being stored under object, where base
        // chains end, it is found by the loop for later unregistered types.
        LuaNative.lua_createtable(L, 0, 3);
        PushFunction(L, Address(&LuaDispatch.CollectObject));
        LuaUtf8.SetField(L, -2, "__gc");
        PushFunction(L, Address(&LuaDispatch.ObjectToString));
        LuaUtf8.SetField(L, -2, "__tostring");
        LuaUtf8.Push(L, "object");
        LuaUtf8.SetField(L, -2, "__name");
        LockMetatable(L, -1);
        plain = LuaNative.luaL_ref(L, LuaNative.RegistryIndex);
        objectMetatables[typeof(object)] = plain;
        return plain;
    }

    /// <summary>
    /// Expects the kind to be registered and throws otherwise. The unsigned comparison also turns a
    /// negative kind into an out-of-range one, so it ends in the same exception.
    /// </summary>
    internal void PushValueMetatable(nint L, int kind, Type type)
    {
        int reference = (uint)kind < (uint)valueMetatables.Length ? valueMetatables[kind] : 0;
        if (reference == 0)
            throw new InvalidOperationException($"Failed to push '{type.Name}': the value type is not registered.");
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, reference);
    }

    /// <summary>
    /// Looks up the exact run-time type and throws when it has no binding or its binding cannot
    /// push boxed values.
    /// </summary>
    internal void PushBoxedValue(nint L, object value)
    {
        if (!valueBindingsByType.TryGetValue(value.GetType(), out var binding) || binding.PushBoxed == null)
            throw new InvalidOperationException($"Failed to push '{value.GetType().Name}': the value type is not registered.");
        binding.PushBoxed(L, value);
    }

    /// <summary>
    /// Unlike the push methods this does not throw: an unknown kind, or a binding without a reader,
    /// gives null.
    /// </summary>
    internal object? ReadBoxedValue(nint L, int index, int kind) =>
        valueBindings.TryGetValue(kind, out var binding) ? binding.ReadBoxed?.Invoke(L, index) : null;
}
