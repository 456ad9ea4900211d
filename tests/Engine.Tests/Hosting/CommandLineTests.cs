/*
 * Starts the App in a second process and checks what its caller gets: the exit code, standard
 * output and standard error. One test feeds it bad options and files, the other compares two good
 * headless runs. Scenes, scripts and data folders made here live in a temporary folder that
 * belongs to the test instance and is disposed with it.
 */
using System.Text.Json.Nodes;
using GirderHero.Platform;

namespace GirderHero.Tests.Hosting;

/// <summary>The App as a player runs it, in a second process.</summary>
public class CommandLineTests : IDisposable
{
    private readonly ChildProcess.TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    private static string SampleScene => Path.Combine(Assets.root, "scenes", "sample.scene.json");

    /// <summary>
    /// Each row is an argument line and a text the error must contain. The words in capitals stand
    /// for files the test writes and are swapped for their paths.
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
    };

    [Theory, MemberData(nameof(BadRuns))]
    public void ABadOptionOrFileGivesOneLineAndExitCode2(string args, string message)
    {
        // The object on the third line is closed with the wrong bracket, hence the ":3:" in the
        // expected message.
        File.WriteAllText(dir.File("bad.scene.json"), "{\n  \"objects\": [\n    { \"name\": \"a\" ]\n}\n");
        File.WriteAllText(dir.File("unknown.scene.json"), "{ \"objects\": [ { \"name\": \"thing\", \"components\": [ { \"type\": \"NoSuchBehaviour\" } ] } ] }");
        File.WriteAllText(dir.File("script.txt"), "1 tap 5 5\n2 hop\n");
        // The split comes before the swap, so a temporary path with a space in it stays one
        // argument. In the row that ends in "--frames", the appended --data-dir follows where the
        // number should be.
        var argv = args.Split(' ')
            .Select(a => a switch { "MALFORMED" => dir.File("bad.scene.json"), "UNKNOWNTYPE" => dir.File("unknown.scene.json"), "BADSCRIPT" => dir.File("script.txt"), _ => a })
            .Append("--data-dir").Append(dir.File("data")).ToArray();

        var r = ChildProcess.App(argv);

        Assert.Equal(2, r.exitCode);
        Assert.Equal("", r.stdout);
        string line = Assert.Single(r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("girder-hero: ", line);
        Assert.Contains(message, line);
        // Lines of a .NET stack trace start this way; the user is to see a message, not a trace.
        Assert.DoesNotContain("   at ", r.stderr);
        Assert.DoesNotContain("Exception", r.stderr);
    }

    [Fact]
    public void AHeadlessRunPrintsAReportAndTwoRunsWithTheSameSeedPrintTheSameApartFromTheWallClock()
    {
        JsonObject Run(string data)
        {
            var r = ChildProcess.App("--headless", "--scene", SampleScene, "--frames", "120", "--seed", "4", "--report", "-", "--data-dir", dir.File(data));
            // Shows the child's error text when the run fails.
            Assert.True(r.exitCode == 0, r.stderr);
            return JsonNode.Parse(r.stdout)!.AsObject();
        }
        var a = Run("a");
        // Has its own data folder, so that nothing the first run stored can change the second
        // report.
        var b = Run("b");
        Assert.Equal(120, (int)a["frame"]!);
        // 120 frames of 1/60 s: simulated time, however long the process took.
        Assert.Equal(2.0, (double)a["realTime"]!, 6);
        Assert.Equal("sample", (string)a["scene"]!["name"]!);
        Assert.Contains(a["objects"]!.AsArray(), o => (string)o!["path"]! == "Spinners/Fast");
        Assert.NotNull(a["wallClock"]!["elapsedSeconds"]);
        a.Remove("wallClock");
        b.Remove("wallClock");
        Assert.Equal(a.ToJsonString(), b.ToJsonString());
        Assert.True(File.Exists(Path.Combine(dir.File("a"), "store.db")));
    }
}
