/*
 * Checks how Resources turns files under the scratch resources folder into templates and assets,
 * and how it answers when a file is missing or broken. Tests write their files first, load them by
 * a path without folder prefix or extension, and then look at the result, at Probe.log and at the
 * logged errors. A loaded prefab stays outside the scene and never wakes; Instantiate makes the
 * copies that do. The last test points Assets.root at the real assets instead of the scratch
 * folder.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Scenes;

public class ResourcesTests : SceneTest
{
    /// <summary>
    /// Root and Label refer to each other, so a copy has to re-point references in both directions.
    /// Paths inside a prefab begin with the root's own name, "#Probe" picks a component on the
    /// object, and the note is an asset path without its extension.
    /// </summary>
    private void WriteScorePrefab() => Write("resources/Score.prefab.json", """
    {
      "name": "Score", "tag": "Finish",
      "components": [ { "type": "Probe", "fields": { "speed": 2, "anchor": "Score/Label", "note": "resources/Notes/a" } } ],
      "children": [ { "name": "Label", "components": [ { "type": "Probe", "fields": { "other": "Score#Probe" } } ] } ]
    }
    """);

    [Fact]
    public void A_prefab_loads_as_a_template_that_never_runs_and_Instantiate_makes_live_copies()
    {
        WriteScorePrefab();
        // Must exist before the prefab is loaded, because the note is already bound on the
        // template.
        Write("resources/Notes/a.txt", "first");

        var template = Resources.Load<GameObject>("Score");

        Assert.NotNull(template);
        Assert.Equal("Score", template.name);
        Assert.Empty(Probe.log);                                    // never awakened
        Assert.DoesNotContain(template, Engine.AllObjects);         // not one of the scene's objects
        Assert.Null(GameObject.Find("Score"));
        Assert.Null(EngineObject.FindObjectOfType<Probe>(includeInactive: true));
        Assert.Same(template, Resources.Load<GameObject>("Score"));  // loaded once
        // Asking for a component type returns the one on the cached template's root, not a second
        // load.
        Assert.Same(template.GetComponent<Probe>(), Resources.Load<Probe>("Score"));
        Assert.Equal("first", template.GetComponent<Probe>().note.text);

        var a = EngineObject.Instantiate(template, new Vector3(3, 4, 0), Quaternion.identity);
        // Copies through the component, so b is a Probe, yet Label comes along with it as it does
        // for a.
        var b = EngineObject.Instantiate(Resources.Load<Probe>("Score"));

        Assert.Equal("Score(Clone)", a.name);
        Assert.True(a.activeInHierarchy);
        Assert.Equal(new Vector3(3, 4, 0), a.transform.position);
        var pa = a.GetComponent<Probe>();
        Assert.Same(a.transform.Find("Label"), pa.anchor);
        Assert.Same(pa, a.transform.Find("Label").GetComponent<Probe>().other);
        Assert.Same(template.GetComponent<Probe>().note, pa.note);  // assets are shared
        Assert.Equal("Score(Clone)", b.name);
        // Two copies with two Probes each, on the root and on Label, make 4 lines; the template
        // adds none.
        Assert.Equal(4, Probe.log.Count);
        Frames(2);
        Assert.Equal(0, template.GetComponent<Probe>().Updates);
        Assert.Equal(2, pa.Updates);

        // templates outlive scene loads
        Write("scenes/other.scene.json", """{ "objects": [ { "name": "X" } ] }""");
        SceneManager.LoadSceneFile(Path.Combine(root, "scenes/other.scene.json"));
        // a still holds a C# reference, so this relies on the engine's own == reporting a
        // destroyed object as null. A plain reference check would not see the destruction.
        Assert.True(a == null);
        Assert.True(template != null);
        Assert.Same(template, Resources.Load<GameObject>("Score"));
    }

    [Fact]
    public void Missing_or_broken_resources_give_null_and_broken_ones_are_reported()
    {
        Write("resources/Broken.prefab.json", """{ "name": "Broken", "components": [ { "type": "Nope" } ] }""");

        Assert.Null(Resources.Load<GameObject>("Nothing"));
        Assert.Null(Resources.Load("Nothing"));
        Assert.Null(Resources.Load<Note>("Nothing"));
        // Checked before the broken prefab is loaded: a name with no file is an ordinary null
        // answer and logs nothing.
        Assert.Empty(Errors());
        Assert.Null(Resources.Load<GameObject>("Broken"));
        Assert.Equal(new[] { "resources/Broken.prefab.json: object \"Broken\", component Nope: unknown type Nope" }, Errors());
        // The failed load must leave no half-built objects in the scene.
        Assert.Empty(Engine.AllObjects);
    }

    [Fact]
    public void Assets_and_prefabs_load_by_folder_in_path_order_and_untyped_by_name()
    {
        WriteScorePrefab();
        // Written out of order on purpose of the check: b comes before a, and c lies in a
        // subfolder, so the expected A, B, C shows both the sorting and the descent into
        // subfolders. The .png is skipped because Note is loaded from .txt files.
        Write("resources/FadeScene/Masks/b.txt", "B");
        Write("resources/FadeScene/Masks/a.txt", "A");
        Write("resources/FadeScene/Masks/more/c.txt", "C");
        Write("resources/FadeScene/Masks/ignored.png", "not a note");
        Write("resources/Group/Two.prefab.json", """{ "name": "Two" }""");
        Write("resources/Group/One.prefab.json", """{ "name": "One" }""");

        Assert.Equal(new[] { "A", "B", "C" }, Resources.LoadAll<Note>("FadeScene/Masks").Select(n => n.text));
        Assert.Equal(new[] { "One", "Two" }, Resources.LoadAll<GameObject>("Group").Select(g => g.name));
        Assert.Empty(Resources.LoadAll<Note>("NoSuchFolder"));
        // Without a type argument the kind follows from the file found: a .txt gives a Note, a
        // .prefab.json gives the template object.
        Assert.Equal("A", Assert.IsType<Note>(Resources.Load("FadeScene/Masks/a")).text);
        Assert.Same(Resources.Load<GameObject>("Score"), Resources.Load("Score"));
    }

    [Fact]
    public void Prefabs_nest_and_a_prefab_that_contains_itself_is_an_error()
    {
        // The count of 1 is the prefab's own value. Front overrides it with 2 and Back keeps it,
        // hence the expected 2, 1.
        Write("resources/Wheel.prefab.json", """{ "name": "Wheel", "components": [ { "type": "Probe", "fields": { "count": 1 } } ] }""");
        Write("resources/Cart.prefab.json", """
        { "name": "Cart", "children": [
            { "prefab": "resources/Wheel", "name": "Front", "components": [ { "type": "Probe", "fields": { "count": 2 } } ] },
            { "prefab": "resources/Wheel", "name": "Back" } ],
          "components": [ { "type": "Probe", "fields": { "others": ["Cart/Front", "Cart/Back"] } } ] }
        """);
        // Names itself as a child, which would nest without end; the load must stop with an error
        // and give null.
        Write("resources/Loop.prefab.json", """{ "name": "Loop", "children": [ { "prefab": "resources/Loop" } ] }""");

        var cart = EngineObject.Instantiate(Resources.Load<GameObject>("Cart"));

        // The file lists object paths, but the field is an array of Probe, so each path resolves
        // to the Probe on that object. After copying they must be the copy's own wheels.
        var others = cart.GetComponent<Probe>().others;
        Assert.Equal(new[] { cart.transform.Find("Front"), cart.transform.Find("Back") }, others.Select(o => o.transform));
        Assert.Equal(new[] { 2, 1 }, others.Select(o => o.count));
        Assert.Null(Resources.Load<GameObject>("Loop"));
        Assert.Contains("resources/Loop.prefab.json: the prefab contains an instance of itself", Errors());
    }

    [Fact]
    public void The_wipe_masks_load_as_textures_by_folder()
    {
        // Uses the real images rather than scratch files; the fixture's Dispose sets the root
        // again afterwards.
        Assets.root = realRoot;
        var masks = Resources.LoadAll<Texture2D>("FadeScene/Masks");
        // The expected number is read from disk, so masks can be added without touching the test.
        // GetFiles looks at this one folder only, so the masks must lie directly in it.
        Assert.Equal(Directory.GetFiles(Path.Combine(realRoot, "resources", "FadeScene", "Masks"), "*.png").Length, masks.Length);
        // Needed because the checks on all elements below would also pass for an empty array.
        Assert.True(masks.Length > 0);
        Assert.All(masks, m => Assert.True(m.width > 0 && m.height > 0));
        Assert.Equal(masks.Select(m => m.name).Order(StringComparer.Ordinal), masks.Select(m => m.name));
        Assert.Same(masks[0], Resources.Load<Texture2D>("FadeScene/Masks/" + masks[0].name));
        Assert.Empty(Errors());
    }
}
