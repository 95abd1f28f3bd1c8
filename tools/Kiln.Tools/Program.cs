namespace Kiln.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: kiln <command> [arguments]");
        return 2;
    }
}
