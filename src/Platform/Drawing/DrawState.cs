namespace GirderHero.Platform;

/// <summary>
/// An engine's drawing: the enabled renderers, cameras and image effects, the frame's sort buffers and draw list,
/// the sorting layers of its settings, the sprite atlases it read and the shaders its backend could not build.
/// </summary>
internal sealed class DrawState
{
    internal readonly LiveList<Renderer> renderers = new(512);
    internal readonly List<Camera> cameras = new(4);
    internal readonly List<ImageEffect> effects = new(4);

    // this frame's world sort: items with their (layer, order, creation) keys
    internal object[] sortItems = new object[512];
    internal ulong[] sortKeys = new ulong[512];
    internal int sortCount;

    // the last sort's input (items and keys as they came) and its sorted items: a frame whose input is the
    // same, item for item, takes the sorted items without sorting
    internal object[] lastSortInput = new object[512];
    internal ulong[] lastSortKeys = new ulong[512];
    internal object[] lastSorted = new object[512];
    internal int lastSortCount = -1;

    internal readonly DrawList list = new();

    /// <summary>
    /// Whether the drawing stage fills the list with quads. Off only for a run that shows no picture and whose
    /// list nobody reads (see <see cref="Hosting.HostOptions.BuildDrawList"/>); visibility, the UI's layout and
    /// the image effects are worked out either way.
    /// </summary>
    internal bool buildList = true;

    /// <summary>The image effect whose OnRenderImage is running (its passes are credited to it).</summary>
    internal Component? currentEffect;

    // sorting layers, back to front; "Default" has id 0
    internal string[] sortingNames = { "Default" };
    internal int[] sortingIds = { 0 };
    internal int sortingDefaultIndex;
    /// <summary>Unknown sorting layer names already warned about.</summary>
    internal readonly HashSet<string> warnedSortingLayers = new();

    /// <summary>Sprite atlases read by this engine (null: the file does not exist), for the assets folder <see cref="atlasRoot"/>.</summary>
    internal readonly Dictionary<string, SpriteLoader.Atlas?> atlases = new();
    internal string? atlasRoot;

    /// <summary>Shaders the backend failed to build: they draw nothing.</summary>
    internal readonly HashSet<Shader> unsupportedShaders = new();

    /// <summary>What a renderer without a material of its own is drawn with.</summary>
    internal readonly Material defaultMaterial = new(Shader.Find("Sprites/Default"));
}
