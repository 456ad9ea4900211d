/*
 * Checks how SceneManager changes scenes: at once, over several frames, and when the wanted scene
 * is missing or broken. The tests write small scenes under names from the build list, ask for a
 * load, advance frames and then look at the active scene, the surviving objects and the logged
 * errors. An asynchronous load leaves the old scene running until it is activated, and a failed
 * one leaves it in place. The last two tests check the real settings and the real sample scene.
 */
using System.Collections;
using GirderHero.Platform;

namespace GirderHero.Tests.Scenes;

public class SceneManagerTests : SceneTest
{
    /// <summary>
    /// Writes only the scenes of build indexes 0 and 1. The other entries of the build list stay
    /// without a file, which the test of missing scenes depends on for index 3.
    /// </summary>
    private void WriteBuildScenes()
    {
        Write("scenes/menu.scene.json", """
        { "objects": [ { "name": "Menu", "components": [ { "type": "Probe", "fields": { "label": "menu" } } ] } ] }
        """);
        Write("scenes/level1.scene.json", """
        { "objects": [ { "name": "Level", "components": [ { "type": "Probe", "fields": { "speed": 1, "target": "Level/Floor" } } ],
                         "children": [ { "name": "Floor" } ] } ] }
        """);
    }

    /// <summary>Lives across loads and waits for a load operation in a timed sequence.</summary>
    private class Waiter : Behaviour
    {
        public AsyncOperation op;
        /// <summary>
        /// Stays at -1 until the wait is over, so it shows both whether and in which frame the
        /// coroutine went on.
        /// </summary>
        public int resumedAtFrame = -1;

        /// <summary>
        /// Reads op when it reaches the yield, so op must be assigned before the coroutine is
        /// started.
        /// </summary>
        public IEnumerator WaitFor()
        {
            yield return op;
            resumedAtFrame = Time.frameCount;
        }
    }

    private sealed class Dies : Behaviour
    {
        /// <summary>
        /// Static, so the number can still be read once the component is gone; the test sets it to
        /// 0 before use.
        /// </summary>
        public static int deaths;
        protected override void OnDestroy() => deaths++;
    }

    [Fact]
    public void An_async_load_climbs_to_0_9_waits_for_activation_then_replaces_the_scene_keeping_persistent_objects()
    {
        WriteBuildScenes();
        // The synchronous load takes effect within the call: the scene is checked without
        // advancing a frame.
        SceneManager.LoadScene(0);
        Assert.Equal(("menu", 0), (SceneManager.GetActiveScene().name, SceneManager.GetActiveScene().buildIndex));
        var menu = GameObject.Find("Menu");
        Dies.deaths = 0;
        menu.AddComponent<Dies>();
        var keeper = new GameObject("Keeper");
        var waiter = keeper.AddComponent<Waiter>();
        // Moves the keeper into the persistent scene, so it and its waiting coroutine outlive the
        // load.
        EngineObject.DontDestroyOnLoad(keeper);
        var loaded = new List<(string, int)>();
        // Counts the Level objects at the moment of the call; the expected 1 proves that the event
        // comes after the new scene's objects exist.
        SceneManager.sceneLoaded += (s, _) => loaded.Add((s.name, Engine.AllObjects.Count(g => g.name == "Level")));

        var op = SceneManager.LoadSceneAsync(1);
        // Set before the first frame runs; otherwise the load would activate by itself and replace
        // the menu.
        op.allowSceneActivation = false;
        waiter.op = op;
        waiter.StartCoroutine(waiter.WaitFor());
        var progress = new List<float>();
        for (int i = 0; i < 8; i++) { Frames(1); progress.Add(op.progress); }

        // The third frame reaches 0.9, and the remaining five must stay there, since the last step
        // belongs to activation.
        Assert.Equal(0.9f, progress[2], 3);
        Assert.All(progress.Skip(3), p => Assert.Equal(0.9f, p, 3));
        Assert.True(progress[0] > 0 && progress[0] < progress[1] && progress[1] < progress[2]);
        Assert.False(op.isDone);
        Assert.True(menu != null && menu.activeInHierarchy);
        Assert.Equal("menu", SceneManager.GetActiveScene().name);
        Assert.Equal(-1, waiter.resumedAtFrame);
        Assert.Empty(loaded);

        op.allowSceneActivation = true;
        // One frame is enough to activate the scene, finish the operation and resume the waiter,
        // which is why the resumed frame must equal the current one.
        Frames(1);

        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(("level1", 1), (SceneManager.GetActiveScene().name, SceneManager.GetActiveScene().buildIndex));
        Assert.True(menu == null);
        Assert.Equal(1, Dies.deaths);
        Assert.Null(GameObject.Find("Menu"));
        Assert.True(keeper != null && keeper.activeInHierarchy);
        Assert.Same(Engine.PersistentScene, keeper.Scene);
        var level = GameObject.Find("Level");
        Assert.Same(GameObject.Find("Level/Floor"), level.GetComponent<Probe>().target);
        Assert.Equal(new[] { ("level1", 1) }, loaded);
        Assert.Equal(Time.frameCount, waiter.resumedAtFrame);
        Assert.Equal(new[] { "Menu.Awake speed=0 target=none other=none", "Level.Awake speed=1 target=Floor other=none" }, Probe.log);
        // Sorted by name, this is the full list of what is left: the new scene's two objects and
        // the keeper, with nothing of the menu.
        Assert.Equal(new[] { "Floor", "Keeper", "Level" }, Engine.AllObjects.Select(g => g.name).Order());
    }

