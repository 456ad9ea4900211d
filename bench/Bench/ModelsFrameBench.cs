/*
 * Builds one crowded scene through the engine and times single frames of it. Setup resets the
 * engine, creates the objects, presses a finger on the scroll view and runs 120 warm-up frames
 * before checking the draw list. Warm-up and the measured Frame both go through Step, which moves
 * the finger, changes animator states and text on fixed frame counts, then advances the engine by
 * 1/60 s. The frame counter and the pressed finger carry over from Setup, so Step depends on Setup
 * having run.
 */
using BenchmarkDotNet.Attributes;
using GirderHero.Platform;

namespace GirderHero.Bench;

/// <summary>
/// One engine frame of what a level shows: animated sprites (state machines switching states), skeletal
/// players, a screen canvas with images, texts that change and a scroll view being dragged, a looping sound and
/// the mask wipe. Measures the drawing, UI, animation and audio models per steady frame; the aim is zero bytes.
/// </summary>
[MemoryDiagnoser]
public class ModelsFrameBench
{
    /// <summary>
    /// The benchmark's description spells out 300 sprites, so change the two together.
    /// </summary>
    [Params(300)]
    public int Sprites;

    private Animator[] animators;
    private Text score;
    /// <summary>
    /// Runs on from the warm-up without a reset: the first measured frame is number 121.
    /// </summary>
    private int frame;

    private sealed class Wipe : ImageEffect
    {
        public float value;
        private Material mat;
        protected internal override void OnRenderImage(RenderTexture source, RenderTexture destination)
        {
            // Made at the first render, during warm-up, and kept, so steady frames do not allocate
            // a material.
            mat ??= new Material(Shader.Find(Shader.ScreenTransition));
            mat.SetFloat("_MaskValue", value);
            mat.SetColor("_MaskColor", Color.black);
            Graphics.Blit(source, destination, mat);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Debug.echoToConsole = false;
        Engine.Reset();
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        camGo.AddComponent<Camera>().orthographicSize = 5.625f;
        camGo.AddComponent<Wipe>().value = 0.5f;

        var controller = Assets.Load<RuntimeAnimatorController>("animations/hero") ?? throw new InvalidOperationException("hero state machine missing");
        var skeleton = Assets.Load<SkeletonData>("skeletons/hero") ?? throw new InvalidOperationException("hero skeleton missing");
        animators = new Animator[Sprites];
        for (int i = 0; i < Sprites; i++)
        {
            var go = new GameObject("Sprite" + i);
            // Twenty to a row, with i / 20 an integer division: sprite 45 lands in column 5 of row
            // 2, at x = -4.5, y = -3.6.
            go.transform.position = new Vector3(i % 20 - 9.5f, i / 20 * 0.7f - 5, 0);
            go.AddComponent<SpriteRenderer>().sortingOrder = i % 5;
            animators[i] = go.AddComponent<Animator>();
            animators[i].runtimeAnimatorController = controller;
        }
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("Skeleton" + i);
            go.transform.position = new Vector3(i - 10, 3, 0);
            var sa = go.AddComponent<SkeletonAnimation>();
            sa.skeletonDataAsset = skeleton;
            // The modulo shares the clips out when there are fewer than 20; a skeleton without
            // animations would fail here with a division by zero.
            sa.state.SetAnimation(0, skeleton.Animations[i % skeleton.Animations.Count].Name, true);
        }

        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        for (int i = 0; i < 30; i++)
        {
            var rt = new GameObject("Image" + i).AddComponent<RectTransform>();
            rt.SetParent(canvasGo.transform, false);
            rt.anchoredPosition = new Vector2(i * 30 - 450, 300);
            rt.sizeDelta = new Vector2(28, 28);
            rt.gameObject.AddComponent<Image>();
            if (i % 3 == 0) rt.gameObject.AddComponent<Button>();
        }
        var textRt = new GameObject("Score").AddComponent<RectTransform>();
        textRt.SetParent(canvasGo.transform, false);
        textRt.sizeDelta = new Vector2(400, 40);
        score = textRt.gameObject.AddComponent<Text>();
        score.fontSize = 32;

        var view = new GameObject("Scroll").AddComponent<RectTransform>();
        view.SetParent(canvasGo.transform, false);
        view.sizeDelta = new Vector2(600, 300);
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var content = new GameObject("Content").AddComponent<RectTransform>();
        content.SetParent(view, false);
        content.sizeDelta = new Vector2(3000, 300);
        for (int i = 0; i < 5; i++)
        {
            var page = new GameObject("Page" + i).AddComponent<RectTransform>();
            page.SetParent(content, false);
            // Page centres run from -1200 to 1200 in steps of 600, the view's width, and five such
            // steps fill the content's 3000.
            page.anchoredPosition = new Vector2(i * 600 - 1200, 0);
            page.sizeDelta = new Vector2(560, 280);
            page.gameObject.AddComponent<Image>();
        }
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.vertical = false;

        var music = new GameObject("Music").AddComponent<AudioSource>();
        // Without the sound asset a created clip is played, whereas a missing hero asset stops
        // Setup.
        music.clip = Assets.Load<AudioClip>("audio/jumpSound") ?? AudioClip.Create("music", 44100, 1, 44100);
        music.loop = true;
        music.Play();

        // a finger drags the scroll view back and forth the whole time
        InputFeed.FingerDown(7, new Vector2(640, 360));
        // 120 frames cover four state switches and both score texts, so their first-time costs
        // fall outside the measurement.
        for (int i = 0; i < 120; i++) Step();
        // A scene that failed to draw would give a flatteringly cheap frame, so it stops the run
        // instead.
        if (DrawList.current.World.Length < Sprites || DrawList.current.UI.Length < 30 || DrawList.current.Effects.Length != 1)
            throw new InvalidOperationException("the bench scene does not draw what it should");
    }

    private void Step()
    {
        frame++;
        // The finger swings between x = 440 and 840, one full swing in about 126 frames.
        InputFeed.FingerMove(7, new Vector2(640 + 200 * MathF.Sin(frame * 0.05f), 360));
        // Adding i keeps neighbouring sprites in different states: at frame 60 sprite 0 gets 2 and
        // sprite 1 gets 0.
        if (frame % 30 == 0)
            for (int i = 0; i < animators.Length; i++) animators[i].SetInteger("TarvoState", (frame / 30 + i) % 3);
        // Both texts are literals, so choosing one builds no string.
        if (frame % 60 == 0) score.text = frame % 120 == 0 ? "SCORE 100" : "SCORE 200";
        Engine.Frame(1.0 / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    /// <summary>
    /// State switches come every 30 calls and text changes every 60, so their cost is spread over
    /// the mean.
    /// </summary>
    [Benchmark(Description = "Engine.Frame, 300 animated sprites, 20 skeletons, UI with a drag, sound, wipe")]
    public void Frame() => Step();
}
