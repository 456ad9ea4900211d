namespace GirderHero.Platform.Hosting;

/// <summary>No window and no devices: each frame advances exactly 1/60 s of real time, so a run is reproducible.</summary>
public sealed class HeadlessHost : IGameHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    public string Name => "headless";
    public bool RealTime => false;
    public void Open(GameRunner runner) { }

    public bool BeginFrame(out double realSeconds)
    {
        realSeconds = FrameSeconds;
        return true;
    }

    public void PollInput(InputRecorder recorder) { }
    public void Render() { }
    public void EndFrame() { }
    public string SaveScreenshot(string path) => "a headless run draws no picture";
    public void Dispose() { }
}
