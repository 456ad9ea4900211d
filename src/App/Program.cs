using System.CommandLine;
using System.Globalization;
using System.CommandLine.Parsing;
using GirderHero.Platform;
using GirderHero.Platform.Hosting;

namespace GirderHero.App;

/// <summary>
/// The command line: options as in the README; a bad option or file prints one line naming the problem and
/// exits with code 2.
/// </summary>
public static class Program
{
    public const int BadInput = 2;
    private const string Me = "girder-hero";

    public static int Main(string[] args)
    {
        StartupCompiler.Start(args); // first: the command line's parser is the first thing compiled
        return RunCommandLine(args);
    }

    private static int RunCommandLine(string[] args)
    {
        var scene = new Option<string>("--scene") { Description = "start at this build index (0 the menu) or scene file", HelpName = "N|FILE" };
        var headless = new Option<bool>("--headless") { Description = "no window and no audio device; 1/60 s per frame" };
        var frames = WholeNumber("--frames", "stop after N frames", 0);
        var seed = WholeNumber("--seed", "seed of the random source", int.MinValue);
        var input = new Option<string>("--input") { Description = "play an input script", HelpName = "FILE" };
        var record = new Option<string>("--record") { Description = "write the session's input as a script (- for standard output)", HelpName = "FILE|-" };
        var report = new Option<string>("--report") { Description = "write a state report when the run ends (- for standard output)", HelpName = "FILE|-" };
        var screenshot = new Option<string>("--screenshot") { Description = "save the last drawn frame as PNG (window runs)", HelpName = "FILE" };
        var dataDir = new Option<string>("--data-dir") { Description = "where the stored state and the log live", HelpName = "DIR" };
        var events = new Option<bool>("--events") { Description = "print the stored analytics events as JSON lines and exit" };
        var noAds = new Option<bool>("--no-ads") { Description = "no advertising: no banner, no interstitials, no continue-by-video offer" };

        var root = new RootCommand("Girder Hero: a 2D platformer.") { scene, headless, frames, seed, input, record, report, screenshot, dataDir, noAds, events };
        ParseResult parsed = root.Parse(JoinNegativeNumbers(args, "--frames", "--seed"));
        // the error that names an option says most ("--frames --data-dir: not a whole number" over "unrecognized DIR")
        if (parsed.Errors.Count > 0) return Fail(parsed.Errors.OrderBy(e => e.SymbolResult is OptionResult ? 0 : 1).First().Message);
        if (parsed.Action != null) return parsed.Invoke(); // --help, --version: the root itself has no action

        if (parsed.GetValue(events)) return PrintEvents(parsed.GetValue(dataDir), Console.Out);
        bool ads = !parsed.GetValue(noAds);
        var options = new HostOptions
        {
            Scene = parsed.GetValue(scene) ?? "0", // the main menu
            Headless = parsed.GetValue(headless),
            Frames = parsed.GetResult(frames) != null ? parsed.GetValue(frames) : null,
            Seed = parsed.GetResult(seed) != null ? parsed.GetValue(seed) : null,
            InputFile = parsed.GetValue(input),
            RecordFile = parsed.GetValue(record),
            ReportFile = parsed.GetValue(report),
            ScreenshotFile = parsed.GetValue(screenshot),
            DataDir = parsed.GetValue(dataDir),
            GameAssemblies = new[] { typeof(GirderHero.Game.StaticStrings).Assembly },
            PrepareEngine = () => GirderHero.Game.PluginService.adsEnabled = ads,
            BuildDrawList = !parsed.GetValue(headless), // a headless run shows no picture and nobody reads its list
        };
        return Run(options);
    }

    /// <summary>
    /// "--frames -5" would read "-5" as an option of its own and complain about the wrong thing; "--frames=-5"
    /// hands the number to the option, whose parser says what is wrong with it.
    /// </summary>
    private static string[] JoinNegativeNumbers(string[] args, params string[] numberOptions)
    {
        var list = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            if (Array.IndexOf(numberOptions, args[i]) >= 0 && i + 1 < args.Length && args[i + 1].Length > 1 &&
                args[i + 1][0] == '-' && char.IsDigit(args[i + 1][1]))
            {
                list.Add(args[i] + "=" + args[i + 1]);
                i++;
            }
            else list.Add(args[i]);
        }
        return list.ToArray();
    }

    private static Option<int> WholeNumber(string name, string description, int min) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = r =>
        {
            string token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v >= min) return v;
            r.AddError($"{name} {token}: not a whole number{(min == 0 ? " of 0 or more" : "")}");
            return 0;
        },
    };

    private static int Run(HostOptions options)
    {
        IGameHost host;
        try { host = options.Headless ? new HeadlessHost() : CreateWindowHost(options); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"{Me}: no window host: {e.GetType().Name}: {e.Message} (--headless runs without one)");
            return 1;
        }
        var runner = new GameRunner(options, host);
        try
        {
            return runner.Run();
        }
        catch (HostException e)
        {
            return Fail(e.Message);
        }
        catch (Exception e)
        {
            // an engine fault: one line here, the whole story in the log
            Debug.echoToConsole = false;
            Debug.LogError($"The run stopped: {e}");
            Console.Error.WriteLine($"{Me}: the run stopped: {e.GetType().Name}: {e.Message}" +
                                    (runner.LogFilePath != null ? $" (details in {runner.LogFilePath})" : ""));
            return 1;
        }
        finally
        {
            runner.Dispose();
        }
    }

    /// <summary>The analytics events kept in the data folder's store, one JSON object a line, oldest first.</summary>
    public static int PrintEvents(string dataDir, TextWriter output)
    {
        string folder = DataFolder.Resolve(dataDir);
        if (!File.Exists(Path.Combine(folder, LocalStore.FileName)))
        {
            output.Flush();
            return 0; // nothing stored yet
        }
        LocalStore.Open(folder);
        try
        {
            foreach (var e in ServiceTables.Events())
                output.WriteLine(System.Text.Json.JsonSerializer.Serialize(new { e.id, e.at, e.name, e.param, e.value }));
        }
        finally { LocalStore.CloseCurrent(); }
        output.Flush();
        return 0;
    }

    /// <summary>The window host for runs without --headless: the one place that picks it.</summary>
    private static IGameHost CreateWindowHost(HostOptions options) => new GirderHero.Desktop.DesktopHost();

    /// <summary>The longest error line printed: a 10 MB bad script line is not echoed whole.</summary>
    private const int MaxMessageLength = 400;

    private static int Fail(string message)
    {
        message = string.Join(" ", message.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        if (message.Length > MaxMessageLength) message = message[..(MaxMessageLength - 1)] + "…";
        Console.Error.WriteLine($"{Me}: {message}");
        return BadInput;
    }
}
