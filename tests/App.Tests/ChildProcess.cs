/*
 * Runs a .NET dll from the test output folder through `dotnet exec` and hands back its exit code
 * and both output texts. Probe and App only fix the dll name for Run. Tests that change the
 * environment, write to standard input or kill the process take StartInfo and start it themselves.
 */
using System.Diagnostics;

namespace GirderHero.Tests;

/// <summary>Runs a program built next to the tests (the App, the store probe) as a second process.</summary>
public static class ChildProcess
{
    public sealed record Result(int exitCode, string stdout, string stderr);

    public static string Dotnet =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";

    public static ProcessStartInfo StartInfo(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo(Dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    public static Result Run(string dll, params string[] args)
    {
        using var p = Process.Start(StartInfo(dll, args))!;
        // Standard error is drained in the background while standard output is read to its end;
        // read one after the other, a full pipe could block both processes.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException($"{dll} {string.Join(' ', args)} did not finish"); }
        return new Result(p.ExitCode, output, err.Result);
    }

    public static Result Probe(params string[] args) => Run("StoreProbe.dll", args);
    public static Result App(params string[] args) => Run("GirderHero.App.dll", args);
}
