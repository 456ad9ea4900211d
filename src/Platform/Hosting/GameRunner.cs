using System.Globalization;

namespace GirderHero.Platform.Hosting;

/// <summary>
/// Runs the game for any host. Boot: the files named on the command line, a fresh engine, the assets folder
/// and settings, the data folder with its store file and log file, the seed, the device services (its input and
/// drawing stages, and what the host lends), the game's own run values, its component types and the start scene.
/// Per frame: the host's clock (1/60 s a frame while a script plays), the input script's actions due this frame,
/// the host's devices (both recorded), the engine frame, then the reports and pictures due after it. The run ends after
/// --frames frames, at the script's quit, when the game quits or when the host closes; then the record,
/// the picture and the report are written.
/// A bad option or file stops the boot with a <see cref="HostException"/> whose message is one line.
/// </summary>
public sealed class GameRunner : IDisposable
{
    public const string LogFileName = "girder-hero.log";
    public const string PreviousLogFileName = "girder-hero.previous.log";

    /// <summary>Fingers the script's taps use; scripted touches use 0–99, control presses 100 and up.</summary>
    private const int FirstTapFinger = 1000;

    public HostOptions Options { get; }
    public IGameHost Host { get; }
    /// <summary>The input script the run plays, or null.</summary>
    public InputScript? Script { get; private set; }
    /// <summary>Made by <see cref="Boot"/>.</summary>
    public InputRecorder Recorder { get; private set; } = null!;
    /// <summary>The data folder and the log file in it, null until the boot has found them.</summary>
    public string? DataFolderPath { get; private set; }
    public string? LogFilePath { get; private set; }
    public int Seed { get; private set; }
    public DateTime StartedUtc { get; private set; }
    public bool Booted { get; private set; }
    /// <summary>Set when the run is to end after the current frame.</summary>
    public bool StopRequested { get; private set; }

    private int nextLine;
    private int nextTapFinger = FirstTapFinger;
    private readonly List<int> fingersToLift = new();
    private readonly List<KeyCode> keysToLift = new();
    private readonly Dictionary<string, int> heldControls = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> otherControlFingers = new(StringComparer.Ordinal);
    private readonly List<ScriptLine> dueAfterFrame = new();
    private DeviceServices? device;
    private TextWriter reportOut = null!; // set by Boot, before anything is written
    private TextWriter? savedConsoleOut;

