/*
 * Walks the asset folder and loads each file whose extension has a loader, collecting failures so
 * that one run lists them all. An atlas is checked through its entries: SpriteAtlasEntries reads
 * their names from the JSON, and each must load as a sprite.
 */
using GirderHero.Platform;
using GirderHero.Tests.Core;

namespace GirderHero.Tests.Scenes;

/// <summary>The game's own data files pass the strict readers, so a generator change that writes a wrong field shows here.</summary>
public class GameDataFilesTests : EngineTest
{
    [Fact]
    public void Every_picture_clip_skeleton_state_machine_font_and_atlas_of_the_game_loads()
    {
        var kinds = new (string extension, Func<string, object> load)[]
        {
            (".png", p => Assets.Load<Texture2D>(p)),
            (".anim.json", p => Assets.Load<AnimationClip>(p)),
            (".skeleton.json", p => Assets.Load<SkeletonData>(p)),
            (".controller.json", p => Assets.Load<RuntimeAnimatorController>(p)),
            (".font.json", p => Assets.Load<Font>(p)),
            (".atlas.json", p => Assets.Load<Sprite>(p)), // the atlas as a whole is its picture; its entries load below
        };
        var problems = new List<string>();
        int loaded = 0;
        // A fixed ordinal order keeps the list of problems the same from run to run, whatever
        // order the file system gives.
        foreach (var file in Directory.EnumerateFiles(Assets.root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(Assets.root, file).Replace('\\', '/');
            foreach (var (extension, load) in kinds)
            {
                if (!relative.EndsWith(extension, StringComparison.Ordinal)) continue;
                // Loaders take the path without its extension, so "a/b.font.json" is asked for as
                // "a/b".
                string path = relative[..^extension.Length];
                try
                {
                    if (extension == ".atlas.json")
                        foreach (var s in SpriteAtlasEntries(path)) { if (Assets.Load<Sprite>(s) == null) problems.Add($"{relative}: no sprite {s}"); }
                    else if (load(path) == null) problems.Add($"{relative}: not found by its loader");
                    // Reached whenever nothing was thrown, so a file whose loader returned null
                    // counts here and is also listed as a problem.
                    loaded++;
                }
                catch (Exception e) { problems.Add($"{relative}: {e.Message}"); }
                break;
            }
        }
        // Without this, an empty or wrong root would give no problems and the test would pass.
        Assert.True(loaded > 50, $"only {loaded} files were loaded: the walk is not reaching the assets");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static IEnumerable<string> SpriteAtlasEntries(string atlasPath)
    {
        // Runs only once the caller's loop begins, inside its try, so a malformed atlas becomes a
        // listed problem too.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Assets.FullPath(atlasPath, ".atlas.json")), Assets.JsonDocOptions);
        foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateObject()) yield return atlasPath + "#" + s.Name;
    }
}
