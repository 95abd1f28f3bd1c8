using Kiln.Engine.Platform;
using SDL;
using static SDL.SDL3;

namespace Kiln.Desktop.Audio;

/// <summary>
/// Starts SDL's audio subsystem for the audio devices of the desktop platform (SDL counts the users) and falls
/// back to SDL's "dummy" driver when the chosen driver cannot start or open a device, as on a machine
/// without a sound card.
/// </summary>
internal static class Sdl3AudioSubsystem
{
    public const string DummyDriver = "dummy";
    private const string DriverHint = "SDL_AUDIO_DRIVER";
    private const string SampleFramesHint = "SDL_AUDIO_DEVICE_SAMPLE_FRAMES";

    /// <summary>
    /// The dummy driver's device thread sleeps one buffer between requests, and closing a device waits for that
    /// thread: with its default buffer a close took about 50 ms. It plays nothing, so a short buffer costs nothing.
    /// </summary>
    private const string DummySampleFrames = "256";

    public static bool Acquire() => SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);

    public static void Release() => SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);

    public static string CurrentDriver => SDL_GetCurrentAudioDriver() ?? "none";

    /// <summary>
    /// Runs <paramref name="open"/> with the audio subsystem started; when starting or opening fails, logs the
    /// failure, restarts the subsystem on the dummy driver and tries once more. Returns null when that fails too.
    /// The subsystem stays acquired only when a result is returned.
    /// </summary>
    public static IntPtr OpenWithFallback(string what, Func<IntPtr> open)
    {
        var opened = TryOpen(open, out var driver, out var error);
        if (opened != IntPtr.Zero)
            return opened;
        Log.Warning($"Failed to open {what} '{driver}': {error} (falling back to the \"{DummyDriver}\" driver).");
        SDL_SetHint(DriverHint, DummyDriver);
        opened = TryOpen(open, out driver, out error);
        if (opened == IntPtr.Zero)
            Log.Warning($"Failed to open {what} '{driver}': {error}.");
        return opened;
    }

    private static IntPtr TryOpen(Func<IntPtr> open, out string driver, out string error)
    {
        driver = SDL_GetHint(DriverHint) ?? "default";
        if (!Acquire())
        {
            error = SDL_GetError() ?? "unknown error";
            return IntPtr.Zero;
        }
        driver = CurrentDriver;
        if (driver == DummyDriver && SDL_GetHint(SampleFramesHint) is null)
            SDL_SetHint(SampleFramesHint, DummySampleFrames);
        var opened = open();
        error = opened == IntPtr.Zero ? SDL_GetError() ?? "unknown error" : "";
        if (opened == IntPtr.Zero)
            Release();
        return opened;
    }
}
