/*
 * Starts the App as a second process and checks what a player sees: exit code, standard output,
 * standard error and the files written. The failing runs expect exit code 2 and a single line on
 * standard error, first for bad options and files, then for damaged assets. The succeeding runs
 * expect exit code 0 and look into the recorded script or the JSON report. Each test works in its
 * own temporary folder, which also holds the child's data folder, so runs share no stored state
 * unless a test passes the same folder twice.
 */
using System.Text.Json.Nodes;
using GirderHero.Platform;

namespace GirderHero.Tests.CommandLine;

/// <summary>The App as a player runs it, in a second process.</summary>
[Collection(Serial.ChildProcesses)]
public class CommandLineTests : IDisposable
{
    private readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    private static string SampleScene => Path.Combine(Assets.root, "scenes", "sample.scene.json");

    /// <summary>
    /// Each row is a command line, later split at single spaces, and a fragment the error line must
    /// contain. Words in capitals such as MALFORMED or PIPE stand for paths that exist only once
    /// the test has made its temporary folder; the test swaps them in after the split, so a path
    /// with spaces stays one argument. A new capital word needs an entry in that switch, or it
    /// reaches the App as written.
    /// </summary>
    public static TheoryData<string, string> BadRuns => new()
    {
        { "--bogus", "Unrecognized command or argument '--bogus'" },
        { "--headless --frames ten", "--frames ten: not a whole number" },
        { "--headless --frames", "--frames" },
        { "--headless --scene 99", "--scene 99: no scene with that build index" },
        { "--headless --scene MALFORMED", "bad.scene.json:3: malformed JSON" },
        { "--headless --scene UNKNOWNTYPE", "unknown.scene.json: object \"thing\", component NoSuchBehaviour: unknown type NoSuchBehaviour" },
        { "--headless --scene missing.scene.json", "--scene missing.scene.json: no such scene file" },
        { "--headless --input BADSCRIPT", "script.txt:2: unknown action \"hop\"" },
        { "--headless --input nowhere.txt", "cannot read the input script nowhere.txt" },
        { "--headless --report /no/such/folder/r.json", "--report /no/such/folder/r.json: the folder /no/such/folder does not exist" },
        // files that are not files: read, they would fill the memory or wait for ever
        { "--headless --input /dev/zero", "cannot read the input script /dev/zero: that is a character device, not a regular file" },
        { "--headless --scene /dev/urandom", "that is a character device, not a regular file" },
        { "--headless --input PIPE", "that is a named pipe, not a regular file" },
        { "--headless --scene PIPE", "that is a named pipe, not a regular file" },
        { "--headless --input HUGE", "the file is larger than 16 MB" },
        { "--headless --input DIR", "that is a folder, not a file" },
        // outputs are tried before the first frame
        { "--headless --report /proc/self/r.json", "--report /proc/self/r.json: it cannot be written" },
        { "--headless --screenshot /proc/self/s.png", "--screenshot /proc/self/s.png: it cannot be written" },
        { "--headless --record /proc/self/r.txt", "--record /proc/self/r.txt: it cannot be written" },
        { "--headless --data-dir /proc/self/data", "cannot use the data folder /proc/self/data" },
        { "--headless --data-dir EMPTY", "--data-dir: the folder name is empty" },
        { "--headless --frames -5", "--frames -5: not a whole number of 0 or more" },
        // a script from someone else writes nowhere else and over nothing else
        { "--headless --input ESCAPE", "escape.txt:1: report /etc/girder-hero.json: a script writes only inside its own folder" },
        { "--headless --input UPWARD", "upward.txt:1: screenshot ../x.png: a script writes only inside its own folder" },
        { "--headless --input CLOBBER", "clobber.txt:1: report notes.txt: that file is not a report of a run, so it is not overwritten" },
        { "--headless --input NUMERICKEY", "numeric.txt:1: unknown key \"1\"" },
        { "--headless --input LONGLINE", "long.txt:1: unknown action" },
        // numbers that are no numbers, keys written twice
        { "--headless --scene INFINITE", "infinite.scene.json: object \"girder\", field position: 1e39 is out of range for a float" },
        { "--headless --scene TWICE", "twice.scene.json:1: malformed JSON: Duplicate property 'name'" },
        // a scene cannot reach files outside the assets folder
        { "--headless --scene OUTSIDE", "outside.scene.json: object \"evil\": \"../../outside/evil\" is not a path inside the assets folder" },
        { "--headless --scene ABSOLUTE", "absolute.scene.json: object \"thing\", component SpriteRenderer, field sprite: the Sprite \"/etc/passwd\" cannot be loaded: \"/etc/passwd\" is not a path inside the assets folder" },
    };

