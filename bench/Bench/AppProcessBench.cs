using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace GirderHero.Bench;

/// <summary>
/// The whole headless App as a child process: start-up, level 1 (seed 0, a fresh data folder each run) and
/// <see cref="Frames"/> frames at 1/60 s, wall-clock, so the JIT's warm-up shows. One frame is the start-up;
/// the "µs/frame 600–6,000" column is (6,000-frame run − 600-frame run) / 5,400, what a frame costs in the first
/// two minutes of a fresh run. <see cref="Setting"/> picks the program (the built one as <c>dotnet run</c> starts
/// it, or a ReadyToRun publish) and runtime settings given through the environment, which override the
/// program's own runtime settings file.
/// </summary>
[Config(typeof(Config))]
public class AppProcessBench
{
    private sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.Default
                .WithStrategy(RunStrategy.Monitoring)
                .WithLaunchCount(1).WithWarmupCount(1).WithIterationCount(7)
                .WithInvocationCount(1).WithUnrollFactor(1));
            AddColumn(new FramesSlopeColumn());
            HideColumns("Error", "StdDev");
            AddColumn(StatisticColumn.Median, StatisticColumn.Min, StatisticColumn.Max);
        }
    }

    [Params(1, 600, 6000)]
    public int Frames;

    /// <summary>
    /// The program and its runtime settings: "built" is the build output as <c>dotnet run</c> starts it, "R2R" a
    /// ReadyToRun publish, both with the App's own settings (tiered compilation off); "tiered" turns tiered
    /// compilation back on (the runtime's default, with profile-guided tiering), "loops" has methods with loops
    /// compiled optimised at once, "noPGO" turns profile-guided tiering off.
    /// </summary>
    [Params("built", "built-tiered", "built-tiered-loops", "built-tiered-noPGO", "R2R", "R2R-tiered", "R2R-tiered-noPGO")]
    public string Setting;

    private string repo, dataDir;

    [GlobalSetup]
    public void Setup()
    {
        repo = RepoRoot();
        if (!File.Exists(BuiltApp(repo)))
            throw new InvalidOperationException($"build the App first: dotnet build src/App -c Release ({BuiltApp(repo)} is missing)");
        if (Setting.StartsWith("R2R", StringComparison.Ordinal) && !File.Exists(PublishedApp(repo)))
            Publish(repo);
    }

    [IterationSetup]
    public void FreshDataFolder()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "gh-appbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
    }

    [IterationCleanup]
    public void DropDataFolder()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Benchmark(Description = "headless App, level 1")]
    public void Run()
    {
        using var p = Process.Start(Start());
        var errors = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"the App ended with {p.ExitCode}: {errors.Result}");
    }

    private ProcessStartInfo Start()
    {
        bool published = Setting.StartsWith("R2R", StringComparison.Ordinal);
        var psi = published ? new ProcessStartInfo(PublishedApp(repo)) : new ProcessStartInfo("dotnet") { ArgumentList = { BuiltApp(repo) } };
        foreach (var a in new[] { "--headless", "--scene", "1", "--seed", "0", "--frames", Frames.ToString(), "--data-dir", dataDir })
            psi.ArgumentList.Add(a);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.Environment["GIRDER_HERO_ASSETS"] = Path.Combine(repo, "assets");
        if (Setting.Contains("tiered", StringComparison.Ordinal)) psi.Environment["DOTNET_TieredCompilation"] = "1";
        if (Setting.Contains("loops", StringComparison.Ordinal)) psi.Environment["DOTNET_TC_QuickJitForLoops"] = "0";
        if (Setting.Contains("noPGO", StringComparison.Ordinal)) psi.Environment["DOTNET_TieredPGO"] = "0";
        return psi;
    }

    internal static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "GirderHero.slnx"))) return d.FullName;
        throw new InvalidOperationException("GirderHero.slnx not found above " + AppContext.BaseDirectory);
    }

    private static string BuiltApp(string repo) => Path.Combine(repo, "src", "App", "bin", "Release", "net10.0", "GirderHero.App.dll");
    private static string PublishFolder(string repo) => Path.Combine(repo, "bench", "Bench", "bin", "app-publish");
    private static string PublishedApp(string repo) => Path.Combine(PublishFolder(repo), "GirderHero.App");

    /// <summary>The App published with ReadyToRun into the bench's own folder, to compare (the release has none: App.csproj).</summary>
    private static void Publish(string repo)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { "publish", Path.Combine(repo, "src", "App"), "-c", "Release", "-r", "linux-x64", "--self-contained", "false",
                             "-p:PublishReadyToRun=true", "-o", PublishFolder(repo), "-v", "q", "-nologo" },
            UseShellExecute = false,
        };
        using var p = Process.Start(psi);
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("dotnet publish of the App failed");
    }

    /// <summary>µs a frame over frames 600–6,000 of a fresh run: the 6,000- and 600-frame runs' medians, per frame between.</summary>
    private sealed class FramesSlopeColumn : IColumn
    {
        public string Id => nameof(FramesSlopeColumn);
        public string ColumnName => "µs/frame 600–6,000";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "(median of the 6,000-frame run − median of the 600-frame run) / 5,400, in µs";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            if (!Equals(benchmarkCase.Parameters["Frames"], 6000)) return "-";
            var setting = benchmarkCase.Parameters["Setting"];
            double? Median(int frames)
            {
                foreach (var r in summary.Reports)
                    if (Equals(r.BenchmarkCase.Parameters["Frames"], frames) && Equals(r.BenchmarkCase.Parameters["Setting"], setting))
                        return r.ResultStatistics?.Median;
                return null;
            }
            var long_ = Median(6000); var short_ = Median(600);
            if (long_ == null || short_ == null) return "?";
            return ((long_.Value - short_.Value) / 5400 / 1000).ToString("0.0");
        }
    }
}
