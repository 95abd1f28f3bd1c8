using System.Diagnostics;
using System.Runtime.InteropServices;
using static SDL.SDL3;

namespace Kiln.Desktop.Tests.Audio;

/// <summary>
/// Points SDL's "disk" audio driver at files in a temporary folder: playback is written to the output file,
/// recording reads raw samples in the device's format from the input file.
/// </summary>
internal sealed class DiskAudioDriver : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kiln-audio-").FullName;

    public DiskAudioDriver()
    {
        SDL_SetHint("SDL_AUDIO_DRIVER", "disk");
        SDL_SetHint("SDL_AUDIO_DISK_INPUT_FILE", InputFile);
        SDL_SetHint("SDL_AUDIO_DISK_OUTPUT_FILE", OutputFile);
    }

    /// <summary>Chooses another driver for the next start of the audio subsystem.</summary>
    public static void SetDriver(string driver) => SDL_SetHint("SDL_AUDIO_DRIVER", driver);

    public string InputFile => Path.Combine(folder, "input.raw");

    public string OutputFile => Path.Combine(folder, "output.raw");

    public static float[] ReadFloats(string file) => MemoryMarshal.Cast<byte, float>(File.ReadAllBytes(file)).ToArray();

    public static void WriteFloats(string file, float[] samples) => File.WriteAllBytes(file, MemoryMarshal.AsBytes(samples.AsSpan()).ToArray());

    /// <summary>Waits (at most five seconds) for a condition that SDL's device thread brings about.</summary>
    public static bool WaitFor(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(5))
                return false;
            Thread.Sleep(10);
        }
        return true;
    }

    public void Dispose()
    {
        SDL_ResetHint("SDL_AUDIO_DRIVER");
        SDL_ResetHint("SDL_AUDIO_DISK_INPUT_FILE");
        SDL_ResetHint("SDL_AUDIO_DISK_OUTPUT_FILE");
        Directory.Delete(folder, recursive: true);
    }
}