    /// <summary>
    /// Writes all the input files for every row, although a row uses one at most, then runs the App
    /// once and holds its output to the same rules whatever the mistake was.
    /// </summary>
    [Theory, MemberData(nameof(BadRuns))]
    public void A_bad_option_or_file_gives_one_line_and_exit_code_2(string args, string message)
    {
        // The bracket that closes the array too early stands on the third line, which is where the
        // expected `bad.scene.json:3` comes from.
        File.WriteAllText(dir.File("bad.scene.json"), "{\n  \"objects\": [\n    { \"name\": \"a\" ]\n}\n");
        File.WriteAllText(dir.File("unknown.scene.json"), "{ \"objects\": [ { \"name\": \"thing\", \"components\": [ { \"type\": \"NoSuchBehaviour\" } ] } ] }");
        File.WriteAllText(dir.File("script.txt"), "1 tap 5 5\n2 hop\n");
        File.WriteAllText(dir.File("escape.txt"), "5 report /etc/girder-hero.json\n");
        File.WriteAllText(dir.File("upward.txt"), "5 screenshot ../x.png\n");
        File.WriteAllText(dir.File("notes.txt"), "my own notes\n");
        File.WriteAllText(dir.File("clobber.txt"), "5 report notes.txt\n");
        File.WriteAllText(dir.File("numeric.txt"), "1 key 1\n");
        // Ten million characters stay below the 16 MB limit that the HUGE row runs into, so this
        // file is read and parsed. Together with the 420 character check below, it proves that the
        // message does not repeat the whole word.
        File.WriteAllText(dir.File("long.txt"), "1 " + new string('x', 10_000_000) + "\n");
        File.WriteAllText(dir.File("outside.scene.json"), "{ \"objects\": [ { \"prefab\": \"../../outside/evil\", \"name\": \"evil\" } ] }");
        File.WriteAllText(dir.File("absolute.scene.json"), "{ \"objects\": [ { \"name\": \"thing\", \"components\": [ { \"type\": \"SpriteRenderer\", \"fields\": { \"sprite\": \"/etc/passwd\" } } ] } ] }");
        // 1e39 is a valid JSON number and fits a double, but the largest float is about 3.4e38, so
        // the range check has to come from the conversion to float.
        File.WriteAllText(dir.File("infinite.scene.json"), "{ \"objects\": [ { \"name\": \"girder\", \"position\": [1e39, -5.05] } ] }");
        File.WriteAllText(dir.File("twice.scene.json"), "{ \"objects\": [ { \"name\": \"a\", \"name\": \"b\" } ] }");
        // SetLength gives the file its size, one byte over the limit, without the test having to
        // write that much content.
        using (var huge = File.Create(dir.File("huge.txt"))) huge.SetLength(BoundedFile.MaxBytes + 1);
        Directory.CreateDirectory(dir.File("folder.txt"));
        string pipe = dir.File("pipe");
        // The pipe needs an external program, so it is made only for the rows that use it. Nothing
        // ever writes to it: an App that opened it for reading would wait until the time limit.
        if (args.Contains("PIPE")) System.Diagnostics.Process.Start("mkfifo", pipe)!.WaitForExit();
        // Only whole words are replaced, so options and ordinary values pass through the last case
        // unchanged. EMPTY becomes an argument of no characters.
        var argv = args.Split(' ')
            .Select(a => a switch
            {
                "MALFORMED" => dir.File("bad.scene.json"), "UNKNOWNTYPE" => dir.File("unknown.scene.json"), "BADSCRIPT" => dir.File("script.txt"),
                "ESCAPE" => dir.File("escape.txt"), "UPWARD" => dir.File("upward.txt"), "CLOBBER" => dir.File("clobber.txt"),
                "NUMERICKEY" => dir.File("numeric.txt"), "LONGLINE" => dir.File("long.txt"), "HUGE" => dir.File("huge.txt"),
                "DIR" => dir.File("folder.txt"), "PIPE" => pipe, "EMPTY" => "", "OUTSIDE" => dir.File("outside.scene.json"),
                "ABSOLUTE" => dir.File("absolute.scene.json"), "INFINITE" => dir.File("infinite.scene.json"),
                "TWICE" => dir.File("twice.scene.json"), _ => a,
            });
        // Rows that test the data folder bring their own; the others get one inside the temporary
        // folder, so the child's store is made there.
        if (!args.Contains("--data-dir")) argv = argv.Append("--data-dir").Append(dir.File("data"));

        var r = ChildProcess.App(argv.ToArray());

        Assert.Equal(2, r.exitCode);
        Assert.Equal("", r.stdout);
        // Single fails on no line as well as on two, and returns the line for the checks that
        // follow. Dropping empty entries removes the piece after the final line break.
        string line = Assert.Single(r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("girder-hero: ", line);
        Assert.Contains(message, line);
        // Stack trace lines in .NET begin with three spaces and "at", so this catches a trace that
        // was printed along with the message.
        Assert.DoesNotContain("   at ", r.stderr);
        Assert.DoesNotContain("Exception", r.stderr);
        Assert.True(line.Length <= 420, $"a line of {line.Length} characters");
        // Holds for every row, but matters for CLOBBER, whose script names this file as its
        // report: the refusal must leave the content as it was.
        Assert.Equal("my own notes\n", File.ReadAllText(dir.File("notes.txt")));
    }

    /// <summary>
    /// Each row is a file inside the assets folder and the message expected once that file has been
    /// damaged. The kind of damage is chosen in the test from the file's name.
    /// </summary>
    public static TheoryData<string, string> BrokenAssets => new()
    {
        { "fonts/main.font.json", "fonts/main.font.json: the font, \"size\": 0 is out of range" },
        { "resources/FadeScene/Masks/bars.png", "Masks/bars.png: not a PNG file" },
        { "settings.json", "settings.json: referenceResolution: a size is [width, height] in whole pixels" },
    };

    /// <summary>What the first frame needs is read before the game goes on: a broken file is one line and exit 2.</summary>
    [Theory, MemberData(nameof(BrokenAssets))]
    public void A_broken_asset_of_the_first_frame_stops_the_run_in_one_line(string file, string message)
    {
        // The damage is done to a full copy, because the assets folder itself is shared with the
        // other tests.
        string copy = dir.File("assets");
        foreach (var f in Directory.EnumerateFiles(Assets.root, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(copy, Path.GetRelativePath(Assets.root, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        string target = Path.Combine(copy, file);
        // A picture becomes plain text, the settings get a string where a width belongs, and in
        // any other file every "size" number becomes 0, so `"size": 32` turns into `"size": 0`.
        // The settings case looks for the exact text with its spacing: if settings.json is laid
        // out differently, nothing is replaced and the run no longer fails as expected.
        if (file.EndsWith(".png")) File.WriteAllText(target, "not a picture");
        else if (file == "settings.json") File.WriteAllText(target, File.ReadAllText(target).Replace("\"portrait\": [720, 1280]", "\"portrait\": [\"a\", 1280]"));
        else File.WriteAllText(target, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(target), "\"size\": *\\d+", "\"size\": 0"));

        var psi = ChildProcess.StartInfo("GirderHero.App.dll", "--headless", "--scene", "1", "--frames", "30", "--data-dir", dir.File("data"));
        // Points the child at the damaged copy. ChildProcess.App offers no way to set the
        // environment, which is why this test starts the process itself.
        psi.Environment["GIRDER_HERO_ASSETS"] = copy;
        using var p = System.Diagnostics.Process.Start(psi)!;
        // both pipes drained at once so neither fills; a thread, not a task: the test stays on its engine's thread
        string err = "";
        var errReader = new Thread(() => err = p.StandardError.ReadToEnd());
        errReader.Start();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000));
        // The variable is filled by the reader thread, so it may be read only after the join.
        errReader.Join();

        Assert.Equal(2, p.ExitCode);
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
    }

    [Fact]
    public void A_record_to_standard_output_is_a_script_that_replays()
    {
        // A single dash as the file name sends the recording to standard output.
        var r = ChildProcess.App("--headless", "--scene", SampleScene, "--frames", "5", "--record", "-", "--data-dir", dir.File("data"));
        Assert.True(r.exitCode == 0, r.stderr);
        // StartInfo makes the test folder the child's working directory, so a dash taken for a
        // file name would have left a file there.
        Assert.False(File.Exists(Path.Combine(AppContext.BaseDirectory, "-")));
        Assert.StartsWith("# input recorded by Girder Hero", r.stdout);
        GirderHero.Platform.Hosting.InputScript.Parse(r.stdout); // a valid script
    }

    [Fact]
    public void A_script_writes_its_reports_beside_itself_and_over_an_earlier_report()
    {
        string script = dir.File("shots.txt");
        // Both commands name the same file, so the report of frame 3 has to replace that of frame
        // 2 within one run. The relative name is resolved against the script's folder, not the
        // working directory.
        File.WriteAllText(script, "2 report mid.json\n3 report mid.json\n");
        var r = ChildProcess.App("--headless", "--scene", SampleScene, "--frames", "4", "--input", script, "--data-dir", dir.File("data"));
        Assert.True(r.exitCode == 0, r.stderr);
        var report = JsonNode.Parse(File.ReadAllText(dir.File("mid.json")))!;
        // The value 3 shows that the later report is the one left on disk; 2 would mean that the
        // second write was refused or lost.
        Assert.Equal(3, (int)report["frame"]!);
        // a second run may replace it: it is a report of a run
        r = ChildProcess.App("--headless", "--scene", SampleScene, "--frames", "4", "--input", script, "--data-dir", dir.File("data"));
        Assert.True(r.exitCode == 0, r.stderr);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_ads_switches_the_service_facades_advertising_off_for_the_run(bool noAds)
    {
        // Scene 1 is picked by its build index here, while the tests around this one pass the path
        // of the sample scene.
        var args = new List<string> { "--headless", "--scene", "1", "--frames", "5", "--report", "-", "--data-dir", dir.File("data") };
        if (noAds) args.Add("--no-ads");
        var r = ChildProcess.App(args.ToArray());
        Assert.True(r.exitCode == 0, r.stderr);
        // Flattens the components of all objects in the report. Single also demands that exactly
        // one PluginService exists in the scene, so a duplicate fails here.
        var facade = JsonNode.Parse(r.stdout)!["objects"]!.AsArray()
            .SelectMany(o => o!["components"]!.AsArray()).Single(c => (string)c!["type"]! == "PluginService")!;
        Assert.Equal(!noAds, (bool)facade["members"]!["canAds"]!);
    }

    [Fact]
    public void A_headless_run_prints_a_report_and_two_runs_with_the_same_seed_print_the_same_apart_from_the_wall_clock()
    {
        // Each call gets a data folder of its own, so the second run cannot start from values the
        // first one stored.
        JsonObject Run(string data)
        {
            var r = ChildProcess.App("--headless", "--scene", SampleScene, "--frames", "120", "--seed", "4", "--report", "-", "--data-dir", dir.File(data));
            Assert.True(r.exitCode == 0, r.stderr);
            return JsonNode.Parse(r.stdout)!.AsObject();
        }
        var a = Run("a");
        var b = Run("b");
        Assert.Equal(120, (int)a["frame"]!);
        // 120 frames at 60 a second make 2.0 seconds. The match to six decimals holds only if the
        // time follows the frame count and not the machine's clock.
        Assert.Equal(2.0, (double)a["realTime"]!, 6);
        Assert.Equal("sample", (string)a["scene"]!["name"]!);
        Assert.Contains(a["objects"]!.AsArray(), o => (string)o!["path"]! == "Spinners/Fast");
        Assert.NotNull(a["wallClock"]!["elapsedSeconds"]);
        // The wall clock part differs from run to run and has to go before the comparison.
        // Everything else is compared as text, so the order of properties and objects counts too.
        a.Remove("wallClock");
        b.Remove("wallClock");
        Assert.Equal(a.ToJsonString(), b.ToJsonString());
        // The store belongs in the folder given by --data-dir, even for a run without a window.
        Assert.True(File.Exists(Path.Combine(dir.File("a"), "store.db")));
    }
}
