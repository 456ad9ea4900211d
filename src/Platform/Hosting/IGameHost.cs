namespace GirderHero.Platform.Hosting;

/// <summary>
/// What drives the frames of a run: the headless host (a fixed 1/60 s per frame, no devices) or the window
/// host (its own clock, window, audio and input devices). <see cref="GameRunner"/> does the rest — boot,
/// input script, recording, stopping and the report — the same way for both.
/// Per frame the runner calls <see cref="BeginFrame"/>, then runs the engine's frame, during which the engine
/// calls <see cref="PollInput"/> (input stage) and <see cref="Render"/> (drawing stage), then <see cref="EndFrame"/>.
/// </summary>
public interface IGameHost : IDisposable
{
    /// <summary>"headless" or "window", for reports and messages.</summary>
    string Name { get; }

    /// <summary>True when frames follow a real clock (a window); false when each frame is exactly 1/60 s.</summary>
    bool RealTime { get; }

    /// <summary>
    /// Opens the host's devices once the engine is booted, before the start scene loads, and lends the engine what
    /// the machine has in <see cref="Engine.Device"/> (opener, sharing, vibration, sound, what the machine is).
    /// </summary>
    void Open(GameRunner runner);

    /// <summary>Waits for the next frame; gives the real seconds since the previous one. False ends the run (window closed).</summary>
    bool BeginFrame(out double realSeconds);

    /// <summary>Feeds this frame's device input to <see cref="InputFeed"/>, telling the recorder what it fed.</summary>
    void PollInput(InputRecorder recorder);

    /// <summary>Draws the frame.</summary>
    void Render();

    /// <summary>Shows the drawn frame.</summary>
    void EndFrame();

    /// <summary>Saves the last drawn frame as a PNG file; returns null when done, else what went wrong.</summary>
    string? SaveScreenshot(string path);

    /// <summary>
    /// A key of the host's own that an input script pressed (F3 the overlay, F11 full screen, F12 a screenshot
    /// in the data folder): the window does what its keyboard key does; a host without these does nothing.
    /// </summary>
    void HostKey(KeyCode key) { }
}