    public GameRunner(HostOptions options, IGameHost host)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        Host = host ?? throw new ArgumentNullException(nameof(host));
    }

    /// <summary>Boots, runs every frame, finishes. Returns the process exit code (0).</summary>
    public int Run()
    {
        Boot();
        while (Step()) { }
        Finish();
        return 0;
    }

    public void Boot()
    {
        StartedUtc = DateTime.UtcNow;

        // what the command line names, checked before anything runs
        if (Options.InputFile != null) Script = InputScript.Load(Options.InputFile);
        CheckOutputFile(Options.ReportFile, "--report", allowStandardOutput: true);
        CheckOutputFile(Options.RecordFile, "--record", allowStandardOutput: true);
        CheckOutputFile(Options.ScreenshotFile, "--screenshot", allowStandardOutput: false);
        var start = ParseStartScene(Options.Scene);
        if (Options.DataDir != null && string.IsNullOrWhiteSpace(Options.DataDir))
            throw new HostException("--data-dir: the folder name is empty (leave the option out for the usual folder)");

        if (Options.StandardOutput != null) reportOut = Options.StandardOutput;
        else
        {
            // a report on standard output must stay valid JSON: the log's echo goes to standard error meanwhile
            reportOut = Console.Out;
            if (Options.ReportFile == "-" || Options.RecordFile == "-" ||
                Script?.Lines.Any(l => l.action == ScriptAction.Report && l.text == "-") == true)
            {
                savedConsoleOut = Console.Out;
                Console.SetOut(Console.Error);
            }
        }

        if (Options.AssetsRoot != null)
        {
            if (!File.Exists(Path.Combine(Options.AssetsRoot, "settings.json")))
                throw new HostException($"{Options.AssetsRoot} is not an assets folder (it has no settings.json)");
            Assets.root = Path.GetFullPath(Options.AssetsRoot);
        }
        LoadSettings(); // checked before anything runs, the old engine's reset included
        // the new engine reads the same assets folder and settings
        string assetsRoot = Assets.root;
        Engine.Reset();
        Assets.root = assetsRoot;
        LoadSettings();
        Assets.ClearFailures();
        Debug.HoldEcho();

        try
        {
            DataFolderPath = DataFolder.Resolve(Options.DataDir);
            Directory.CreateDirectory(DataFolderPath);
            CheckWritableFolder(DataFolderPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new HostException($"cannot use the data folder {DataFolderPath ?? Options.DataDir}: {e.Message}");
        }
        if (Script != null) ResolveScriptOutputs(Script, DataFolderPath);
        LogFilePath = Path.Combine(DataFolderPath, LogFileName);
        KeepPreviousLog(LogFilePath, DataFolderPath);
        Debug.SetLogFile(LogFilePath);
        LocalStore.Open(DataFolderPath);

        Seed = Options.Seed ?? (Host.RealTime ? Environment.TickCount : 0);
        Rand.InitState(Seed);

        Recorder = new InputRecorder(Options.RecordFile != null);
        // the runner's input and drawing stages; the host fills in the rest of what its machine has
        device = new DeviceServices { PollInput = PollInput, Render = Host.Render };
        Engine.Device = device;
        Host.Open(this);
        Engine.State.drawing.buildList = Options.BuildDrawList;
        Options.PrepareEngine?.Invoke();

        StartScene(start);
        if (Assets.FirstFailure != null) { Debug.ReleaseEcho(drop: true); throw new HostException(Assets.FirstFailure); }
        Booted = true;
    }

    /// <summary>Runs one frame; false when the run is over.</summary>
    public bool Step()
    {
        if (StopRequested || FramesDone()) return false;
        if (!Host.BeginFrame(out double seconds)) { StopRequested = true; return false; }
        // a script is timed in frames: in a window too, each of its frames is exactly 1/60 s, so it plays as headless
        if (Script != null) seconds = HeadlessHost.FrameSeconds;
        Engine.Frame(seconds);
        // what the first frame needs (the scene, its fonts, the wipe's masks) must load; later the game may go on
        if (Time.frameCount == 1)
        {
            if (Assets.FirstFailure != null) { Debug.ReleaseEcho(drop: true); throw new HostException(Assets.FirstFailure); }
            Debug.ReleaseEcho();
        }
        Host.EndFrame();
        if (dueAfterFrame.Count > 0)
        {
            foreach (var line in dueAfterFrame) DoAfterFrame(line);
            dueAfterFrame.Clear();
        }
        if (Engine.quitRequested) StopRequested = true;
        return !StopRequested && !FramesDone();
    }

    private bool FramesDone() => Options.Frames is int n && Time.frameCount >= n;

    /// <summary>Ends the run after the current frame (the window host's close button, for example).</summary>
    public void RequestStop() => StopRequested = true;

    /// <summary>Writes what the run was asked to leave behind: the recorded input, the picture, the report.</summary>
    public void Finish()
    {
        Debug.ReleaseEcho(); // a run of no frames
        if (Options.RecordFile != null)
        {
            string header = $"input recorded by Girder Hero ({Host.Name}), seed {Seed}, scene {Engine.ActiveScene.buildIndex} {Engine.ActiveScene.name}\n" +
                            $"replay: --headless --seed {Seed}{(Options.Scene != null ? " --scene " + Options.Scene : "")} --input {Path.GetFileName(Options.RecordFile)}";
            string script = Recorder.ToScript(header, Time.frameCount);
            try
            {
                if (Options.RecordFile == "-") { reportOut.Write(script); reportOut.Flush(); }
                else File.WriteAllText(Options.RecordFile, script);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new HostException($"cannot write the input record {Options.RecordFile}: {e.Message}");
            }
        }
        if (Options.ScreenshotFile != null)
        {
            string? problem = Host.SaveScreenshot(Options.ScreenshotFile);
            if (problem != null) Debug.LogWarning($"No screenshot {Options.ScreenshotFile}: {problem}");
        }
        PlayerPrefs.Save();
        if (Options.ReportFile != null)
        {
            string? problem = WriteReport(Options.ReportFile);
            if (problem != null) throw new HostException($"cannot write the report {Options.ReportFile}: {problem}");
        }
    }

    /// <summary>Writes a state report to a file or ("-") standard output; returns null, or what went wrong.</summary>
    public string? WriteReport(string target)
    {
        string json = StateReport.Build(StartedUtc);
        try
        {
            if (target == "-") { reportOut.WriteLine(json); reportOut.Flush(); }
            else File.WriteAllText(target, json + "\n");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    public void Dispose()
    {
        if (device != null && ReferenceEquals(Engine.Device, device)) Engine.Device = null; // headless again
        Host.Dispose();
        LocalStore.CloseCurrent();
        Debug.ReleaseEcho(drop: true); // still held: the run never got going, and its reason was said in one line
        Debug.SetLogFile(null);
        if (savedConsoleOut != null) { Console.SetOut(savedConsoleOut); savedConsoleOut = null; }
    }

    // ---- input stage ----

    private void PollInput()
    {
        // last frame's taps lift and its keys come up
        foreach (int f in fingersToLift) InputFeed.FingerUp(f);
        fingersToLift.Clear();
        foreach (var k in keysToLift) InputFeed.KeyUp(k);
        keysToLift.Clear();

        if (Script != null)
        {
            var lines = Script.Lines;
            while (nextLine < lines.Count && lines[nextLine].frame <= Time.frameCount) Apply(lines[nextLine++]);
        }
        Host.PollInput(Recorder);
    }

    private void Apply(ScriptLine line)
    {
        switch (line.action)
        {
            case ScriptAction.Press:
            {
                if (heldControls.ContainsKey(line.text)) return;
                var at = ScreenLocator.Control(line.text);
                if (at == null) { Skip(line, $"press {line.text}: no on-screen control \"{line.text}\" is shown"); return; }
                int finger = InputScript.FingerOfControl(line.text, otherControlFingers);
                heldControls[line.text] = finger;
                InputFeed.FingerDown(finger, at.Value);
                Recorder.Press(line.text);
                return;
            }
            case ScriptAction.Release:
                if (!heldControls.Remove(line.text, out int held)) return; // its press was skipped
                InputFeed.FingerUp(held);
                Recorder.Release(line.text);
                return;
            case ScriptAction.Key:
            {
                // Backspace is the back key, as the window's keyboard makes it; F3, F11 and F12 belong to the host
                var key = line.key == KeyCode.Backspace ? KeyCode.Escape : line.key;
                InputFeed.KeyDown(key);
                keysToLift.Add(key);
                if (key is KeyCode.F3 or KeyCode.F11 or KeyCode.F12) Host.HostKey(key);
                Recorder.Key(line.key);
                return;
            }
            case ScriptAction.Tap:
                Tap(line.position);
                Recorder.Tap(line.position);
                return;
            case ScriptAction.TapObject:
            {
                var go = GameObject.Find(line.text);
                if (go == null) { Skip(line, $"tap @{line.text}: no active object at that path"); return; }
                var at = ScreenLocator.ObjectCentre(go);
                if (at == null) { Skip(line, $"tap @{line.text}: the object has no place on the screen"); return; }
                Tap(at.Value);
                Recorder.TapObject(line.text);
                return;
            }
            case ScriptAction.Touch:
                if (line.phase == TouchPhase.Began) InputFeed.FingerDown(line.touchId, line.position);
                else if (line.phase == TouchPhase.Moved) InputFeed.FingerMove(line.touchId, line.position);
                else InputFeed.FingerUp(line.touchId, line.position);
                Recorder.Touch(line.touchId, line.phase, line.position);
                return;
            case ScriptAction.Report:
            case ScriptAction.Screenshot:
                dueAfterFrame.Add(line);
                return;
            case ScriptAction.Quit:
                StopRequested = true;
                return;
        }
    }

    private void Tap(Vector2 at)
    {
        int finger = nextTapFinger++;
        InputFeed.FingerDown(finger, at);
        fingersToLift.Add(finger);
    }

    // only a script's lines are skipped
    private void Skip(ScriptLine line, string why) =>
        Debug.LogWarning($"Input script {Path.GetFileName(Script!.FileName)}:{line.lineNumber}: {why}; skipped");

    private void DoAfterFrame(ScriptLine line)
    {
        string target = scriptOutputs[line.lineNumber];
        string? problem = line.action == ScriptAction.Report ? WriteReport(target) : Host.SaveScreenshot(target);
        if (problem != null) // a script's line: the run has a script
            Debug.LogWarning($"Input script {Path.GetFileName(Script!.FileName)}:{line.lineNumber}: no {(line.action == ScriptAction.Report ? "report" : "screenshot")} {line.text}: {problem}");
    }

    // ---- boot helpers ----

    /// <summary>An output file must be writable before the first frame runs, not found unwritable at the end.</summary>
    private static void CheckOutputFile(string? path, string option, bool allowStandardOutput)
    {
        if (path == null || (allowStandardOutput && path == "-")) return;
        string? problem = OutputProblem(path);
        if (problem != null) throw new HostException($"{option} {path}: {problem}");
    }

    /// <summary>Null when the file can be written (made and removed again to find out), else why not.</summary>
    private static string? OutputProblem(string path)
    {
        string full;
        string? dir;
        try
        {
            full = Path.GetFullPath(path);
            dir = Path.GetDirectoryName(full);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return e.Message; }
        if (Directory.Exists(full)) return "that is a folder, not a file";
        if (dir != null && !Directory.Exists(dir)) return $"the folder {dir} does not exist";
        bool existed = File.Exists(full);
        try
        {
            if (existed) BoundedFile.CheckRegular(full);
            using (new FileStream(full, existed ? FileMode.Open : FileMode.CreateNew, FileAccess.Write)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "it cannot be written: " + e.Message; }
    }

    private static void CheckWritableFolder(string folder)
    {
        string probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"it cannot be written ({e.Message})", e);
        }
    }

    // the files a script's report and screenshot lines write, by line number
    private readonly Dictionary<int, string> scriptOutputs = new();

    /// <summary>
    /// A script may come from someone else (a shared replay): its reports and pictures go only into the folder
    /// the script lives in or the data folder (a relative name is taken from the script's folder), and never
    /// over a file that is not a report or a picture of a run. Checked before the first frame.
    /// </summary>
    private void ResolveScriptOutputs(InputScript script, string dataFolder)
    {
        // a file's full path always has a folder part
        string scriptFolder = Path.GetDirectoryName(Path.GetFullPath(script.FileName))!;
        foreach (var line in script.Lines)
        {
            if (line.action is not (ScriptAction.Report or ScriptAction.Screenshot)) continue;
            string where = $"{Path.GetFileName(script.FileName)}:{line.lineNumber}: {(line.action == ScriptAction.Report ? "report" : "screenshot")} {line.text}";
            if (line.action == ScriptAction.Report && line.text == "-") { scriptOutputs[line.lineNumber] = "-"; continue; }
            string full;
            try { full = Path.GetFullPath(Path.Combine(scriptFolder, line.text)); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                throw new HostException($"{where}: {e.Message}");
            }
            if (!IsInside(full, scriptFolder) && !IsInside(full, dataFolder))
                throw new HostException($"{where}: a script writes only inside its own folder ({scriptFolder}) or the data folder ({dataFolder})");
            if (File.Exists(full) && !IsRunOutput(full, line.action))
                throw new HostException($"{where}: that file is not a {(line.action == ScriptAction.Report ? "report" : "picture")} of a run, so it is not overwritten");
            string? problem = OutputProblem(full);
            if (problem != null) throw new HostException($"{where}: {problem}");
            scriptOutputs[line.lineNumber] = full;
        }
    }

    private static bool IsInside(string path, string folder)
    {
        string f = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        var cmp = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        return path.StartsWith(f, cmp);
    }

    /// <summary>True for a PNG picture (screenshot) or one of our JSON state reports (report), read from its first bytes.</summary>
    private static bool IsRunOutput(string path, ScriptAction action)
    {
        try
        {
            BoundedFile.CheckRegular(path);
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read);
            var head = new byte[64];
            int n = f.Read(head, 0, head.Length);
            if (action == ScriptAction.Screenshot)
                return n >= 8 && head.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
            // a report opens with its frame number: { "frame": ...
            string text = string.Concat(System.Text.Encoding.UTF8.GetString(head, 0, n).Where(c => !char.IsWhiteSpace(c)));
            return text.StartsWith("{\"frame\":", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static void KeepPreviousLog(string logFile, string dataFolder)
    {
        try
        {
            if (File.Exists(logFile)) File.Move(logFile, Path.Combine(dataFolder, PreviousLogFileName), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The start scene as given: a build index, or a scene file that exists; (-1, null) for none.</summary>
    private static (int index, string? path) ParseStartScene(string? scene)
    {
        if (scene == null) return (-1, null);
        if (int.TryParse(scene, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int index))
        {
            if (index < 0) throw new HostException($"--scene {scene}: a build index is 0 or more");
            return (index, null);
        }
        if (!File.Exists(scene)) throw new HostException($"--scene {scene}: no such scene file (give a build index or a scene file path)");
        return (-1, Path.GetFullPath(scene));
    }

    /// <summary>The settings first, before anything reads them and falls back to the built-in ones.</summary>
    private static void LoadSettings()
    {
        string settings = Assets.FullPath("settings", ".json");
        if (!File.Exists(settings))
            throw new HostException($"no assets folder: {settings} does not exist (set GIRDER_HERO_ASSETS to the assets folder)");
        try { ProjectSettings.Load(settings); }
        catch (SettingsException e) { throw new HostException(e.Message); }
    }

    private void StartScene((int index, string? path) start)
    {
        foreach (var assembly in Options.GameAssemblies) TypeRegistry.Register(assembly);

        string? file = start.path;
        if (file == null && start.index < 0) return; // the caller builds its own scene
        if (file == null)
        {
            var build = ProjectSettings.scenes;
            if (start.index >= build.Count)
                throw new HostException(build.Count == 0
                    ? $"--scene {start.index}: the build has no scenes"
                    : $"--scene {start.index}: no scene with that build index (the build has 0 to {build.Count - 1})");
            file = Assets.FullPath(build[start.index], SceneManager.SceneExtension);
            if (!File.Exists(file))
                throw new HostException($"--scene {start.index}: its scene file {build[start.index]}{SceneManager.SceneExtension} does not exist");
        }
        try { SceneManager.LoadSceneFile(file); }
        catch (SceneLoadException e) { throw new HostException(e.Message); }
    }
}
