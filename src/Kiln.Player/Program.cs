namespace Kiln.Player;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Kiln.Player <game folder> [--headless] [--frames N] [--fast] [--persistent DIR]");
        return args.Length == 0 ? 2 : 0;
    }
}
