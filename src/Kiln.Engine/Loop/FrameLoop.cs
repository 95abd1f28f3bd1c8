namespace Kiln.Engine.Loop;

/// <summary>
/// The hook points of the frame that other layers plug into. A frame runs: time, main-thread queue, the platform's
/// events then <see cref="Input"/>, fixed steps, starts, updates, routines, <see cref="Animation"/>, late updates, <see cref="Render"/>,
/// end-of-frame routines then <see cref="EndOfFrame"/>, deferred destroys. The hooks belong to the running world
/// (<see cref="FrameHooks"/>) and go with it.
/// </summary>
public static class FrameLoop
{
    /// <summary>After the platform's events were read into the input state (pointer event dispatch).</summary>
    public static FrameStage Input => EngineServices.Current.Frame.Input;

    /// <summary>After updates and routines, before late updates: clip players and particle systems advance here.</summary>
    public static FrameStage Animation => EngineServices.Current.Frame.Animation;

    /// <summary>After late updates: cameras render here.</summary>
    public static FrameStage Render => EngineServices.Current.Frame.Render;

    /// <summary>After all other per-frame work and the end-of-frame routines (probes such as a frame counter).</summary>
    public static FrameStage EndOfFrame => EngineServices.Current.Frame.EndOfFrame;
}
