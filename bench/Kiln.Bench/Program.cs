using BenchmarkDotNet.Running;

namespace Kiln.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // "raycast-frames N": the timed loop that bench/scripts/raycast.sh sets against LOVE.
        if (args is ["raycast-frames", var frames])
        {
            Physics.RaycastLayout.RunFrames(int.Parse(frames, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        // "nav-build N": the navigation build that bench/scripts/nav-build.sh sets against earcut.
        if (args is ["nav-build", var rounds])
        {
            Platform.NavBuildLayout.RunBuilds(int.Parse(rounds, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        // "nav-query FILE N ROUNDS": the path queries that bench/scripts/nav-query.sh sets against npm navmesh.
        if (args is ["nav-query", var file, var queries, var queryRounds])
        {
            Platform.NavQueryLayout.Run(file, int.Parse(queries, System.Globalization.CultureInfo.InvariantCulture), int.Parse(queryRounds, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        // "voice-trips N": the voice round trip and its HttpClient baseline timed alone, N rounds.
        if (args is ["voice-trips", var trips])
        {
            Platform.VoiceTrips.Run(int.Parse(trips, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        // "tween-frames N": the timed loop that bench/scripts/tweens.sh sets against LOVE.
        if (args is ["tween-frames", var tweenFrames])
        {
            Tween.TweenFrames.Run(int.Parse(tweenFrames, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        // "paired Class ...": the methods of one class alternated in this process (see Paired.PairedRunner).
        if (args is ["paired", ..])
        {
            Paired.PairedRunner.Run(args[1..]);
            return;
        }
        // "pointer-downs N": the press loops that bench/scripts/pointer.sh sets against LOVE.
        if (args is ["pointer-downs", var downs])
        {
            UI.PointerDowns.Run(int.Parse(downs, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        // "stateanim-frames N": the timed loop that bench/scripts/stateanim.sh sets against LOVE.
        if (args is ["stateanim-frames", var stateFrames, ..])
        {
            Present.StateAnimFrames.Run(int.Parse(stateFrames, System.Globalization.CultureInfo.InvariantCulture), args is not [_, _, "timelines"]);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
