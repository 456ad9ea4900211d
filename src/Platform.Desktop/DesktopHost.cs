using System.Diagnostics;
using GirderHero.Platform;
using GirderHero.Platform.Hosting;
using Raylib_cs;
using Debug = GirderHero.Platform.Debug;

namespace GirderHero.Desktop;

/// <summary>
/// The window host: a raylib window with the game letterboxed in it, the audio device, the mouse,
/// keyboard and gamepads as touches, and the desktop's extras (F11 or Alt+Enter full screen, F12 screenshot, F3
/// numbers). <see cref="GameRunner"/> drives it exactly as it drives the headless host.
/// </summary>
public sealed class DesktopHost : IGameHost
{
    public const string NoAudioLine = "No audio device: the game runs silent";

    private readonly DesktopOptions options;
    private readonly DesktopWindow window;
    private readonly FrameTargets targets = new();
    private readonly SpriteBatch batch = new();
    private readonly StatsOverlay overlay = new();
    private readonly DisplayAwake awake = new();
    private DesktopInput? input;
    private readonly RaylibInputDevices devices = new();
    private RaylibAudio? audio;
    private FrameRenderer? renderer;
    private GameRunner? runner;
    private readonly Stopwatch clock = new();
    private double lastFrameSeconds = 1.0 / 60;
    private bool shown, drewFrame, audioOpen;
    private int frameDrawCalls;

    public string Name => "window";
    public bool RealTime => true;
    public bool AudioReady { get; private set; }
    public DesktopWindow Window => window;
    public StatsOverlay Overlay => overlay;
    /// <summary>The keyboard, mouse and gamepad, and the frame's drawing; both null until <see cref="Open"/>.</summary>
    public DesktopInput? Input => input;
    public FrameRenderer? Renderer => renderer;
    public SpriteBatch Batch => batch;

    public DesktopHost(DesktopOptions? options = null)
    {
        this.options = options ?? DesktopOptions.FromEnvironment();
        window = new DesktopWindow(this.options.WindowWidth, this.options.WindowHeight);
    }

    public void Open(GameRunner runner)
    {
        this.runner = runner;
        Raylib.SetTraceLogLevel(options.RaylibLog?.ToLowerInvariant() switch
        {
            "info" or "all" => TraceLogLevel.Info,
            "warning" => TraceLogLevel.Warning,
            _ => TraceLogLevel.Error,
        });
        try
        {
            var r = ProjectSettings.referenceResolution;
            window.SetReferenceResolution(r.x, r.y);
        }
        catch (SettingsException e) { Debug.LogWarning($"Using a 16:9 picture: {e.Message}"); }
        window.remembered = WindowMemory.Load();
        if (!window.Open(portrait: !Screen.IsLandscape(Screen.currentOrientation)))
            throw new HostException($"no window could be opened: {window.FailureReason} (run with --headless where there is no display)");
        OpenAudio();
        input = new DesktopInput(devices, ScreenLocator.Control);
        renderer = new FrameRenderer(targets, batch);
        ConnectDevice();
        ApplyLayout();
        clock.Start();
    }

    private DeviceServices? lent;

    /// <summary>The engine's device services, filled from the window and the operating system.</summary>
    private void ConnectDevice()
    {
        var device = lent = Engine.Device;
        // the window sets the screen's size; the game's orientation reshapes the window
        Screen.followOrientation = false;
        Screen.orientationChanged += OnOrientationChanged;
        Screen.sleepTimeoutChanged += OnSleepTimeoutChanged;
        OnSleepTimeoutChanged(Screen.sleepTimeout);
        Screen.SetDpi(96f * Raylib.GetWindowScaleDPI().X);
        Screen.fullScreen = window.FullScreen;
        device.OpenUrl = DesktopOs.OpenUrl;
        device.Share = Share;
        device.Vibrate = Vibrate;
        device.DeviceModel = DesktopOs.DeviceModel();
        device.OperatingSystem = DesktopOs.SystemDescription();
        device.GraphicsDeviceName = "OpenGL (" + Rlgl.GetVersion() + ")";
        device.SupportsImageEffects = renderer!.Wipe.Supported; // Open made it just before
        Application.persistentDataPath = runner?.DataFolderPath ?? "";
        overlay.bodyCount = static () => Engine.State.physics.bodies.Count;
        ApplyFrameRate();
    }

    private void OnOrientationChanged(ScreenOrientation o)
    {
        window.SetOrientation(!Screen.IsLandscape(o));
        ApplyLayout(); // the game reads the new size at once
    }

    /// <summary>"Screen stays on": never sleeping keeps the display lit where the system lets us.</summary>
    private void OnSleepTimeoutChanged(int timeout) => awake.Set(timeout == SleepTimeout.NeverSleep);

    /// <summary>Whether the game now keeps the display from dimming.</summary>
    public bool KeepsDisplayOn => awake.On;

    private int appliedFrameRate;

    private void ApplyFrameRate()
    {
        int want = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
        if (want == appliedFrameRate) return;
        appliedFrameRate = want;
        Raylib.SetTargetFPS(want);
    }

    /// <summary>The desktop's way of sharing a text: it goes to the clipboard, ready to paste.</summary>
    private static bool Share(string subject, string text, string chooserTitle)
    {
        string all = string.IsNullOrEmpty(subject) ? text : subject + "\n" + text;
        Raylib.SetClipboardText(all);
        Debug.Log("Copied to the clipboard to share: " + (all.Length > 80 ? all[..80] + "…" : all));
        return true;
    }

