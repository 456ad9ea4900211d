/*
 * Checks the static project settings and the lookups that answer from them: layers, tags, sorting
 * order, collision masks, scenes and addresses. One group of tests reads the settings already in
 * place, another feeds JSON text to LoadFromText, and the last deletes settings.json and forces a
 * fresh read. Because the settings are shared static state, a load made in a test changes what the
 * lookups return from then on. The tests therefore use those lookups to tell whether a load was
 * applied or refused.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Scenes;

public class SettingsTests : SceneTest
{
    [Fact]
    public void The_project_settings_name_layers_tags_sorting_order_and_collisions()
    {
        // Lookups never throw for something unknown: a number without a name gives an empty
        // string, and a name without a number gives -1.
        Assert.Equal(8, LayerMask.NameToLayer("Ground"));
        Assert.Equal(12, LayerMask.NameToLayer("Control"));
        Assert.Equal("Barrel", LayerMask.LayerToName(14));
        Assert.Equal("", LayerMask.LayerToName(3));
        Assert.Equal(-1, LayerMask.NameToLayer("Lava"));
        // "Lava" has no layer and must add no bit, so the mask is 256 + 1024 = 1280. Shifting by
        // its -1 would not be harmless: C# keeps the low five bits of the count, which makes 31,
        // and the top bit would be set.
        Assert.Equal((1 << 8) | (1 << 10), LayerMask.GetMask("Ground", "Ladder", "Lava"));

        // Tags match by exact text, so "DestroyBarel" with its single r is the spelling that has
        // to be listed.
        foreach (var tag in new[] { "Untagged", "Player", "Barrel", "Hammer", "DestroyBarel", "Ball", "Finish", "Wall", "Enemy", "MainCamera" })
            Assert.True(ProjectSettings.IsTag(tag), tag);
        // The comparison is case-sensitive: "Player" is a tag, "player" is not.
        Assert.False(ProjectSettings.IsTag("player"));

        var order = new[] { "Background", "Default", "Ground", "Ladder", "Item", "Enemy", "Barrel", "Player", "Foreground", "UI" };
        // The position in this list decides the layer's value, so moving an entry changes what
        // compares as lower, as Background against Player shows below.
        Assert.Equal(order, SortingLayer.layers);
        Assert.True(SortingLayer.GetLayerValueFromName("Background") < SortingLayer.GetLayerValueFromName("Player"));
        // An unknown sorting layer takes the value of "Default" instead of failing.
        Assert.Equal(SortingLayer.GetLayerValueFromName("Default"), SortingLayer.GetLayerValueFromName("Nope"));

        Assert.Equal((new Vector2(1280, 720), new Vector2(720, 1280), 32f),
            (ProjectSettings.referenceResolution, ProjectSettings.portraitReferenceResolution, ProjectSettings.pixelsPerUnit));
    }

    /// <summary>
    /// Pairs collide unless they are listed as ignored. Barrel and Enemy appear in both orders
    /// because an ignored pair has to hold whichever layer is asked about first.
    /// </summary>
    [Theory]
    [InlineData("Barrel", "Barrel", false)]
    [InlineData("Barrel", "Enemy", false)]
    [InlineData("Enemy", "Barrel", false)]
    [InlineData("Enemy", "Enemy", false)]
    [InlineData("Control", "Player", false)]
    [InlineData("Player", "UI", false)]
    [InlineData("Barrel", "Ground", true)]
    [InlineData("Player", "Ground", true)]
    [InlineData("Player", "Enemy", true)]
    [InlineData("Player", "Ladder", true)]
    [InlineData("Default", "Default", true)]
    public void The_collision_matrix_lets_every_pair_collide_except_the_ignored_ones(string a, string b, bool collide)
    {
        int la = LayerMask.NameToLayer(a), lb = LayerMask.NameToLayer(b);
        Assert.Equal(collide, ProjectSettings.LayersCollide(la, lb));
        // The mask has to agree with the pairwise answer. For Barrel (14) against Ground (8), the
        // mask of layer 14 must contain bit 8, which is 256.
        Assert.Equal(collide, (ProjectSettings.GetCollisionMask(la) & (1 << lb)) != 0);
    }

    /// <summary>
    /// A small file that loads: "Untagged", layer 0 as "Default" and the "Default" sorting layer
    /// are required, while addresses, ignored collisions and sizes may be left out. It has no
    /// "Barrel" layer and no store page, so the test below can see that it replaced the earlier
    /// settings.
    /// </summary>
    private const string Valid = """
    { "tags": ["Untagged", "Player"], "layers": { "0": "Default", "8": "Ground" }, "sortingLayers": ["Default"], "scenes": [] }
    """;

    [Theory]
    [InlineData("{ \"tags\": [\"Untagged\"]\n  \"layers\": {} }", "settings.json:2: malformed JSON")]
    [InlineData("""{ "tags": ["Untagged"], "layers": { "0": "Default" }, "sortingLayers": ["Default"], "scenes": [], "colour": 1 }""", "unknown setting \"colour\"")]
    [InlineData("""{ "layers": { "0": "Default" }, "sortingLayers": ["Default"], "scenes": [] }""", "\"tags\" is missing")]
    [InlineData("""{ "tags": ["Player"], "layers": { "0": "Default" }, "sortingLayers": ["Default"], "scenes": [] }""", "\"Untagged\" must be listed")]
    [InlineData("""{ "tags": ["Untagged", "A", "A"], "layers": { "0": "Default" }, "sortingLayers": ["Default"], "scenes": [] }""", "tags: \"A\" is listed twice")]
    [InlineData("""{ "tags": ["Untagged"], "layers": { "0": "Ground" }, "sortingLayers": ["Default"], "scenes": [] }""", "layer 0 must be \"Default\"")]
    [InlineData("""{ "tags": ["Untagged"], "layers": { "0": "Default", "32": "Far" }, "sortingLayers": ["Default"], "scenes": [] }""", "\"32\" is not a layer number 0-31")]
    [InlineData("""{ "tags": ["Untagged"], "layers": { "0": "Default", "3": "Default" }, "sortingLayers": ["Default"], "scenes": [] }""", "\"Default\" names two layers")]
    [InlineData("""{ "tags": ["Untagged"], "layers": { "0": "Default" }, "sortingLayers": ["Back"], "scenes": [] }""", "sortingLayers: \"Default\" must be listed")]
    [InlineData("""{ "tags": ["Untagged"], "layers": { "0": "Default" }, "sortingLayers": ["Default"], "scenes": [], "ignoredCollisions": [["Default", "Lava"]] }""", "unknown layer \"Lava\"")]
    [InlineData("""{ "tags": ["Untagged"], "layers": { "0": "Default" }, "sortingLayers": ["Default"], "scenes": [], "pixelsPerUnit": 0 }""", "pixelsPerUnit must be a positive number")]
    [InlineData("""{ "tags": ["Untagged"], "layers": { "0": "Default" }, "sortingLayers": ["Default"], "scenes": [], "referenceResolution": { "landscape": [1280] } }""", "a size is [width, height]")]
    [InlineData("""{ "tags": ["Untagged"], "layers": { "0": "Default" }, "sortingLayers": ["Default"], "scenes": [], "addresses": { "storePage": "javascript:alert(1)" } }""", "addresses: \"storePage\" cannot be opened: the scheme \"javascript\"")]
    [InlineData("""{ "tags": ["Untagged"], "layers": { "0": "Default" }, "sortingLayers": ["Default"], "scenes": [], "addresses": { "storePage": "/home/me/page.html" } }""", "addresses: \"storePage\" cannot be opened")]
    [InlineData("""{ "tags": ["Untagged"], "layers": { "0": "Default" }, "sortingLayers": ["Default"], "scenes": [], "addresses": { "storePage": 7 } }""", "addresses: \"storePage\" must be a string")]
    [InlineData("""{ "tags": ["Untagged"], "tags": ["Untagged"], "layers": { "0": "Default" }, "sortingLayers": ["Default"], "scenes": [] }""", "Duplicate property 'tags'")]
    [InlineData("""{ "tags": ["Untagged"], "layers": { "0": "Default" }, "sortingLayers": ["Default"], "scenes": [], "referenceResolution": { "portrait": ["a", 1280] } }""", "a size is [width, height]")]
    [InlineData("""{ "tags": ["Untagged"], "layers": { "0": "Default" }, "sortingLayers": ["Default"], "scenes": [], "pixelsPerUnit": 1e39 }""", "pixelsPerUnit must be a positive number")]
    [InlineData("""{ "tags": ["Untagged"], "layers": { "0": "Default" }, "sortingLayers": ["Default"], "scenes": [], "pixelsPerUnit": 1e308 }""", "pixelsPerUnit must be a positive number")]
    [InlineData("""{ "tags": ["Untagged"], "layers": { "0": "Default" }, "sortingLayers": ["Default"], "scenes": ["/etc/menu"] }""", "\"scenes\": \"/etc/menu\" is not a path inside the assets folder")]
    [InlineData("""{ "tags": ["Untagged"], "layers": { "0": "Default" }, "sortingLayers": ["Default"], "scenes": ["../elsewhere/menu"] }""", "is not a path inside the assets folder")]
    public void Bad_settings_are_refused_with_the_file_and_the_problem_and_change_nothing(string json, string problem)
    {
        // The second argument is only a label for messages here; the JSON comes from the string,
        // not from disk.
        var e = Assert.Throws<SettingsException>(() => ProjectSettings.LoadFromText(json, "settings.json"));
        Assert.StartsWith("settings.json", e.Message);
        Assert.Contains(problem, e.Message);
        // A refused load must leave the previous settings whole, so a layer, the scene count and
        // an address are read back. A loader that applied values while still checking them would
        // fail here.
        Assert.Equal(8, LayerMask.NameToLayer("Ground"));
        Assert.Equal(7, ProjectSettings.scenes.Count);
        Assert.StartsWith("https://", ProjectSettings.Address("storePage"));

        ProjectSettings.LoadFromText(Valid, "settings.json"); // and a good one applies
        // A load replaces the settings and does not merge them: the "Barrel" layer and the store
        // page, absent from Valid, are gone.
        Assert.Equal(-1, LayerMask.NameToLayer("Barrel"));
        Assert.Null(ProjectSettings.Address("storePage"));
        Assert.Equal(new[] { "Untagged", "Player" }, ProjectSettings.tags);
    }

    [Fact]
    public void A_missing_settings_file_is_reported_on_first_use_and_the_built_in_settings_apply()
    {
        // The file has to be gone before Unload, since the next lookup reads it again.
        File.Delete(Path.Combine(root, "settings.json"));
        ProjectSettings.Unload();

        // This lookup triggers the read, which fails and falls back to the built-in settings: no
        // scenes and no "Ground", but "UI" on layer 5 and the "MainCamera" tag.
        Assert.Equal(0, SceneManager.sceneCountInBuildSettings);
        Assert.Equal(-1, LayerMask.NameToLayer("Ground"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.True(ProjectSettings.IsTag("MainCamera"));
        // Four lookups have run by now, yet one error is expected: the failed read is not repeated
        // or reported again for each of them.
        var error = Assert.Single(Errors());
        Assert.Contains("settings.json: cannot read the settings", error);
        Assert.EndsWith("(the built-in settings apply)", error);
    }
}
