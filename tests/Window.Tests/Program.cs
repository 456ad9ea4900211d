namespace GirderHero.Tests;

/// <summary>
/// Entry point when the test assembly is started as a program: "scenario NAME DIR [ARGS]" runs one window
/// scenario (see Window/Scenarios.cs) and leaves its files in DIR. The test runner never calls this.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 3 && args[0] == "scenario") return Window.Scenarios.Run(args[1], args[2], args[3..]);
        Console.Error.WriteLine("usage: Window.Tests scenario NAME DIR [ARGS]");
        return 2;
    }
}