    /// <summary>A vibration shakes the player's gamepad where the system lets raylib do it; otherwise nothing.</summary>
    private void Vibrate(long milliseconds)
    {
        int pad = input?.Gamepad.Index ?? -1;
        if (pad >= 0 && Raylib.IsGamepadAvailable(pad)) Raylib.SetGamepadVibration(pad, 0.6f, 0.6f, milliseconds / 1000f);
    }

    private void OpenAudio()
    {
        if (!options.NoAudio)
        {
            AlsaQuiet.Apply();
            Raylib.InitAudioDevice();
            audioOpen = true;
            AudioReady = Raylib.IsAudioDeviceReady();
        }
        if (!AudioReady) { Debug.Log(NoAudioLine); return; }
        audio = new RaylibAudio();
        AudioSystem.backend = audio;
    }

    /// <summary>The sound device's voices, or null when the game runs silent.</summary>
    public RaylibAudio? Audio => audio;

    private WindowPlacement storedPlacement;

    /// <summary>Keeps the window's size, place and full screen in the store whenever they change.</summary>
    private void RememberPlacement()
    {
        if (!shown) return;
        var p = window.Placement();
        if (p == storedPlacement || p.width < WindowMemory.MinSize || p.height < WindowMemory.MinSize) return;
        storedPlacement = p;
        WindowMemory.Store(p);
    }

    private void ApplyLayout()
    {
        var l = window.UpdateLayout();
        Screen.SetSize(l.gameWidth, l.gameHeight);
        targets.EnsureSize(l.gameWidth, l.gameHeight);
        if (input != null) input.letterbox = l;
    }

    public bool BeginFrame(out double realSeconds)
    {
        double now = clock.Elapsed.TotalSeconds;
        realSeconds = drewFrame ? Math.Max(0, now - lastStamp) : 1.0 / 60;
        lastStamp = now;
        lastFrameSeconds = realSeconds;
        if (Raylib.WindowShouldClose()) return false;

        devices.NextFrame();
        bool altEnter = (devices.WasPressed(KeyboardKey.Enter) || devices.WasPressed(KeyboardKey.KpEnter)) && input != null && input.AltHeld;
        if (devices.WasPressed(KeyboardKey.F11) || altEnter) { window.ToggleFullScreen(); Screen.fullScreen = window.FullScreen; }
        else if (Screen.fullScreen != window.FullScreen) window.ToggleFullScreen(); // the game asked
        RememberPlacement();
        bool focused = Raylib.IsWindowFocused();
        // GLFW lets go of the keys it saw held when focus leaves; the mouse finger goes with them
        if (Application.isFocused && !focused && shown) input!.ReleaseAll(); // shown: Open made it
        Application.isFocused = focused;
        ApplyFrameRate();
        awake.Tick(now);
        if (devices.WasPressed(KeyboardKey.F3)) overlay.Toggle();
        if (devices.WasPressed(KeyboardKey.F12)) SaveF12Screenshot();
        ApplyLayout();
        return true;
    }

    private double lastStamp;

    // the engine's frames, and so its input and drawing stages, run only after Open
    public void PollInput(InputRecorder recorder) => input!.Poll(recorder);

    public void Render()
    {
        renderer!.Render();
        frameDrawCalls = batch.DrawCalls;
        drewFrame = true;
    }

    public void EndFrame()
    {
        audio?.Tick();
        overlay.Tick(lastFrameSeconds, frameDrawCalls);
        float ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
        if (drewFrame) targets.PrepareBackdrop(window.Layout, ww, wh);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (drewFrame) targets.Present(window.Layout, ww, wh);
        overlay.Draw();
        Raylib.EndDrawing();
        if (!shown) { window.Show(); shown = true; }
    }

    public void HostKey(KeyCode key)
    {
        switch (key)
        {
            case KeyCode.F3: overlay.Toggle(); break;
            case KeyCode.F11: window.ToggleFullScreen(); Screen.fullScreen = window.FullScreen; ApplyLayout(); break;
            case KeyCode.F12: SaveF12Screenshot(); break;
        }
    }

    public string? SaveScreenshot(string path)
    {
        if (!drewFrame) return "no frame was drawn yet";
        return targets.SavePng(path, out var error) ? null : error;
    }

    private void SaveF12Screenshot()
    {
        if (!drewFrame) return;
        string dir = runner?.DataFolderPath ?? ".";
        string path = Path.Combine(dir, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        if (targets.SavePng(path, out var error)) Debug.Log($"Screenshot saved to {path}");
        else Debug.LogWarning($"No screenshot {path}: {error}");
    }

    public void Dispose()
    {
        Screen.orientationChanged -= OnOrientationChanged;
        Screen.sleepTimeoutChanged -= OnSleepTimeoutChanged;
        awake.Dispose();
        if (lent != null)
        {
            lent.OpenUrl = null;
            lent.Share = null;
            lent.Vibrate = null;
            lent = null;
        }
        input?.ReleaseAll();
        renderer?.Dispose();
        targets.Dispose();
        if (audio != null)
        {
            if (Engine.Device.Audio == audio) AudioSystem.backend = null;
            audio.Dispose();
            audio = null;
        }
        if (audioOpen) { Raylib.CloseAudioDevice(); audioOpen = false; }
        window.Dispose();
    }
}
