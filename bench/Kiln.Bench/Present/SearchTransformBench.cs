/*
 * Compares two name searches over the same object tree, both started through Lua global functions.
 * Setup grows the tree first, because the script looks up the root and runs both searches once as
 * it loads. The assert there stops the benchmark if either search misses the target.
 */
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Bench.Present;

/// <summary>
/// Finding the last of 1,000 objects (a tree ten wide, three deep) by name from Lua: the helper against the same
/// depth-first walk written in Lua over the transform's children.
/// </summary>
[MemoryDiagnoser]
public class SearchTransformBench
{
    private HeadlessHost host = null!;
    private LuaServer lua = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var root = new GameObject("root").transform;
        // Starts at 1 because the root counts towards the 1,000 objects.
        var count = 1;
        Grow(root, 3, ref count);
        lua = FrameworkLua.Create("""
            local H = Kiln.Base.EngineHelper
            local root = H.FindRootGO("root").transform
            local function walk(tf, name)
                if tf.name == name then return tf end
                for i = 0, tf.childCount - 1 do
                    local found = walk(tf:GetChild(i), name)
                    if found then return found end
                end
                return nil
            end
            function helper() return H.SearchTransform(root, "last") ~= nil end
            function inLua() return walk(root, "last") ~= nil end
            assert(helper() and inLua(), "both find it")
            """);
    }

    /// <summary>
    /// Creates children depth-first, so "last" comes after every other object in the walk. A full
    /// branch under the root holds 1 + 10 + 100 = 111 objects, so the 999 descendants fill exactly
    /// nine branches and the root never gets a tenth child.
    /// </summary>
    private static void Grow(Transform parent, int depth, ref int count)
    {
        for (var i = 0; i < 10 && count < 1000; i++)
        {
            var child = new GameObject(count == 999 ? "last" : "n" + count).transform;
            count++;
            child.SetParent(parent, false);
            if (depth > 1)
                Grow(child, depth - 1, ref count);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        lua.Dispose();
        host.Dispose();
    }

    [Benchmark(Baseline = true, Description = "walk written in Lua")]
    public bool WalkInLua() => lua.CallGlobal("inLua");

    [Benchmark(Description = "EngineHelper.SearchTransform")]
    public bool Helper() => lua.CallGlobal("helper");
}
