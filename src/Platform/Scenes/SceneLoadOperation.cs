using System.Text.Json;

namespace GirderHero.Platform;

/// <summary>A scene load of the build that reads its file over a few frames, then activates when allowed.</summary>
internal sealed class SceneLoadOperation : AsyncOperation
{
    private const float StepPerFrame = 0.3f;
    private readonly string path, label;
    private readonly int buildIndex;
    /// <summary>The parsed file, from the first frame until activation takes it.</summary>
    private JsonDocument? doc;

    public SceneLoadOperation(string path, string label, int buildIndex)
    {
        this.path = path;
        this.label = label;
        this.buildIndex = buildIndex;
    }

    /// <summary>One frame of loading; true once the operation is over (loaded or failed).</summary>
    public bool Step()
    {
        try
        {
            if (progress < 0.9f)
            {
                doc ??= SceneBuilder.ReadDocument(path, label);
                progress = Math.Min(0.9f, progress + StepPerFrame);
                return false;
            }
            if (!allowSceneActivation) return false;
            var d = doc;
            doc = null;
            SceneManager.Activate(path, label, buildIndex, d);
        }
        catch (SceneLoadException e)
        {
            doc?.Dispose();
            doc = null;
            Debug.LogError(e.Message);
        }
        return true;
    }
}
