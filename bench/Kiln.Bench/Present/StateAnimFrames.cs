using System.Diagnostics;
using Kiln.Bench.Core;
using Kiln.Engine.Animation;
using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Bench.Present;

/// <summary>
/// `stateanim-frames N`: 1,000 characters, each an object with a clip player (an idle and a walk clip of 0.5 s that
/// bob the object) and a <see cref="Kiln.StateAnim.StateAnim"/> that a Lua script sets up: two states, four events
/// per anim at 0.1, 0.35, 0.6 and 0.85 delivered to a Lua <c>onEvent</c>, and an <c>onState</c> that plays the other
/// state when one ends, so each character switches every 0.5 s. Starts are spread over 30 frames. After at least 120 frames
/// of warm-up (until the runtime has compiled the optimised code), N headless frames of 1/60 s are timed whole (time, updates, clip sampling, an empty render), printed
/// with the allocation per frame for bench/scripts/stateanim.sh, against bench/love/stateanim.
/// </summary>
public static class StateAnimFrames
{
    public const int Count = 1000;
    private const int WarmUp = 120;

    private const string Script = """
        local GameObject = Kiln.Engine.Objects.GameObject
        local characters = {}
        events, switches, group = 0, 0, 0
        local function onEvent(state, anim, event) events = events + 1 end
        function setup()
            local root = GameObject.Find("Characters").transform
            for i = 0, root.childCount - 1 do
                local sa = root:GetChild(i):GetComponent("Kiln.StateAnim.StateAnim")
                sa:AddState2(1, { "idle" })
                sa:AddState2(2, { "walk" })
                sa:AddEvents(1, 0, { 0, 0.1, 1, 0.35, 2, 0.6, 3, 0.85 })
                sa:AddEvents(2, 0, { 0, 0.1, 1, 0.35, 2, 0.6, 3, 0.85 })
                sa.onEvent = onEvent
                sa.onState = function(code, state)
                    if code == 2 then
                        switches = switches + 1
                        sa:Play(state == 1 and 2 or 1)
                    end
                end
                characters[i + 1] = sa
            end
        end
        function startGroup()
            group = group + 1
            for i = group, #characters, 30 do characters[i]:Play(1) end
        end
        function report() print(string.format("// Lua saw %d events and %d switches.", events, switches)) end
        """;

    /// <param name="clips">False: characters without clip players, each anim running the 0.5 s timeline of a missing clip.</param>
    public static void Run(int frames, bool clips = true)
    {
        using var host = new HeadlessHost();
        Populate(clips);
        host.Step(1f / 60f);
        Kiln.Lua.ScriptApi.RegisterComponents();
        using var lua = FrameworkLua.Create(Script);
        lua.CallGlobal("setup");
        var frame = 0;
        void Step()
        {
            if (frame++ < 30)
                lua.CallGlobal("startGroup");
            host.Step(1f / 60f);
        }
        var warmUp = JitWarmUp.Run(Step, WarmUp);
        var clock = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        for (var i = 0; i < frames; i++)
            Step();
        clock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        lua.CallGlobal("report");
        Console.WriteLine($"Kiln stateanim{(clips ? "" : " (timelines, no clip players)")}: {clock.Elapsed.TotalMilliseconds * 1000 / frames:F1} us per frame over {frames} frames, {allocated / frames} B allocated per frame, after {warmUp} frames of warm-up.");
    }

    private static void Populate(bool clips)
    {
        var idle = Clip("idle", 0.02f);
        var walk = Clip("walk", 0.1f);
        var root = new GameObject("Characters").transform;
        for (var i = 0; i < Count; i++)
        {
            var character = new GameObject("character");
            character.transform.SetParent(root, false);
            if (clips)
            {
                var player = character.AddComponent<Kiln.Engine.Animation.Animation>();
                player.playAutomatically = false;
                player.AddClip(idle, "idle");
                player.AddClip(walk, "walk");
            }
            character.AddComponent<Kiln.StateAnim.StateAnim>();
        }
    }

    private static AnimationClip Clip(string name, float height)
    {
        var clip = new AnimationClip(name) { wrapMode = WrapMode.Once, length = 0.5f };
        clip.SetCurve("", "localPosition.y", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.25f, height), new Keyframe(0.5f, 0)));
        return clip;
    }
}
