using BenchmarkDotNet.Running;

namespace Kiln.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["tween-frames", var frames])
        {
            Tween.TweenFrames.Run(int.Parse(frames, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