    [Fact]
    public void Loads_asked_for_together_run_one_after_the_other()
    {
        WriteBuildScenes();
        // Both are requested before any frame runs. After four frames only the first is done, and
        // the second needs four more, so the loads queue up and do not share frames.
        var first = SceneManager.LoadSceneAsync(1);
        var second = SceneManager.LoadSceneAsync("menu");
        Frames(4);
        Assert.True(first.isDone);
        Assert.False(second.isDone);
        Assert.Equal("level1", SceneManager.GetActiveScene().name);
        Frames(4);
        Assert.True(second.isDone);
        // A scene loaded by name still gets its build index.
        Assert.Equal(("menu", 0), (SceneManager.GetActiveScene().name, SceneManager.GetActiveScene().buildIndex));
    }

    /// <summary>
    /// -1 and 7 lie just outside the range 0 to 6, while 3 is within it but has no file, so it gets
    /// a different message.
    /// </summary>
    [Theory]
    [InlineData(-1, "build index -1 is not in the build (0 to 6 in settings.json)")]
    [InlineData(7, "build index 7 is not in the build (0 to 6 in settings.json)")]
    [InlineData(3, "the scene of build index 3 (scenes/level3.scene.json) does not exist")]
    public void A_missing_build_index_logs_an_error_and_changes_nothing(int index, string message)
    {
        WriteBuildScenes();
        SceneManager.LoadScene(0);
        var scene = SceneManager.GetActiveScene();
        var objects = Engine.AllObjects.ToArray();

        SceneManager.LoadScene(index);
        var op = SceneManager.LoadSceneAsync(index);
        Frames(5);

        // A refused load still counts as done, so code waiting for the operation does not hang.
        Assert.True(op.isDone);
        Assert.Same(scene, SceneManager.GetActiveScene());
        Assert.Equal(objects, Engine.AllObjects);
        Assert.All(objects, o => Assert.True(o.activeInHierarchy));
        Assert.Equal(new[] { "LoadScene: " + message, "LoadSceneAsync: " + message }, Errors());
    }

    [Fact]
    public void A_broken_scene_file_in_an_async_load_is_reported_and_the_game_stays()
    {
        WriteBuildScenes();
        SceneManager.LoadScene(0);
        // Replaces the good level1 with one whose reference leads nowhere. The file is found, so
        // the fault only shows while the scene is being built, and the menu must survive that.
        Write("scenes/level1.scene.json", """{ "objects": [ { "name": "L", "components": [ { "type": "Probe", "fields": { "target": "Nowhere" } } ] } ] }""");
        var op = SceneManager.LoadSceneAsync(1);
        Frames(6);
        Assert.True(op.isDone);
        Assert.Equal("menu", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("Menu"));
        Assert.Null(GameObject.Find("L"));
        Assert.Equal(new[] { "scenes/level1.scene.json: object \"L\", component Probe, field target: dangling reference \"Nowhere\": no object at that path" }, Errors());
    }

    [Fact]
    public void The_build_list_comes_from_the_settings()
    {
        // The fixture loads a copy of the real settings.json, so this number and the names below
        // change with that file. Entries are written without .scene.json.
        Assert.Equal(7, SceneManager.sceneCountInBuildSettings);
        Assert.Equal("scenes/menu", ProjectSettings.scenes[0]);
        Assert.Equal("scenes/levelselect", ProjectSettings.scenes[^1]);
    }

    [Fact]
    public void The_sample_scene_loads_with_engine_types_only_and_moves()
    {
        Assets.root = realRoot;
        var scene = SceneManager.LoadSceneFile(Path.Combine(realRoot, "scenes", "sample.scene.json"));
        Assert.Equal("sample", scene.name);
        Assert.Equal("MainCamera", GameObject.Find("Main Camera").tag);
        Assert.Same(GameObject.Find("Main Camera").GetComponent<Camera>(), Camera.main);
        Assert.Equal("idle_0", GameObject.Find("Spinners/Slow").GetComponent<SpriteRenderer>().spriteName);
        Assert.Equal("blue_side_0", GameObject.Find("Marker/Tip").GetComponent<SpriteRenderer>().spriteName);
        var fast = GameObject.Find("Spinners/Fast");
        Assert.Same(GameObject.Find("Spinners/Slow").transform, fast.GetComponent<Spinner>().pivot);
        var marker = GameObject.Find("Marker");
        Assert.Equal(-90, marker.GetComponent<Spinner>().degreesPerSecond);
        Assert.Equal(new Vector3(0, 1, 0), marker.transform.Find("Tip").localPosition);
        var before = fast.transform.position;
        // Thirty frames amount to half a second here: the marker turns at -90 degrees per second
        // and must end at -45. Fast moves because it has Slow as its pivot.
        Frames(30);
        Assert.NotEqual(before, fast.transform.position);
        // The angle is expected as -45 and not as 315, so it is not wrapped into the range 0 to
        // 360.
        Assert.Equal(-45, marker.transform.localEulerAngles.z, 2);
        Assert.Empty(Errors());
    }
}
