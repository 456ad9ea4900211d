using GirderHero.Platform;

namespace GirderHero.Tests.Models.UI;

/// <summary>A run that builds no draw list (the program run headless) still works out what the game sees of drawing.</summary>
public class DrawListOffTests : UITest
{
    private sealed class Pass : ImageEffect
    {
        private Material mat;
        protected internal override void OnRenderImage(RenderTexture source, RenderTexture destination) =>
            Graphics.Blit(source, destination, mat ??= new Material(Shader.Find(Shader.ScreenTransition)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Visibility_layout_and_effects_run_with_or_without_the_list(bool buildList)
    {
        Engine.State.drawing.buildList = buildList;
        MakeCamera(5f);
        var seen = new GameObject("seen").AddComponent<SpriteRenderer>();
        seen.sprite = BlankSprite();
        var away = new GameObject("away").AddComponent<SpriteRenderer>();
        away.sprite = BlankSprite();
        away.transform.position = new Vector3(50, 0, 0);
        var canvas = MakeCanvas();
        var panel = MakeImage("Panel", canvas.transform, 640, 360, 200, 100);
        var corner = MakeImage("Corner", panel.transform, 0, 0, 10, 10);
        corner.rectTransform.anchorMin = corner.rectTransform.anchorMax = Vector2.one; // the panel's top-right corner
        new GameObject("Effect").AddComponent<Pass>();
        Frames(1);
        // the panel grows: only the frame's layout moves the corner along with its top-right
        panel.rectTransform.sizeDelta = new Vector2(300, 100);
        Frames(1);

        Assert.True(seen.isVisible);
        Assert.False(away.isVisible);
        Assert.Equal(new Vector3(150, 50, 0), corner.rectTransform.localPosition);
        Assert.Equal(1, DrawList.current.Effects.Length);
        Assert.Equal(buildList ? 1 : 0, DrawList.current.World.Length);
        Assert.Equal(buildList ? 2 : 0, DrawList.current.UI.Length);
    }
}
