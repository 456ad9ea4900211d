namespace GirderHero.Tests;

/// <summary>A fresh folder under the temporary folder, removed when disposed.</summary>
public sealed class TempFolder : IDisposable
{
    public string path { get; } = Directory.CreateTempSubdirectory("girder-hero-test-").FullName;
    public string File(string name) => System.IO.Path.Combine(path, name);
    public void Dispose()
    {
        try { Directory.Delete(path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
