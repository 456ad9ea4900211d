using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Level;

/// <summary>
/// A fresh engine, an empty store and fresh run-wide values, with the game's types; level 1 loaded from the
/// real scene file by build index.
/// </summary>
public abstract class LevelTest : GameTest
{
    public override void Dispose()
    {
        DropTempAssets();
        base.Dispose();
    }

    /// <summary>Loads level 1 and runs frames until the scene-start reveal is over (0.6 real seconds).</summary>
    protected static GameManager StartLevel(int buildIndex = 1, bool waitForReveal = true)
    {
        SceneManager.LoadScene(buildIndex);
        Assert.Equal(buildIndex, SceneManager.GetActiveScene().buildIndex);
        var gm = EngineObject.FindObjectOfType<GameManager>();
        Assert.NotNull(gm);
        if (waitForReveal) Frames(40);
        return gm;
    }

    private string tempAssets;
    private string realAssets;

    /// <summary>
    /// Runs the test on a build whose five level slots all hold level 1 (a copy of the assets folder made of
    /// links, with level 1's scene file copied to level2 .. level5), so "scene 5" is the real level file.
    /// </summary>
    protected void EveryLevelIsLevel1()
    {
        var scenes = LinkedAssets();
        var level1 = Path.Combine(realAssets, "scenes", "level1" + SceneManager.SceneExtension);
        for (int i = 1; i <= 5; i++)
        {
            string copy = Path.Combine(scenes, "level" + i + SceneManager.SceneExtension);
            if (File.Exists(copy) || new FileInfo(copy).LinkTarget != null) File.Delete(copy);
            File.Copy(level1, copy);
        }
    }

    /// <summary>Runs the test on a build whose level <paramref name="level"/> has no scene file (the others are the real ones).</summary>
    protected void WithoutLevel(int level)
    {
        var scenes = LinkedAssets();
        File.Delete(Path.Combine(scenes, "level" + level + SceneManager.SceneExtension));
    }

    /// <summary>A copy of the assets folder made of links, scene by scene; the tests use it from now on. Returns its scenes folder.</summary>
    private string LinkedAssets()
    {
        realAssets = Assets.root;
        tempAssets = Path.Combine(Path.GetTempPath(), "gh-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tempAssets);
        foreach (var entry in Directory.EnumerateFileSystemEntries(realAssets))
        {
            string name = Path.GetFileName(entry), link = Path.Combine(tempAssets, name);
            if (name == "scenes") continue;
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
            else File.CreateSymbolicLink(link, entry);
        }
        var scenes = Path.Combine(tempAssets, "scenes");
        Directory.CreateDirectory(scenes);
        // the menu, the level select, the levels and the test scenes as they are
        foreach (var entry in Directory.EnumerateFileSystemEntries(Path.Combine(realAssets, "scenes")))
        {
            string link = Path.Combine(scenes, Path.GetFileName(entry));
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
            else File.CreateSymbolicLink(link, entry);
        }
        Assets.root = tempAssets;
        return scenes;
    }

    private void DropTempAssets()
    {
        if (tempAssets == null) return;
        Assets.root = realAssets;
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(tempAssets))
            {
                if (new FileInfo(entry).LinkTarget != null || File.Exists(entry)) File.Delete(entry);
                else if (new DirectoryInfo(entry).LinkTarget != null) Directory.Delete(entry, false);
                else Directory.Delete(entry, true);
            }
            Directory.Delete(tempAssets, false);
        }
        catch (IOException) { }
        tempAssets = null;
    }

    protected static Text HudText(string name) => GameObject.Find("Canvas/HUD/" + name).GetComponent<Text>();

    // ---- the dialogs ----

    /// <summary>Frames of 1/60 s that cover the 0.2-second dialog tweens.</summary>
    protected const int Fade = 12;

    protected static GameObject In(GameObject dialog, string child) => dialog.transform.Find(child).gameObject;
    protected static float Scale(GameObject go) => go.transform.localScale.x;
    protected static bool CanPause(GameManager gm) => Field<bool>(gm, "canPause");

    /// <summary>A finger on the object's screen centre for a frame, as a player taps it.</summary>
    protected static void Tap(GameObject target)
    {
        Assert.True(target != null && target.activeInHierarchy, $"{target?.name ?? "the object"} is not shown");
        var at = ControlBinding.ScreenCentre(target);
        Assert.True(at.HasValue, $"{target.name} is not on the screen");
        InputFeed.FingerDown(7, at.Value);
        Frames(1);
        InputFeed.FingerUp(7);
        Frames(1);
    }

    protected static void Tap(string path) => Tap(GameObject.Find(path));

    /// <summary>The back key for a frame.</summary>
    protected static void Back()
    {
        InputFeed.KeyDown(KeyCode.Escape);
        Frames(1);
        InputFeed.KeyUp(KeyCode.Escape);
        Frames(1);
    }

}
