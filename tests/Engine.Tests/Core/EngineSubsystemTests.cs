/*
 * Checks that drawing, assets, project settings, scene events and stored preferences are kept
 * apart per engine. The tests set up state on their own engine, then compare it with what a second
 * thread's engine sees or with what remains after a reset. A scratch folder with its own settings
 * file acts as another asset root, so a tag or sorting layer shows which root it was read from.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Core;

/// <summary>Drawing, animation, scenes, assets and the store belong to one engine: another thread's or a reset's is apart.</summary>
public class EngineSubsystemTests : EngineTest
{
    /// <summary>
    /// The root an engine has when no test changes it; used to show that a scratch root stays on
    /// its thread and does not outlast a reset.
    /// </summary>
    private static readonly string realRoot = Assets.root;

    private static SpriteRenderer DrawnBarrel()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographicSize = 5;
        var sr = new GameObject("Barrel").AddComponent<SpriteRenderer>();
        sr.sprite = Assets.Load<Sprite>("sprites/barrels#barrel_side_0") ?? throw new InvalidOperationException("no barrel sprite");
        return sr;
    }

    /// <summary>
    /// The random name keeps parallel runs apart, and the caller deletes the folder. Back is listed
    /// one place before Default, which the first test reads as sorting value -1; the Scratch tag
    /// exists in this file and not in the real settings.
    /// </summary>
    private static string ScratchFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "gh-engine-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"),
            "{ \"tags\": [\"Untagged\", \"Scratch\"], \"layers\": { \"0\": \"Default\" }, \"sortingLayers\": [\"Back\", \"Default\"], \"scenes\": [] }");
        return dir;
    }

    [Fact]
    public void Each_threads_engine_draws_loads_and_stores_on_its_own()
    {
        var sr = DrawnBarrel();
        Frames(1);
        PlayerPrefs.SetInt("mine", 1);
        var myList = DrawList.current;
        var myTexture = Assets.Load<Texture2D>("sprites/barrels");
        Assert.Equal(1, myList.World.Length);

        string dir = ScratchFolder();
        (bool camera, int quads, bool sameList, bool sawMine, string root, bool scratchTag, int back, bool sameTexture) other = default;
        var thread = new Thread(() =>
        {
            Debug.echoToConsole = false;
            // Set first, so that the tag and sorting layer read further down on this thread come
            // from the scratch settings.
            Assets.root = dir;
            PlayerPrefs.SetInt("theirs", 2);
            Engine.Frame(1.0 / 60);
            other = (Camera.main != null, DrawList.current.World.Length, ReferenceEquals(DrawList.current, myList),
                PlayerPrefs.HasKey("mine"), Assets.root, ProjectSettings.IsTag("Scratch"), SortingLayer.GetLayerValueFromName("Back"),
                ReferenceEquals(Assets.Load<Texture2D>("sprites/barrels"), myTexture));
            // Closed here, on the thread that used the store, because the reset in Dispose acts on
            // the test's own engine.
            LocalStore.CloseCurrent();
        });
        thread.Start();
        thread.Join();
        Directory.Delete(dir, true);

        Assert.Equal((false, 0, false, false, dir, true, -1, false), other);
        Assert.Same(myList, DrawList.current);
        Assert.Same(sr, Assert.Single(myList.World.ToArray()).owner);
        Assert.Equal((realRoot, false, 1), (Assets.root, PlayerPrefs.HasKey("theirs"), PlayerPrefs.GetInt("mine")));
        Assert.False(ProjectSettings.IsTag("Scratch"));
        Assert.Same(myTexture, Assets.Load<Texture2D>("sprites/barrels"));
    }

    [Fact]
    public void A_reset_starts_drawing_scenes_assets_and_the_store_afresh()
    {
        DrawnBarrel();
        Frames(1);
        var oldList = DrawList.current;
        var oldTexture = Assets.Load<Texture2D>("sprites/barrels");
        // Marked as unsupported so that the reset shows: afterwards the same shader has to report
        // itself as supported.
        Shader.Register(Shader.ScreenTransition, supported: false);
        int heard = 0;
        SceneManager.sceneLoaded += (_, _) => heard++;
        PlayerPrefs.SetInt("kept", 3);
        string dir = ScratchFolder();
        Assets.root = dir;
        Assert.True(ProjectSettings.IsTag("Scratch"));

        Engine.Reset();

        Assert.NotSame(oldList, DrawList.current);
        Assert.Equal((0, 0, false), (DrawList.current.World.Length, Camera.allCamerasCount, Camera.main != null));
        Assert.True(Shader.Find(Shader.ScreenTransition).isSupported);
        Assert.Equal((realRoot, false, false), (Assets.root, ProjectSettings.IsTag("Scratch"), PlayerPrefs.HasKey("kept")));
        var texture = Assets.Load<Texture2D>("sprites/barrels");
        Assert.NotSame(oldTexture, texture);
        string scene = Path.Combine(dir, "empty.scene.json");
        File.WriteAllText(scene, "{ \"objects\": [] }");
        // The file is given by its full path, since the root is back at the real one. Loading it
        // would raise sceneLoaded, so heard stays 0 only if the reset dropped the handler.
        SceneManager.LoadSceneFile(scene);
        Directory.Delete(dir, true);
        Assert.Equal(0, heard);
    }

    [Fact]
    public void Pixels_decoded_once_are_copied_before_a_texture_changes_them()
    {
        var mine = Assets.Load<Texture2D>("sprites/barrels");
        var before = mine.GetPixel(0, 0);
        Texture2D theirs = null;
        var thread = new Thread(() => theirs = Assets.Load<Texture2D>("sprites/barrels"));
        thread.Start();
        thread.Join();

        Assert.NotSame(mine, theirs);
        // The new colour has to differ from the one in the image, or the last check could not tell
        // a changed texture from an unchanged one.
        theirs.SetPixel(0, 0, new Color(0.5f, 0.25f, 1f, 1f));
        Assert.Equal(before, mine.GetPixel(0, 0));
        Assert.NotEqual(before, theirs.GetPixel(0, 0));
    }
}
