using GirderHero.Platform;

namespace GirderHero.Tests.Core;

/// <summary>Gives each test a fresh engine and a frame driver at 60 frames a second.</summary>
public abstract class EngineTest : IDisposable
{
    protected const double Frame60 = 1.0 / 60.0;

    protected EngineTest()
    {
        Debug.echoToConsole = false;
        Engine.Reset();
    }

    protected static void Frames(int n, double seconds = Frame60)
    {
        for (int i = 0; i < n; i++) Engine.Frame(seconds);
    }

    public virtual void Dispose() => Engine.Reset();
}
