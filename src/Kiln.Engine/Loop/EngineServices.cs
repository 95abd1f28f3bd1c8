using Kiln.Engine.Animation;
using Kiln.Engine.Audio;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Loop;

/// <summary>
/// The state behind the engine's static facades: the main-thread queue, the log's subscribers, time, application, input, device facts, graphics, microphone,
/// layer names and the frame hooks. The running world holds one; without a world the facades show an idle one,
/// which the next world takes over. Ending a world drops its services, so the next world starts clean.
/// </summary>
internal sealed class EngineServices
{
    private static EngineServices idle = new();

    /// <summary>The services of the running world, else the idle ones.</summary>
    public static EngineServices Current => EngineWorld.Current?.Services ?? idle;

    public MainThreadWork MainThread { get; } = new();

    public LogListeners Log { get; } = new();

    public TimeService Time { get; } = new();

    public ApplicationService Application { get; } = new();

    public InputService Input { get; } = new();

    public DeviceFacts SystemInfo { get; } = new();

    public GraphicsService Graphics { get; } = new();

    public MicrophoneService Microphone { get; } = new();

    public LayerNames Layers { get; } = new();

    public FrameHooks Frame { get; } = new();

    public RenderStage Render { get; } = new();

    public AnimationStage Animation { get; } = new();

    /// <summary>Hands the idle services to a starting world.</summary>
    internal static EngineServices TakeIdle() => idle;

    /// <summary>Replaces the idle services with fresh ones, once a world ended.</summary>
    internal static void Renew() => idle = new EngineServices();
}
