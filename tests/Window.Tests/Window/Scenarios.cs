using GirderHero.Desktop;
using GirderHero.Platform;
using GirderHero.Platform.Hosting;

namespace GirderHero.Tests.Window;

/// <summary>
/// Window scenarios, each run in a child process by a window test: a scene built in code, shown by the
/// real window host for a few frames, then a screenshot and a state report in the run's folder.
/// </summary>
public static partial class Scenarios
{
    public static int Run(string name, string dir, string[] args)
    {
        if (name == nameof(Wipe)) return Wipe(dir, args);
        var scenario = typeof(Scenarios).GetMethod(name, System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic);
        if (scenario == null) { Console.Error.WriteLine($"no scenario {name}"); return 2; }
        int frames = args.Length > 0 ? int.Parse(args[0]) : 10;
        // the scenario builds its objects in code, in an empty start scene
        string empty = Path.Combine(dir, "empty.scene.json");
        File.WriteAllText(empty, "{ \"objects\": [] }\n");
        var options = new HostOptions
        {
            Scene = empty,
            Frames = frames,
            DataDir = dir,
            ScreenshotFile = Path.Combine(dir, "shot.png"),
            ReportFile = Path.Combine(dir, "report.json"),
        };
        var host = new DesktopHost();
        using var runner = new GameRunner(options, host);
        runner.Boot();
        scenario.Invoke(null, new object[] { host, dir });
        if (name == nameof(WindowState)) SetUpWindowState(args);
        if (name == nameof(GameWipe))
            SetUpGameWipe(float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), args[2] == "invert");
        if (name == nameof(Steady)) MeasureSteadyFrames(runner, dir);
        if (name == nameof(EndDialog)) SetUpEndDialog(args);
        while (runner.Step()) { }
        runner.Finish();
        Finish(dir);
        return 0;
    }

    /// <summary>
    /// The wipe shader alone: a frame of red (left half) and blue (right half) drawn through the mask wipe
    /// with mask MASK, value VALUE, green covering colour and INVERT ("invert" or "plain"); saves shot.png.
    /// </summary>
    private static int Wipe(string dir, string[] args)
    {
        string mask = args[0];
        float value = float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
        bool invert = args[2] == "invert";
        using var window = new DesktopWindow(1280, 720);
        if (!window.Open(false)) return 3;
        using var targets = new FrameTargets();
        var l = window.UpdateLayout();
        targets.EnsureSize(l.gameWidth, l.gameHeight);
        using var shader = MaskWipeShader.Load();
        File.WriteAllText(Path.Combine(dir, "shader.txt"), $"supported {shader.Supported}\nlanguage {shader.Language}\n");
        var maskTex = Raylib_cs.Raylib.LoadTexture(Assets.FullPath(mask, ".png"));
        Raylib_cs.Raylib.SetTextureFilter(maskTex, Raylib_cs.TextureFilter.Bilinear);
        for (int frame = 0; frame < 3; frame++)
        {
            targets.BeginFrame();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 255, 255));
            Raylib_cs.Raylib.DrawRectangle(0, 0, targets.Width / 2, targets.Height, new Raylib_cs.Color(255, 0, 0, 255));
            Raylib_cs.Raylib.EndTextureMode();
            shader.Apply(targets, null, maskTex, new System.Numerics.Vector4(0, 1, 0, 1), value, invert);
            Raylib_cs.Raylib.BeginDrawing();
            targets.Present(l, l.width, l.height);
            Raylib_cs.Raylib.EndDrawing();
        }
        if (!targets.SavePng(Path.Combine(dir, "shot.png"), out var error)) { Console.Error.WriteLine(error); return 4; }
        Raylib_cs.Raylib.UnloadTexture(maskTex);
        return 0;
    }

    /// <summary>A texture of one colour, or two: the left half <paramref name="c"/>, the right half <paramref name="right"/>.</summary>
    internal static Texture2D Solid(int w, int h, Color c, Color? right = null)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel(x, y, x < w / 2 || right == null ? c : right.Value);
        t.Apply();
        return t;
    }

    internal static SpriteRenderer Sprite(string name, Texture2D tex, Vector2 at, string layer = "Default", int order = 0, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at.x, at.y, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = GirderHero.Platform.Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), pivot ?? new Vector2(0.5f, 0.5f), 32);
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    internal static Camera MainCamera(float size, Vector2 at, Color background)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(at.x, at.y, -10);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        cam.backgroundColor = background;
        return cam;
    }

    /// <summary>
    /// Sprites at known places under a camera of size 5 at (1, 0) (72 screen pixels a unit on 1280×720):
    /// sorting layers and orders, a mirrored two-colour sprite, a tint, a turned sprite, a corner pivot
    /// and one outside the view.
    /// </summary>
    private static void Sprites(DesktopHost host, string dir)
    {
        MainCamera(5, new Vector2(1, 0), new Color(0.1f, 0.1f, 0.1f));
        var red = Solid(32, 32, Color.red);
        Sprite("Red", red, new Vector2(-3, 2));
        // layers: "Player" is drawn after "Ground" whatever the orders
        Sprite("GroundBlue", Solid(32, 32, Color.blue), new Vector2(1, 0), "Ground", order: 50);
        Sprite("PlayerGreen", Solid(16, 16, Color.green), new Vector2(1, 0), "Player", order: -50);
        // orders within one layer
        Sprite("Order5Yellow", Solid(32, 32, new Color(1, 1, 0)), new Vector2(4, -2), "Item", order: 5);
        Sprite("Order1Magenta", Solid(64, 64, new Color(1, 0, 1)), new Vector2(4, -2), "Item", order: 1);
        // red on the left, blue on the right, mirrored: blue on the left
        var mirrored = Sprite("Mirrored", Solid(64, 32, Color.red, Color.blue), new Vector2(-2, -2));
        mirrored.flipX = true;
        var tinted = Sprite("Tinted", Solid(32, 32, Color.white), new Vector2(6, 3));
        tinted.color = new Color(0, 1, 1);
        var turned = Sprite("Turned", Solid(64, 16, Color.white), new Vector2(-5, -3));
        turned.transform.localEulerAngles = new Vector3(0, 0, 90); // 2 × 0.5 units, stood on end
        Sprite("CornerPivot", Solid(32, 32, new Color(1, 0.5f, 0)), new Vector2(6, -4), pivot: new Vector2(0, 0));
        Sprite("OffCamera", red, new Vector2(30, 0));
    }

    internal static Canvas ScreenCanvas()
    {
        var go = new GameObject("Canvas");
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        return canvas;
    }

    /// <summary>An element of a size with its centre at (x, y) from the canvas's bottom-left.</summary>
    internal static RectTransform Rect(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = Vector2.zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    public const string UiText = "GIRDER HERO 2026";

    /// <summary>
    /// A screen canvas on a 1280×720 screen: a text in the game's font at twice its size, a nine-slice
    /// panel, and a large magenta image inside a 200×200 clipping viewport centred at (1000, 300).
    /// </summary>
    private static void Ui(DesktopHost host, string dir)
    {
        MainCamera(5, Vector2.zero, new Color(0.1f, 0.1f, 0.1f));
        var canvas = ScreenCanvas();
        var text = Rect("Title", canvas.transform, 640, 600, 800, 80).gameObject.AddComponent<Text>();
        text.text = UiText;
        text.fontSize = 32;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        var panel = Rect("Panel", canvas.transform, 300, 300, 300, 200).gameObject.AddComponent<Image>();
        panel.sprite = Assets.Load<GirderHero.Platform.Sprite>("sprites/ui#panel");
        panel.type = Image.Type.Sliced;
        var viewport = Rect("Viewport", canvas.transform, 1000, 300, 200, 200);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Rect("Content", viewport, 100, 100, 600, 600).gameObject.AddComponent<Image>();
        content.color = new Color(1, 0, 1);
    }

    /// <summary>
    /// A 120×120 button bound (ControlBinding) to the "Jump" control at (1180, 80) and one for "Left" at (100, 80); every
    /// pointer event they get is written to events.txt as "frame kind button finger x y". The test presses
    /// keys and the mouse from outside (xdotool).
    /// </summary>
    private static void Controls(DesktopHost host, string dir)
    {
        MainCamera(5, Vector2.zero, new Color(0.1f, 0.1f, 0.1f));
        var canvas = ScreenCanvas();
        var log = new List<string>();
        var centres = new Dictionary<string, Vector2> { ["Jump"] = new(1180, 80), ["Left"] = new(100, 80) };
        foreach (var (control, at) in centres)
        {
            var rt = Rect(control + "Button", canvas.transform, at.x, at.y, 120, 120);
            rt.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.6f, 1f);
            rt.gameObject.AddComponent<Button>();
            rt.gameObject.AddComponent<PointerEventLog>().lines = log;
            rt.gameObject.AddComponent<ControlBinding>().control = control; // its standard keys
        }
        eventsFile = Path.Combine(dir, "events.txt");
        eventLines = log;
    }

    private static string eventsFile;
    private static List<string> eventLines;

    /// <summary>Writes what the scenario recorded (called when the run has finished).</summary>
    private static void Finish(string dir)
    {
        if (eventsFile != null) File.WriteAllLines(eventsFile, eventLines);
        foreach (var f in finishers) f();
    }

    /// <summary>
    /// A short clip (0.3 s) playing looped and a jump sound (0.2 s) as a one-shot; at the end sound.txt says
    /// what the logical voices and the device's voices were doing.
    /// </summary>
    private static void Sound(DesktopHost host, string dir)
    {
        var go = new GameObject("Speaker");
        var music = go.AddComponent<AudioSource>();
        music.playOnAwake = false;
        music.loop = true;
        music.clip = Assets.Load<AudioClip>("audio/hitItemSound");
        music.Play();
        music.PlayOneShot(Assets.Load<AudioClip>("audio/jumpSound"));
        finishers.Add(() => File.WriteAllText(Path.Combine(dir, "sound.txt"), FormattableString.Invariant(
            $"device {host.Audio != null}\nlogical {music.isPlaying}\nlogicalTime {music.time}\nlogicalVoices {AudioSystem.playingVoices}\nclipLength {music.clip.length}\ndevicePlaying {host.Audio?.PlayingVoices ?? 0}\nstreamTime {host.Audio?.StreamTime(MusicVoice(music)) ?? -1}\n")));
    }

    private static int MusicVoice(AudioSource s) =>
        (int)typeof(AudioSource).GetField("voice", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic).GetValue(s);

    private static readonly List<Action> finishers = new();

    /// <summary>
    /// The sprites of <see cref="Sprites"/> with the game's scene wipe on the camera: mask "radial", purple
    /// covering colour, the value given (argument 2) and inverted or not (argument 3: "invert" or "plain").
    /// </summary>
    private static void GameWipe(DesktopHost host, string dir) { }

    private static void SetUpGameWipe(float value, bool invert)
    {
        Sprites(null, null);
        var fx = Camera.main.gameObject.AddComponent<GirderHero.Game.ScreenTransitionImageEffect>();
        fx.maskTexture = Assets.Load<Texture2D>("resources/FadeScene/Masks/radial");
        fx.maskColor = new Color(0.5f, 0, 0.5f);
        fx.maskValue = value;
        fx.maskInvert = invert;
    }

    /// <summary>
    /// The sprites of <see cref="Sprites"/>; on frame 10 the game asks for portrait when argument 2 is
    /// "portrait". At the end state.txt has the screen's and the window's sizes, full screen, the overlay's text.
    /// </summary>
    private static void WindowState(DesktopHost host, string dir)
    {
        Sprites(host, dir);
        finishers.Add(() => File.WriteAllText(Path.Combine(dir, "state.txt"), FormattableString.Invariant(
            $"screen {Screen.width}x{Screen.height}\nmonitor {Raylib_cs.Raylib.GetMonitorWidth(Raylib_cs.Raylib.GetCurrentMonitor())}x{Raylib_cs.Raylib.GetMonitorHeight(Raylib_cs.Raylib.GetCurrentMonitor())}\nwindow {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}\nfullScreen {Screen.fullScreen}\norientation {Screen.currentOrientation}\noverlay {host.Overlay.Visible}\noverlayText {host.Overlay.Text.Replace('\n', '|')}\n")));
    }

    private static void SetUpWindowState(string[] args)
    {
        if (args.Length > 1 && args[1] == "portrait")
            new GameObject("Turner").AddComponent<PortraitOnFrame>().frame = 10;
    }

    /// <summary>
    /// A scene with something of every kind to draw (sprites on several layers, a UI text, a nine-slice
    /// panel, a clipped image, the scene wipe half way) and sound playing; see <see cref="MeasureSteadyFrames"/>.
    /// </summary>
    private static void Steady(DesktopHost host, string dir)
    {
        Sprites(host, dir);
        Ui(host, dir);
        var fx = Camera.main.gameObject.AddComponent<GirderHero.Game.ScreenTransitionImageEffect>();
        fx.maskTexture = Assets.Load<Texture2D>("resources/FadeScene/Masks/radial");
        fx.maskValue = 0.3f;
        var speaker = new GameObject("Speaker").AddComponent<AudioSource>();
        speaker.loop = true;
        speaker.clip = Assets.Load<AudioClip>("audio/hitItemSound");
        speaker.Play();
    }

    /// <summary>Frames 60 to 180 of a run: bytes the main thread allocated in them, written to alloc.txt.</summary>
    private static void MeasureSteadyFrames(GameRunner runner, string dir)
    {
        var host = (DesktopHost)runner.Host;
        while (Time.frameCount < 60 && runner.Step()) { }
        int uploadsBefore = host.Renderer.Textures.Uploads;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int from = Time.frameCount;
        while (Time.frameCount < 180 && runner.Step()) { }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        File.WriteAllText(Path.Combine(dir, "alloc.txt"), FormattableString.Invariant(
            $"frames {Time.frameCount - from}\nbytes {bytes}\nuploads {host.Renderer.Textures.Uploads - uploadsBefore}\ntextures {host.Renderer.Textures.Uploads}\nquads {host.Batch.Quads}\ndrawCalls {host.Batch.DrawCalls}\n"));
    }

    /// <summary>Shares a text the way the game does; share.txt gets what the clipboard then holds and what the game was told.</summary>
    private static void Share(DesktopHost host, string dir)
    {
        bool shared = Application.ShareText("Girder Hero", "I reached level 3 with 12,500 points!", "Share with");
        string clip = Raylib_cs.Raylib.GetClipboardText_();
        File.WriteAllText(Path.Combine(dir, "share.txt"), $"shared {shared}\n{clip}");
    }

    /// <summary>Stores a preference on its fifth frame and runs until the window is closed.</summary>
    private static void StoreAndWait(DesktopHost host, string dir) => new GameObject("Writer").AddComponent<PrefWriter>();

    /// <summary>Nothing but the window: the frame, the log, the audio device check.</summary>
    private static void Empty(DesktopHost host, string dir)
    {
        File.WriteAllText(Path.Combine(dir, "host.txt"), $"audio {host.AudioReady}\nscreen {Screen.width}x{Screen.height}\n");
    }
}

