/*
 * Feeds textures and sprites to Assets: once Register has run, a load by path comes back here. A
 * sprite path is split at its first '#'; the left part names an atlas, parsed on first use and
 * kept in the engine's drawing state, and the right part picks a sprite from it. Parsing loads the
 * atlas's texture through Assets, so the texture loader has to be registered too. A missing file
 * or sprite name gives null, while a malformed atlas throws with its file named.
 */
using System.Text.Json;

namespace GirderHero.Platform;

/// <summary>
/// Reads textures ("PATH" → PATH.png) and sprites: "sprites/NAME#SPRITE" from the atlas
/// sprites/NAME.atlas.json, or a lone PNG as one sprite (pivot at its centre, 32 pixels per unit).
/// </summary>
internal static class SpriteLoader
{
    internal sealed class Atlas
    {
        public required Texture2D texture;
        public float pixelsPerUnit;
        public required Dictionary<string, Sprite> sprites;
    }

    internal static void Register()
    {
        Assets.RegisterLoader<Texture2D>(LoadTexture, ".png");
        Assets.RegisterLoader<Sprite>(LoadSprite);
    }

    private static Texture2D? LoadTexture(string assetPath)
    {
        string file = Assets.FullPath(assetPath, ".png");
        if (!File.Exists(file)) return null;
        return Texture2D.FromPngFile(file, assetPath);
    }

    private static Sprite? LoadSprite(string assetPath)
    {
        // "sprites/hero#run" has its '#' at 12, giving the atlas "sprites/hero" and the sprite
        // "run"; a second '#' would stay in the sprite's name.
        int hash = assetPath.IndexOf('#');
        if (hash < 0)
        {
            // a lone picture, or an atlas asked for as a whole
            var tex = Assets.Load<Texture2D>(assetPath);
            if (tex == null) return null;
            return new Sprite(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), 32, default, tex.name) { path = assetPath };
        }
        var atlas = LoadAtlas(assetPath[..hash]);
        if (atlas == null) return null;
        return atlas.sprites.TryGetValue(assetPath[(hash + 1)..], out var s) ? s : null;
    }

    private static Atlas? LoadAtlas(string atlasPath)
    {
        // the engine's own atlases (its sprites are the ones its assets hold), read again for a new assets folder
        var d = Engine.State.drawing;
        var atlases = d.atlases;
        // Paths are relative to the assets root, so a new root empties the cache, remembered
        // misses included.
        if (d.atlasRoot != Assets.root) { atlases.Clear(); d.atlasRoot = Assets.root; }
        if (atlases.TryGetValue(atlasPath, out var cached)) return cached;
        string file = Assets.FullPath(atlasPath, ".atlas.json");
        // The null is kept as well, so a missing atlas is looked for on disk once per root. One
        // that fails to parse is not stored and is read again at the next request.
        if (!File.Exists(file)) { atlases[atlasPath] = null; return null; }
        Atlas atlas;
        try { atlas = ParseAtlas(file, atlasPath); }
        catch (Exception e) when (e is JsonException or InvalidDataException or KeyNotFoundException or InvalidOperationException or FormatException or IOException)
        {
            throw new InvalidDataException($"{file}: {e.Message}", e);
        }
        atlases[atlasPath] = atlas;
        return atlas;
    }

    private static Atlas ParseAtlas(string file, string atlasPath)
    {
        using var doc = JsonDocument.Parse(BoundedFile.ReadText(file), Assets.JsonDocOptions);
        var root = DataObject.Of(doc.RootElement, "the atlas", "texture", "pixelsPerUnit", "sprites");
        string texName = root.String("texture");
        string dir = atlasPath.Contains('/') ? atlasPath[..atlasPath.LastIndexOf('/')] : "";
        // Folder and extension of the named texture are dropped and the atlas's own folder put in
        // front: "hero.png" in "sprites/hero" loads "sprites/hero".
        string texPath = (dir.Length > 0 ? dir + "/" : "") + System.IO.Path.GetFileNameWithoutExtension(texName);
        var tex = Assets.Load<Texture2D>(texPath) ?? throw new InvalidDataException($"texture \"{texName}\" not found");
        float ppu = root.Float("pixelsPerUnit", 32, 0.01f, 100_000);
        var atlas = new Atlas { texture = tex, pixelsPerUnit = ppu, sprites = new Dictionary<string, Sprite>() };
        foreach (var entry in root.Members("sprites", nonEmpty: true))
        {
            var v = DataObject.Of(entry.Value, $"sprite \"{entry.Name}\"", "rect", "pivot", "border");
            var r = v.Floats("rect", 4, 0, 65536);
            // The rect is x, y, width, height and may touch the edge: in a texture 64 wide, x 48
            // with width 16 passes and x 49 fails.
            if (r[2] <= 0 || r[3] <= 0 || r[0] + r[2] > tex.width || r[1] + r[3] > tex.height)
                throw new InvalidDataException($"rect of sprite \"{entry.Name}\" lies outside the {tex.width}x{tex.height} texture");
            // The pivot is a fraction of the sprite's size and may lie outside it; left out, it is
            // the centre.
            var pivot = v.Has("pivot") ? v.Floats("pivot", 2, -100, 100) : new[] { 0.5f, 0.5f };
            var border = v.Has("border") ? v.Floats("border", 4, 0, 65536) : new float[4];
            atlas.sprites[entry.Name] = new Sprite(tex, new Rect(r[0], r[1], r[2], r[3]), new Vector2(pivot[0], pivot[1]), ppu,
                new Vector4(border[0], border[1], border[2], border[3]), entry.Name) { path = atlasPath + "#" + entry.Name };
        }
        return atlas;
    }

    /// <summary>Every sprite of an atlas, in file order ("sprites/hero" → its sprites).</summary>
    internal static IReadOnlyCollection<Sprite>? SpritesOf(string atlasPath) => LoadAtlas(atlasPath)?.sprites.Values;
}
