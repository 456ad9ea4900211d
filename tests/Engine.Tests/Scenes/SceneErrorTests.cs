/*
 * Checks that a faulty scene or prefab file stops the load with a SceneLoadException that says
 * where the fault is: file, object path, component and field, or the line for malformed JSON. Each
 * test writes a file with one planted fault, loads it and compares the exception's parts or
 * message. The second half of the contract is that a failed load leaves nothing behind, so the
 * files with object faults mostly put a valid object first and then expect no trace of it.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Scenes;

public class SceneErrorTests : SceneTest
{
    /// <summary>
    /// TYPE and FIELDS are replaced by each case. Replace is case-sensitive, so the lower-case keys
    /// "type" and "fields" stay as they are. The valid object Ok comes first, so there is something
    /// to undo when Box fails, and it also serves as a good reference target.
    /// </summary>
    private const string Template = """
    {
      "objects": [
        { "name": "Ok", "components": [ { "type": "Probe", "fields": { "speed": 1 } } ] },
        { "name": "Level", "children": [
          { "name": "Box", "components": [ { "type": "TYPE", "fields": { FIELDS } } ] }
        ] }
      ]
    }
    """;

    /// <summary>
    /// The columns are the component type, its fields as JSON, then the expected component, field
    /// and a piece of the problem text. A null field means the component itself was refused before
    /// its fields mattered. Nested values are named by a path with zero-based indexes: in [1, "x"]
    /// the second entry is at fault, giving link.numbers[1].
    /// </summary>
    [Theory]
    [InlineData("Nope", "", "Nope", null, "unknown type Nope")]
    [InlineData("Collider2D", "", "Collider2D", null, "abstract")]
    [InlineData("Probe", "\"speeed\": 1", "Probe", "speeed", "Probe has no field or settable property \"speeed\"")]
    [InlineData("Probe", "\"updates\": 1", "Probe", "updates", "no field")]                   // private runtime state is not authored
    [InlineData("Probe", "\"speed\": \"fast\"", "Probe", "speed", "expected a number, found the string \"fast\"")]
    [InlineData("Probe", "\"count\": 1.5", "Probe", "count", "not a whole number")]
    [InlineData("Probe", "\"flag\": 1", "Probe", "flag", "expected true or false")]
    [InlineData("Probe", "\"kind\": \"Weird\"", "Probe", "kind", "\"Weird\" is not a ProbeKind value")]
    [InlineData("Probe", "\"direction\": [1, 2, 3]", "Probe", "direction", "found 3 numbers")]
    [InlineData("Probe", "\"tint\": \"red\"", "Probe", "tint", "not a colour")]
    [InlineData("Probe", "\"mask\": [\"Ground\", \"Lava\"]", "Probe", "mask", "unknown layer \"Lava\"")]
    [InlineData("Probe", "\"link\": { \"numbers\": [1, \"x\"] }", "Probe", "link.numbers[1]", "expected a number")]
    [InlineData("Probe", "\"target\": \"Level/Nowhere\"", "Probe", "target", "dangling reference \"Level/Nowhere\": no object at that path")]
    [InlineData("Probe", "\"target\": \"@ghost\"", "Probe", "target", "no object or component has the id \"ghost\"")]
    [InlineData("Probe", "\"other\": \"Level\"", "Probe", "other", "\"Level\" has no Probe")]
    [InlineData("Probe", "\"others\": [\"Ok\", \"Level#Probe\"]", "Probe", "others[1]", "\"Level\" has no Probe")]
    [InlineData("Probe", "\"anchor\": 3", "Probe", "anchor", "expected a reference")]
    [InlineData("Probe", "\"target\": { \"prefab\": \"resources/Missing\" }", "Probe", "target", "there is no prefab \"resources/Missing\"")]
    public void A_bad_value_stops_the_load_naming_file_object_component_and_field(string type, string fields, string component, string field, string problem)
    {
        // Belongs to the scene already open, and must still be there and active after the failed
        // load.
        var before = new GameObject("Before");
        var file = Write("scenes/bad.scene.json", Template.Replace("TYPE", type).Replace("FIELDS", fields));

        var e = Assert.Throws<SceneLoadException>(() => SceneManager.LoadSceneFile(file));

        Assert.Equal("scenes/bad.scene.json", e.file);
        Assert.Equal("Level/Box", e.objectPath);
        Assert.Equal(component, e.component);
        Assert.Equal(field, e.field);
        Assert.Contains(problem, e.problem);
        // Builds the expected start of the message. For the misspelt field it is:
        // scenes/bad.scene.json: object "Level/Box", component Probe, field speeed: and for an
        // unknown type the field part is left out.
        Assert.StartsWith($"scenes/bad.scene.json: object \"Level/Box\", component {component}{(field != null ? ", field " + field : "")}: ", e.Message);
        // nothing of the file is left and nothing woke; the scene that was there stays
        Assert.Empty(Probe.log);
        Assert.Equal(new[] { before }, Engine.AllObjects);
        // The name of the active scene on a fresh engine, so the failed load did not switch
        // scenes.
        Assert.Equal("Untitled", SceneManager.GetActiveScene().name);
        Assert.True(before.activeInHierarchy);
    }

    /// <summary>
    /// Here the object itself is at fault, so the expected path is what matters. A fault in a child
    /// gives A/B; an instance is called by its own name if it has one (P) and by the prefab's
    /// otherwise (Crate); a bad override path is appended to the instance, giving Crate/Lid/Knob.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"A\", \"tag\": \"Pirate\" }", "A", "unknown tag \"Pirate\"")]
    [InlineData("{ \"name\": \"A\", \"layer\": \"Lava\" }", "A", "unknown layer \"Lava\"")]
    [InlineData("{ \"name\": \"A\", \"colour\": 1 }", "A", "unknown key \"colour\"")]
    [InlineData("{ \"name\": \"A\", \"children\": [ { \"name\": \"B\", \"position\": \"up\" } ] }", "A/B", "expected [x, y] or [x, y, z]")]
    [InlineData("{ \"name\": \"A\", \"id\": \"x\", \"children\": [ { \"name\": \"B\", \"id\": \"x\" } ] }", "A/B", "the id \"x\" is used twice")]
    [InlineData("{ \"prefab\": \"resources/Nothing\", \"name\": \"P\" }", "P", "there is no prefab \"resources/Nothing\"")]
    [InlineData("{ \"prefab\": \"resources/Crate\", \"overrides\": [ { \"path\": \"Lid/Knob\" } ] }", "Crate/Lid/Knob", "has no object \"Lid/Knob\"")]
    [InlineData("{ \"prefab\": \"resources/Crate\", \"components\": [ { \"type\": \"Spinner\" } ] }", "Crate", "no Spinner to override")]
    public void A_bad_object_stops_the_load_naming_file_and_object(string obj, string path, string problem)
    {
        // Has a Lid without a Knob and carries no components, which is what makes the two Crate
        // cases fail.
        Write("resources/Crate.prefab.json", """{ "name": "Crate", "children": [ { "name": "Lid" } ] }""");
        // With two dollar signs only the doubled braces insert a value, so the single JSON braces
        // stay literal.
        var file = Write("scenes/bad.scene.json", $$"""{ "objects": [ { "name": "First" }, {{obj}} ] }""");

        var e = Assert.Throws<SceneLoadException>(() => SceneManager.LoadSceneFile(file));

        Assert.Equal(("scenes/bad.scene.json", path), (e.file, e.objectPath));
        Assert.Contains(problem, e.Message);
        Assert.Empty(Engine.AllObjects);
    }

    [Fact]
    public void Malformed_json_names_the_file_and_the_line()
    {
        var file = Write("scenes/broken.scene.json", "{\n  \"objects\": [\n    { \"name\": \"A\" }\n    { \"name\": \"B\" }\n  ]\n}\n");

        var e = Assert.Throws<SceneLoadException>(() => SceneManager.LoadSceneFile(file));

        Assert.Equal(4, e.line);
        Assert.StartsWith("scenes/broken.scene.json:4: malformed JSON", e.Message);
        Assert.Empty(Engine.AllObjects);
    }

    [Fact]
    public void An_error_inside_a_prefab_names_the_prefab_file()
    {
        // The fault is a boolean where speed needs a number. The message must lead to this file,
        // not to the scene that uses the prefab.
        Write("resources/Bad.prefab.json", """{ "name": "Bad", "components": [ { "type": "Probe", "fields": { "speed": true } } ] }""");
        var file = Write("scenes/s.scene.json", """{ "objects": [ { "name": "Keep" }, { "prefab": "resources/Bad" } ] }""");

        var e = Assert.Throws<SceneLoadException>(() => SceneManager.LoadSceneFile(file));

        Assert.StartsWith("resources/Bad.prefab.json: object \"Bad\", component Probe, field speed: expected a number", e.Message);
        // Keep was valid and came before the instance, but goes with the rest of the failed load.
        Assert.Empty(Engine.AllObjects);
    }

    [Fact]
    public void Ambiguous_short_type_names_must_carry_their_namespace()
    {
        // The short name fits a type in two namespaces, and the message must list both so that the
        // writer of the file can choose.
        var file = Write("scenes/s.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "Twin" } ] } ] }""");

        var e = Assert.Throws<SceneLoadException>(() => SceneManager.LoadSceneFile(file));
        Assert.Contains("the type name Twin is ambiguous", e.Message);
        Assert.Contains("GirderHero.Tests.Scenes.Left.Twin", e.Message);
        Assert.Contains("GirderHero.Tests.Scenes.Right.Twin", e.Message);

        // Overwrites the same path, so file now leads to the corrected text and the second load
        // must read it afresh.
        Write("scenes/s.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "GirderHero.Tests.Scenes.Right.Twin" } ] } ] }""");
        SceneManager.LoadSceneFile(file);
        Assert.NotNull(GameObject.Find("A").GetComponent<Right.Twin>());
        // Shows that the full name picked exactly one of the two types.
        Assert.Null(GameObject.Find("A").GetComponent<Left.Twin>());
    }
}