/// <summary>Writes each pointer event of its object as "frame kind object finger x y".</summary>
public sealed class PointerEventLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    [NonSerialized] public List<string> lines;

    private void Add(string kind, PointerEventData e) =>
        lines?.Add(FormattableString.Invariant($"{Time.frameCount} {kind} {name} {e.pointerId} {e.position.x} {e.position.y}"));

    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnPointerClick(PointerEventData e) => Add("click", e);
}

/// <summary>On its fifth frame, stores "ClosedCleanly" = 7 (and says so in the log).</summary>
public sealed class PrefWriter : Behaviour
{
    private int frames;

    protected override void Update()
    {
        if (++frames != 5) return;
        PlayerPrefs.SetInt("ClosedCleanly", 7);
        Debug.Log("stored ClosedCleanly");
    }
}

/// <summary>
/// Asks for the portrait orientation on a given frame, as the game's scene changes do, and clears the picture to
/// a bright colour from then on, so the backdrop beside the upright picture can be told from a black bar.
/// </summary>
public sealed class PortraitOnFrame : Behaviour
{
    public static readonly Color Clear = new(0.8f, 0.6f, 0.2f);
    public int frame = 10;

    protected override void Update()
    {
        if (Time.frameCount != frame) return;
        Screen.orientation = ScreenOrientation.Portrait;
        if (Camera.main != null) Camera.main.backgroundColor = Clear;
    }
}
