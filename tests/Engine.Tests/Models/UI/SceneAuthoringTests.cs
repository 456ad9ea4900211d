/*
 * Loads scenes and a prefab from JSON written to the test's asset folder and checks the objects
 * that come out. The files must be written before LoadSceneFile runs, and a frame must pass before
 * positions are read, so that scaling and layout are applied. One test follows a button from its
 * JSON fields through a touch to the methods named in its click list; the other checks that a
 * prefab's anchors refer to the element it is placed in.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Models.UI;

public class SceneAuthoringTests : UITest
{
    /// <summary>
    /// The loader creates the instance from its type name, so the test reads the calls through a
    /// static list and not through the object.
    /// </summary>
    public class Menu : Behaviour
    {
        public static readonly List<string> calls = new();
        public void OpenLevel(int level) => calls.Add("OpenLevel " + level);
        public void Hide() => calls.Add("Hide");
    }

    [Fact]
    public void A_scene_file_authors_a_scaled_canvas_and_a_button_with_its_click_list()
    {
        Menu.calls.Clear();
        // Makes this assembly's types known by name, which the scene needs in order to create the
        // nested Menu component.
        TypeRegistry.Register(typeof(Menu).Assembly);
        WriteBytes("sprites/ui.png", PngWriter.Encode(8, 8, 6, new byte[8 * 8 * 4]));
        // The sprite is named without its extension, and a call's target is the name of an object
        // in the scene. The commas after last items are part of the input, so the loader has to
        // accept them.
        WriteText("scenes/menu.scene.json", """
        {
          "objects": [
            { "name": "Menu", "components": [ { "type": "GirderHero.Tests.Models.UI.SceneAuthoringTests.Menu" } ] },
            {
              "name": "Canvas",
              "components": [
                { "type": "RectTransform" },
                { "type": "Canvas", "fields": { "sortingOrder": 3 } },
                { "type": "CanvasScaler", "fields": { "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [640, 360], "matchWidthOrHeight": 1 } },
              ],
              "children": [
                {
                  "name": "Play",
                  "components": [
                    { "type": "RectTransform", "fields": { "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "sizeDelta": [100, 40], "anchoredPosition": [0, 40] } },
                    { "type": "Image", "fields": { "sprite": "sprites/ui", "color": "#FFCC00" } },
                    { "type": "Button", "fields": { "onClick": { "calls": [
                      { "target": "Menu", "component": "Menu", "method": "OpenLevel", "argument": "Int", "intArgument": 3 },
                      { "target": "Menu", "component": "Menu", "method": "Hide" },
                    ] } } },
                  ],
                  "children": [
                    { "name": "Label", "components": [
                      { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
                      { "type": "Text", "fields": { "text": "PLAY", "fontSize": 20, "alignment": "MiddleCenter", "raycastTarget": false } },
                    ] },
                  ],
                },
              ],
            },
          ]
        }
        """);
        SceneManager.LoadSceneFile(Path.Combine(assetsDir, "scenes/menu.scene.json"));
        Frames(1);
        var canvas = GameObject.Find("Canvas").GetComponent<Canvas>();
        Assert.Equal(2f, canvas.scaleFactor, 3); // 720 / 360
        var play = GameObject.Find("Canvas/Play");
        // 100 × 40 units, its centre 40 units up: 200 × 80 pixels centred at (640, 80)
        Assert.Equal(new Vector2(640, 80), ScreenLocatorCentre(play));
        Assert.Equal(new Rect(540, 40, 200, 80), ((RectTransform)play.transform).WorldRect());
        // (640, 50) lies in the lower part of the button, which spans y 40 to 120. The label
        // stretches over the whole button but is no raycast target, so the touch reaches the
        // button.
        Touch(0, "down", 640, 50);
        Touch(0, "up", 640, 50);
        Assert.Equal(new[] { "OpenLevel 3", "Hide" }, Menu.calls);
        Assert.Equal("PLAY", play.transform.Find("Label").GetComponent<Text>().text);
    }

    [Fact]
    public void A_prefab_anchored_to_a_corner_sits_in_that_corner_of_the_element_it_is_placed_in()
    {
        WriteText("prefabs/corner.prefab.json", """
        { "name": "Corner", "components": [
          { "type": "RectTransform", "fields": { "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "anchoredPosition": [-14, -10], "sizeDelta": [56, 56] } },
          { "type": "Image" } ] }
        """);
        // The HUD fills the canvas, as its anchors span the parent and its size delta is zero. The
        // canvas has no scaler, so one unit is one pixel in the expected rectangle.
        WriteText("scenes/hud.scene.json", """
        { "objects": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
          { "name": "HUD", "components": [ { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } } ],
            "children": [ { "prefab": "prefabs/corner" } ] } ] } ] }
        """);
        SceneManager.LoadSceneFile(Path.Combine(assetsDir, "scenes/hud.scene.json"));
        Frames(1);
        var corner = (RectTransform)GameObject.Find("Canvas/HUD/Corner").transform;
        Assert.Equal(new Vector2(-14, -10), corner.anchoredPosition);
        // The pivot is the prefab's own top-right corner, so the offsets run from there: the right
        // edge is at 1280 - 14 = 1266 and the left at 1210, the top at 710 and the bottom at 654.
        Assert.Equal(new Rect(1280 - 14 - 56, 720 - 10 - 56, 56, 56), corner.WorldRect());
    }

    private static Vector2 ScreenLocatorCentre(GameObject go) => GirderHero.Platform.Hosting.ScreenLocator.ObjectCentre(go).Value;
}
