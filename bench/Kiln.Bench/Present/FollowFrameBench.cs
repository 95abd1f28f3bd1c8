/*
 * Measures a whole headless frame in three worlds of 1,000 target and follower pairs: no follow, a
 * TransformFollow component on each follower, or a Lua onUpdate hook on each. The benchmark bodies
 * are identical, so the difference comes entirely from the setup that BenchmarkDotNet runs for
 * each target. Populate builds the first two worlds in C#, while SetupHooks lets a script build
 * the third.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Lua;

namespace Kiln.Bench.Present;

/// <summary>
/// A frame of 1,000 objects following 1,000 targets by components, against the same follow written in Lua onUpdate
/// hooks and against the same objects without any follow.
/// </summary>
[MemoryDiagnoser]
public class FollowFrameBench
{
    private const int Count = 1000;
    private HeadlessHost host = null!;
    private LuaServer? lua;

    /// <summary>
    /// The loop bound repeats Count as a literal, so change both together. Each closure captures
    /// its own ft and tt, and the offset equals the Vector3.UnitY that Populate binds.
    /// </summary>
    private const string HookFollows = """
        local GameObject = Kiln.Engine.Objects.GameObject
        local Vector3 = System.Numerics.Vector3
        local offset = Vector3(0, 1, 0)
        for i = 1, 1000 do
            local tt = GameObject("target").transform
            tt.position = Vector3(i, 0, 0)
            local follower = GameObject("follower")
            local ft = follower.transform
            Kiln.Lua.LuaBehaviour.CreateSingle(follower).onUpdate = function()
                ft.position = tt.position + offset
                ft.rotation = tt.rotation
            end
        end
        """;

    private void Populate(bool follow)
    {
        host = new HeadlessHost();
        for (var i = 0; i < Count; i++)
        {
            var target = new GameObject("target").transform;
            target.position = new Vector3(i, 0, 0);
            var follower = new GameObject("follower");
            if (follow)
                TransformFollow.CreateSingle(follower)!.Bind(target, Vector3.UnitY, true);
        }
        // Three frames run before timing, so first-frame work stays out of the measurements.
        host.Step(1f / 60f, 3);
    }

    [GlobalSetup(Target = nameof(ObjectsWithoutFollowFrame))]
    public void SetupIdle() => Populate(follow: false);

    [GlobalSetup(Target = nameof(ThousandFollowsFrame))]
    public void SetupFollow() => Populate(follow: true);

    [GlobalSetup(Target = nameof(ThousandLuaHookFollowsFrame))]
    public void SetupHooks()
    {
        host = new HeadlessHost();
        lua = new LuaServer();
        // With no practical limit on classes per tick, the single Tick below stands in for a loop
        // of ticks before the script uses the API.
        lua.Init(ScriptApi.Modules, null, classesPerTick: int.MaxValue);
        lua.Tick();
        lua.DoString(HookFollows, "follow hooks");
        host.Step(1f / 60f, 3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        // Only SetupHooks creates a Lua server, so this is null after the other two setups.
        lua?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void ObjectsWithoutFollowFrame() => host.Step(1f / 60f);

    [Benchmark]
    public void ThousandFollowsFrame() => host.Step(1f / 60f);

    [Benchmark]
    public void ThousandLuaHookFollowsFrame() => host.Step(1f / 60f);
}
