/*
 * Times each frame through two hooks on the frame loop and shows the figures on its own canvas.
 * OnFrameStart records the frame before and restarts the clocks; OnRendered, later in the same
 * frame, splits the work into update and render and keeps both for the next OnFrameStart to
 * record. While the overlay is shown, OnRendered also calls Refresh, which redraws the graph each
 * frame but rewrites the text only every half second. Canvas, graph and text stay null until
 * Toggle first runs Build, so Refresh depends on IsShown.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Kiln.Engine.Assets;
using Kiln.Engine.Loop;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Kiln.Load;
using Kiln.Lua;
using Kiln.Net;

namespace Kiln.Player.DevTools;

/// <summary>
/// The profiler overlay, toggled by F3: a graph of the recent frame times split into update and render, and the
/// figures of the last half second: draw calls and batches, the Lua VM's memory, the managed heap and its
/// collections, network bytes per second and loads in flight. Its objects are built the first time it is shown;
/// while hidden it only samples the frame into fixed arrays, which allocates nothing.
/// </summary>
public sealed class ProfilerOverlay
{
    public const string ObjectName = "Kiln Profiler";
    public const KeyCode ToggleKey = KeyCode.F3;

    private const int SortingOrder = short.MaxValue - 2;
    private const double RefreshSeconds = 0.5;

    private readonly FrameSamples samples = new();
    private readonly StringBuilder textBuilder = new(512);
    private long frameStart;
    private long lastFrameStart;
    private float lastUpdateMs;
    private float lastRenderMs;
    private int drawCalls;
    private int batches;
    private long allocatedAtStart;
    private long allocatedInFrame;

    private GameObject? root;
    private Text? text;
    private FrameTimeGraph? graph;
    /// <summary>
    /// Timestamp of the last text refresh; 0 means there is no baseline to compute rates from.
    /// </summary>
    private long refreshedAt;
    private long sentAtRefresh;
    private long receivedAtRefresh;
    private double sentPerSecond;
    private double receivedPerSecond;

    private ProfilerOverlay()
    {
    }

    public bool IsShown { get; private set; }

    /// <summary>The frames sampled so far.</summary>
    public FrameSamples Samples => samples;

    /// <summary>Hooks the overlay onto the frame loop of <paramref name="world"/>.</summary>
    public static ProfilerOverlay Install(EngineWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var overlay = new ProfilerOverlay();
        FrameLoop.Input.Add(overlay.OnFrameStart);
        FrameLoop.Render.Add(overlay.OnRendered);
        return overlay;
    }

    public void Toggle()
    {
        IsShown = !IsShown;
        if (IsShown)
        {
            Build();
            // Makes the next Refresh write the text at once and take new byte counts; otherwise
            // the first rates would average over the time spent hidden.
            refreshedAt = 0;
        }
        root!.SetActive(IsShown);
    }

    /// <summary>At the frame's input step: the toggle key, and the time of the frame before.</summary>
    private void OnFrameStart()
    {
        var now = Stopwatch.GetTimestamp();
        if (lastFrameStart != 0)
        {
            // Measured from start to start, so waiting counts too: starts 16.7 ms apart with 5 ms
            // of update and 4 ms of render leave 7.7 ms of rest.
            var frameMs = (float)Stopwatch.GetElapsedTime(lastFrameStart, now).TotalMilliseconds;
            samples.Add(frameMs, lastUpdateMs, lastRenderMs);
        }
        lastFrameStart = now;
        frameStart = now;
        allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        // Checked after the clocks are set, so the time and allocations of a first Build count
        // towards this frame.
        if (Input.GetKeyDown(ToggleKey))
        {
            Toggle();
        }
    }

    /// <summary>After the cameras and overlays drew: the update and render split and the device's counts.</summary>
    private void OnRendered()
    {
        var stats = Graphics.device.Stats;
        var workMs = (float)Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        lastRenderMs = (float)(stats.RenderSeconds * 1000.0);
        // Update is the work since the input step less the render time: 9 ms of work with 4 ms of
        // render gives 5 ms. The clamp keeps the part from going negative.
        lastUpdateMs = Math.Max(0f, workMs - lastRenderMs);
        drawCalls = stats.DrawCalls;
        batches = stats.Batches;
        // Taken before Refresh, so the text built there is left out. Counts this thread's
        // allocations since the input step.
        allocatedInFrame = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        if (IsShown)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        graph!.SetVerticesDirty();
        var now = Stopwatch.GetTimestamp();
        var sent = NetTraffic.BytesSent;
        var received = NetTraffic.BytesReceived;
        if (refreshedAt != 0)
        {
            var elapsed = Stopwatch.GetElapsedTime(refreshedAt, now).TotalSeconds;
            // An early return leaves the baseline alone, so elapsed grows until it reaches 0.5 s
            // and the divisions below never see zero. 51200 bytes sent in 0.5 s make 102400 per
            // second, shown as 100.0 KiB/s.
            if (elapsed < RefreshSeconds)
            {
                return;
            }
            sentPerSecond = (sent - sentAtRefresh) / elapsed;
            receivedPerSecond = (received - receivedAtRefresh) / elapsed;
        }
        refreshedAt = now;
        sentAtRefresh = sent;
        receivedAtRefresh = received;
        text!.text = Describe();
    }

    private string Describe()
    {
        // Covers up to 30 frames. With none recorded the mean is 0, and the fps figure shows 0
        // instead of dividing by it; a mean of 20 ms gives 50 fps.
        var (mean, max) = samples.FrameStats(30);
        var b = textBuilder.Clear();
        b.Append("F3 profiler\n");
        b.Append($"frame {mean:F2} ms (max {max:F2})  {(mean > 0 ? 1000f / mean : 0):F0} fps\n");
        b.Append($"update {lastUpdateMs:F2} ms  render {lastRenderMs:F2} ms\n");
        b.Append($"draw calls {drawCalls}  batches {batches}\n");
        b.Append($"lua {Megabytes(LuaMemory())}\n");
        b.Append($"heap {Megabytes(GC.GetTotalMemory(false))}  gc {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}\n");
        b.Append($"alloc {allocatedInFrame} B/frame\n");
        b.Append($"net out {Kilobytes(sentPerSecond)}/s  in {Kilobytes(receivedPerSecond)}/s\n");
        b.Append($"loads {LoadManager.Instance?.LoadsInFlight ?? 0} running, {LoadManager.Instance?.LoadsQueued ?? 0} queued");
        return b.ToString();
    }

    private static long LuaMemory() => LuaManager.Instance is { } host ? host.Svr.MemoryBytes : 0;

    private static string Megabytes(long bytes) => $"{bytes / (1024.0 * 1024.0):F1} MiB";

    private static string Kilobytes(double bytes) => $"{bytes / 1024.0:F1} KiB";

    private void Build()
    {
        if (root is not null)
        {
            return;
        }
        var canvas = ControlFactory.CreateCanvas(ObjectName, RenderMode.ScreenSpaceOverlay, SortingOrder);
        // Without this a scene load would destroy the canvas while root still refers to it, and
        // Build would return early instead of making another.
        EngineObject.DontDestroyOnLoad(canvas.gameObject);
        root = canvas.gameObject;
        var size = new Vector2(300f, 330f);
        var panel = ControlFactory.CreateImage("Panel", canvas.transform, new Color(0f, 0f, 0f, 0.85f), size);
        var rect = panel.rectTransform;
        // With anchors and pivot at the top left corner, offsets count from there: positive x goes
        // right, negative y goes down.
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0f, 1f);
        rect.anchoredPosition = new Vector2(8f, -8f);
        panel.raycastTarget = false;
        graph = ControlFactory.CreateRect("Frame times", panel.transform, new Vector2(284f, 110f)).gameObject.AddComponent<FrameTimeGraph>();
        graph.Samples = samples;
        graph.raycastTarget = false;
        var graphRect = graph.rectTransform;
        graphRect.anchorMin = graphRect.anchorMax = graphRect.pivot = new Vector2(0f, 1f);
        graphRect.anchoredPosition = new Vector2(8f, -8f);
        var font = Font.CreateDynamicFontFromOSFont(["DejaVu Sans Mono", "DejaVu Sans"], 13);
        text = ControlFactory.CreateText("Figures", panel.transform, font, "", new Vector2(284f, 196f), 13);
        var textRect = text.rectTransform;
        textRect.anchorMin = textRect.anchorMax = textRect.pivot = new Vector2(0f, 1f);
        // The graph ends at 8 + 110 = 118 down, so the text starts 6 below it and ends at 124 +
        // 196 = 320 of the panel's 330.
        textRect.anchoredPosition = new Vector2(8f, -124f);
        text.color = Color.white;
        text.alignment = TextAnchor.UpperLeft;
        text.supportRichText = false;
        text.raycastTarget = false;
    }
}
