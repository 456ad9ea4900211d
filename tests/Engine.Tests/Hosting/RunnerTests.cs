/*
 * Runs whole games through GameRunner inside the test process and checks what reaches the game,
 * the report, the log and the disk. The usual path is Options, which writes the small scene file,
 * then perhaps Script for the input, then Run, which boots and plays to the end on a headless
 * host. HostTestTouches notes input in a static list that the constructor clears, and HostTestDice
 * supplies values for the reports. Engine state and data folders outlast a run, so tests with two
 * runs call Engine.Reset in between and choose the data folder with care.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using GirderHero.Platform;
using GirderHero.Platform.Hosting;
using GirderHero.Tests.Core;

namespace GirderHero.Tests.Hosting;

/// <summary>The game runner with the headless host, in this process, on small scene files.</summary>
public class RunnerTests : EngineTest
{
    private readonly TempFolder dir = new();
    // where the runs' engines find controls and objects on the screen; null keeps the engine's own
    private Func<string, Vector2?> locateControl;
    private Func<GameObject, Vector2?> locateObject;
    /// <summary>
    /// Takes the place of the console: a report file named "-" ends up here.
    /// </summary>
    private readonly StringWriter stdout = new();

    public RunnerTests() => HostTestTouches.seen.Clear();

    public override void Dispose()
    {
        base.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// Writes the scene under one fixed name, so a later call replaces the scene of an earlier one.
    /// With -1 the dice never ask to quit, since no frame has that number. The double dollar sign
    /// lets the JSON keep its single braces; only double ones insert a value.
    /// </summary>
    private string Scene(int quitAtFrame = -1)
    {
        string path = dir.File("probe.scene.json");
        File.WriteAllText(path, $$"""
            {
              "objects": [
                { "name": "probe", "components": [ { "type": "HostTestTouches" } ] },
                { "name": "dice", "tag": "Player", "position": [1, 2], "components": [ { "type": "HostTestDice", "fields": { "quitAtFrame": {{quitAtFrame}} } } ] }
              ]
            }
            """);
        return path;
    }

    /// <summary>
    /// With frames null the run has no limit of its own, so a script or the scene has to quit. This
    /// assembly is passed as a game assembly so that the scene's type names find the probe
    /// behaviours. Tests change single settings through "with".
    /// </summary>
    private HostOptions Options(int? frames = 20, int? seed = 1, string input = null) => new()
    {
        Headless = true,
        Scene = Scene(),
        Frames = frames,
        Seed = seed,
        InputFile = input,
        DataDir = dir.File("data"),
        GameAssemblies = new[] { typeof(RunnerTests).Assembly },
        StandardOutput = stdout,
    };

    private string Script(string text, string name = "input.txt")
    {
        string path = dir.File(name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The runner is disposed before this returns, so callers read reports, logs and records only
    /// after it has let go of them. The engine's state, such as Time.frameCount and Debug.Lines,
    /// can still be read afterwards.
    /// </summary>
    private void Run(HostOptions options)
    {
        using var runner = new GameRunner(options, new LocatingHost(this));
        Assert.Equal(0, runner.Run());
    }

    /// <summary>The headless host, lending the run's engine the test's screen locator once the runner reset it.</summary>
    private sealed class LocatingHost(RunnerTests test) : IGameHost
    {
        private readonly HeadlessHost inner = new();
        public string Name => inner.Name;
        public bool RealTime => inner.RealTime;

        public void Open(GameRunner runner)
        {
            inner.Open(runner);
            // Set before the first frame, so that even a script line for frame 1 finds its
            // control.
            if (test.locateControl != null) ScreenLocator.control = test.locateControl;
            if (test.locateObject != null) ScreenLocator.objectCentre = test.locateObject;
        }

        public bool BeginFrame(out double realSeconds) => inner.BeginFrame(out realSeconds);
        public void PollInput(InputRecorder recorder) => inner.PollInput(recorder);
        public void Render() => inner.Render();
        public void EndFrame() => inner.EndFrame();
        public string SaveScreenshot(string path) => inner.SaveScreenshot(path);
        public void Dispose() => inner.Dispose();
    }

    /// <summary>A report without its wall-clock part, for comparing runs.</summary>
    private static string Comparable(string json)
    {
        var node = JsonNode.Parse(json)!.AsObject();
        // Asserting the removal makes a report without that part fail here, not pass through the
        // comparison unnoticed.
        Assert.True(node.Remove("wallClock"));
        return node.ToJsonString();
    }

    /// <summary>The headless host, keeping the host keys a script gave it.</summary>
    private sealed class KeyedHost : IGameHost
    {
        private readonly HeadlessHost inner = new();
        public readonly List<string> keys = new();
        public string Name => inner.Name;
        public bool RealTime => inner.RealTime;
        public void Open(GameRunner runner) => inner.Open(runner);
        public bool BeginFrame(out double realSeconds) => inner.BeginFrame(out realSeconds);
        public void PollInput(InputRecorder recorder) => inner.PollInput(recorder);
        public void Render() => inner.Render();
        public void EndFrame() => inner.EndFrame();
        public string SaveScreenshot(string path) => inner.SaveScreenshot(path);
        /// <summary>
        /// LocatingHost does without this method, so the interface has to bring a default body for
        /// it.
        /// </summary>
        public void HostKey(KeyCode key) => keys.Add($"{Time.frameCount} {key}");
        public void Dispose() => inner.Dispose();
    }

    [Fact]
    public void The_script_presses_every_key_the_window_binds()
    {
        string script = Script("""
            2 key Escape
            4 key Backspace    # the back key too, as on the keyboard
            5 key F3
            6 key F11
            7 key F12
            8 quit
            """);
        var host = new KeyedHost();
        using (var runner = new GameRunner(Options(frames: null, input: script), host)) Assert.Equal(0, runner.Run());
        // Backspace reaches the game as Escape, so the probe sees the same key in frames 2 and 4.
        Assert.Equal(new[] { "2 Escape", "4 Escape" }, HostTestTouches.seen);
        // The function keys go to the host and not through the game's input.
        Assert.Equal(new[] { "5 F3", "6 F11", "7 F12" }, host.keys);
    }

    [Fact]
    public void The_script_drives_taps_touches_keys_and_control_presses_frame_by_frame()
    {
        // Any name but "Jump" gives null, which is how the line for "Left" comes to be skipped
        // with a warning. The object locator does the same for all but the probe.
        locateControl = name => name == "Jump" ? new Vector2(1200, 80) : null;
        locateObject = go => go.name == "probe" ? new Vector2(640, 360) : null;
        // The lines are not in frame order, for instance 6 before 3 and 8 before 7; the frame
        // number alone decides when each takes effect.
        string script = Script("""
            # taps are down one frame and up the next
            2 tap 100 200
            3 touch 5 down 10 10
            4 touch 5 move 20 10   # a finger of our own
            6 touch 5 up 20 10
            3 key Escape
            5 press Jump
            8 release Jump
            7 press Left
            9 tap @probe
            9 tap @nowhere
            10 quit
            """);
        Run(Options(frames: null, input: script));

        Assert.Equal(10, Time.frameCount); // quit ends the run after its frame
        // A touch line keeps the finger id it names, the two taps get 1000 and 1001, and the
        // pressed control shows up as 104. A finger that is down reports Stationary in frames
        // without a line for it. Within a frame Escape comes last because the probe writes the
        // touches first.
        Assert.Equal(new[]
        {
            "2 1000 Began 100,200",
            "3 1000 Ended 100,200", "3 5 Began 10,10", "3 Escape",
            "4 5 Moved 20,10",
            "5 5 Stationary 20,10", "5 104 Began 1200,80",
            "6 5 Ended 20,10", "6 104 Stationary 1200,80",
            "7 104 Stationary 1200,80",
            "8 104 Ended 1200,80",
            "9 1001 Began 640,360",
            "10 1001 Ended 640,360",
        }, HostTestTouches.seen);
        // what could not be done is said, with its line, and the run went on
        var warnings = Debug.Lines.Where(l => l.level == LogLevel.Warning).Select(l => l.message).ToList();
        // The numbers in these messages count every line of the script, the opening comment
        // included, and the file is named without its folder.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("Input script input.txt:9: press Left: no on-screen control \"Left\" is shown; skipped", warnings);
        Assert.Contains("Input script input.txt:11: tap @nowhere: no active object at that path; skipped", warnings);
    }

    [Fact]
    public void A_recorded_session_replays_to_the_same_run()
    {
        // Finds a control of any name, at a place that depends only on the name: "Right" is at
        // (55, 60) in both runs.
        locateControl = name => new Vector2(50 + name.Length, 60);
        string script = Script($"""
            1 press Right
            4 release Right
            5 tap 10.5 20.25
            6 key Escape
            7 touch 0 down 1 2
            9 touch 0 up 3 4
            12 report {dir.File("first.json")}
            """);
        string record = dir.File("record.txt");
        // The limit of 15 frames ends this run, and the recording turns it into a closing "15
        // quit". That is why the replay can do without a limit.
        Run(Options(frames: 15, input: script) with { RecordFile = record, ReportFile = dir.File("end1.json") });
        // A copy, because the static list is cleared before the replay fills it again.
        var firstTouches = HostTestTouches.seen.ToList();
        Assert.Equal(12, JsonNode.Parse(File.ReadAllText(dir.File("first.json")))!["frame"]!.GetValue<int>());

        string recorded = File.ReadAllText(record);
        // The press is recorded under the control's name and not as a position, so a replay looks
        // the control up again. The report line of frame 12 is not recorded: the quit follows
        // directly on the last touch.
        Assert.Contains("1 press Right\n4 release Right\n5 tap 10.5 20.25\n6 key Escape\n7 touch 0 down 1 2\n9 touch 0 up 3 4\n15 quit\n", recorded);
        Assert.StartsWith("# ", recorded);

        HostTestTouches.seen.Clear();
        Engine.Reset();
        // Needs a fresh data folder: in the old one the dice would count a second start, and the
        // stored value in the report would differ.
        Run(Options(frames: null, input: record) with { ReportFile = dir.File("end2.json"), DataDir = dir.File("data2") });
        Assert.Equal(firstTouches, HostTestTouches.seen);
        Assert.Equal(Comparable(File.ReadAllText(dir.File("end1.json"))), Comparable(File.ReadAllText(dir.File("end2.json"))));
    }

    [Fact]
    public void Two_runs_with_the_same_seed_report_the_same_apart_from_the_wall_clock()
    {
        // Each call empties the shared writer, resets the engine and takes its own data folder, so
        // the seed is the only setting that can change the report's content.
        string Report(int seed, string data)
        {
            stdout.GetStringBuilder().Clear();
            Engine.Reset();
            Run(Options(frames: 90, seed: seed) with { ReportFile = "-", DataDir = dir.File(data) });
            return stdout.ToString();
        }
        string a = Report(7, "a"), b = Report(7, "b"), c = Report(8, "c");
        Assert.Equal(Comparable(a), Comparable(b));
        Assert.NotEqual(Comparable(a), Comparable(c));

        var r = JsonNode.Parse(a)!;
        Assert.Equal(90, (int)r["frame"]!);
        // 90 frames of 1/60 s.
        Assert.Equal(1.5, (double)r["realTime"]!, 6);
        Assert.Equal(1.5, (double)r["time"]!, 4);
        Assert.Equal(7, (int)r["seed"]!);
        Assert.Equal("probe", (string)r["scene"]!["name"]!);
        var dice = r["objects"]!.AsArray().Single(o => (string)o!["path"]! == "dice")!;
        Assert.Equal("Player", (string)dice["tag"]!);
        // The scene gives only two coordinates; the third is reported as 0.
        Assert.Equal(new[] { 1.0, 2.0, 0.0 }, dice["position"]!.AsArray().Select(v => (double)v!));
        var members = dice["components"]![0]!["members"]!;
        // One roll per frame, drawn from a range that leaves out its upper bound of 1000. The
        // start count below is 1 because the data folder was new.
        Assert.Equal(90, (int)members["rolls"]!);
        Assert.InRange((int)members["last"]!, 0, 999);
        Assert.Equal(1, (int)r["prefs"]!["HostTestStarts"]!);
        Assert.Contains(r["log"]!.AsArray(), l => (string)l!["message"]! == "dice ready" && (string)l["level"]! == "info");
        Assert.NotNull(r["wallClock"]!["started"]);
    }

    [Fact]
    public void Stored_values_carry_over_to_the_next_run_in_the_same_data_folder()
    {
        Run(Options(frames: 2));
        Engine.Reset();
        // Only this run reports to the writer, so the text parsed below is a single document.
        Run(Options(frames: 2) with { ReportFile = "-" });
        // The dice add 1 to the stored number at each start: the first run left 1, the second read
        // it and stored 2.
        Assert.Equal(2, (int)JsonNode.Parse(stdout.ToString())!["prefs"]!["HostTestStarts"]!);
        Assert.True(File.Exists(Path.Combine(dir.File("data"), LocalStore.FileName)));
        Assert.True(File.Exists(Path.Combine(dir.File("data"), GameRunner.LogFileName)));
        Assert.True(File.Exists(Path.Combine(dir.File("data"), GameRunner.PreviousLogFileName)));
        // The second run has moved the first run's log aside and not overwritten it.
        Assert.Contains("dice ready", File.ReadAllText(Path.Combine(dir.File("data"), GameRunner.PreviousLogFileName)));
    }

    [Fact]
    public void A_headless_run_has_no_picture_to_save_and_says_so_without_stopping()
    {
        string shot = dir.File("shot.png");
        string script = Script($"3 screenshot {dir.File("mid.png")}\n");
        // Asks for a picture twice, by the script in frame 3 and by the option, so two warnings
        // are expected. The report still appears and all 5 frames run.
        Run(Options(frames: 5, input: script) with { ScreenshotFile = shot, ReportFile = "-" });
        Assert.False(File.Exists(shot));
        Assert.False(File.Exists(dir.File("mid.png")));
        var warnings = JsonNode.Parse(stdout.ToString())!["log"]!.AsArray()
            .Where(l => (string)l!["level"]! == "warning").Select(l => (string)l!["message"]!).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.Contains("a headless run draws no picture", w));
        Assert.Equal(5, Time.frameCount);
    }

    [Fact]
    public void The_readme_input_script_example_is_a_valid_script()
    {
        string readme = File.ReadAllText(Path.Combine(Assets.root, "..", "README.md"));
        // The example is found by its first comment and ends at the closing code fence, so
        // rewording that comment in the README fails the check below.
        int start = readme.IndexOf("# hold Right", StringComparison.Ordinal);
        Assert.True(start > 0, "the README shows an input script");
        string example = readme[start..readme.IndexOf("```", start, StringComparison.Ordinal)];
        var s = InputScript.Parse(example, "README.md");
        // The lines are sorted by frame, so the last one is the latest: the example has to end
        // with a quit.
        Assert.Equal(ScriptAction.Quit, s.Lines[^1].action);
        Assert.Contains(s.Lines, l => l.action == ScriptAction.TapObject);
    }

    [Theory]
    [InlineData(30, -1, 30)]      // --frames
    [InlineData(null, 12, 12)]    // the game quits
    [InlineData(40, 12, 12)]
    [InlineData(0, -1, 0)]        // the start scene only
    public void The_run_ends_after_its_frames_or_when_the_game_quits(int? frames, int quitAt, int expected)
    {
        var options = Options(frames: frames) with { ReportFile = "-" };
        // Has to come after Options, which has just written the same file with a scene that never
        // quits. Whichever limit is reached first wins: with 40 frames allowed and a quit in frame
        // 12, the run ends at 12.
        options = options with { Scene = Scene(quitAt) };
        Run(options);
        Assert.Equal(expected, (int)JsonNode.Parse(stdout.ToString())!["frame"]!);
    }

    [Theory]
    [InlineData("x tap 1 2", "\"x\" is not a frame number")]
    [InlineData("-1 quit", "\"-1\" is not a frame number")]
    [InlineData("5", "an action is missing")]
    [InlineData("5 jump", "unknown action \"jump\"")]
    [InlineData("5 tap 1", "tap takes X Y")]
    [InlineData("5 tap 1 y", "\"y\" is not a number")]
    [InlineData("5 tap @", "needs an object path")]
    [InlineData("5 touch 100 down 1 1", "\"100\" is not a finger id")]
    [InlineData("5 touch 1 press 1 1", "\"press\" is not down, move or up")]
    [InlineData("5 key Enter", "unknown key \"Enter\"")]
    [InlineData("5 press", "press takes one control name")]
    [InlineData("5 release Left Right", "release takes one control name")]
    [InlineData("5 report", "report needs a file name")]
    [InlineData("5 quit now", "quit takes nothing")]
    public void A_bad_script_line_stops_the_boot_naming_file_line_and_problem(string line, string problem)
    {
        // The bad line stands third, after a comment and a valid line, so the reported number
        // shows that comments are counted.
        string script = Script($"# line 1\n1 tap 5 5\n{line}\n9 quit\n", "level.txt");
        using var runner = new GameRunner(Options(input: script), new HeadlessHost());
        // Boot alone has to fail: the whole script is checked before the first frame, even though
        // the bad lines are meant for later ones.
        var e = Assert.Throws<HostException>(runner.Boot);
        // An error at boot gives the full path as it was passed in, unlike the warnings during a
        // run, which give the file name only.
        Assert.StartsWith($"{script}:3: ", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.Equal(0, Time.frameCount);
    }

    [Fact]
    public void Script_lines_parse_with_comments_spaces_and_any_order()
    {
        var s = InputScript.Parse("""

            # a comment
              12   touch 3 move 1.5 -2  # moved
            0 key escape
            4 tap @Canvas/Pause Button
            4 screenshot shots/frame 4.png
            2 press jump
            """);
        // Sorted by frame; the two lines for frame 4 keep the order they were written in, the tap
        // before the screenshot.
        Assert.Equal(new[] { 0, 2, 4, 4, 12 }, s.Lines.Select(l => l.frame));
        // Key and control names match in any case, and the control comes back in its proper
        // spelling: "jump" becomes "Jump".
        Assert.Equal(KeyCode.Escape, s.Lines[0].key);
        Assert.Equal("Jump", s.Lines[1].text);
        // The path loses its @ but keeps its spaces, as does the file name below.
        Assert.Equal(("Canvas/Pause Button", ScriptAction.TapObject), (s.Lines[2].text, s.Lines[2].action));
        Assert.Equal("shots/frame 4.png", s.Lines[3].text);
        Assert.Equal((3, TouchPhase.Moved, new Vector2(1.5f, -2)), (s.Lines[4].touchId, s.Lines[4].phase, s.Lines[4].position));
    }
}
