using GirderHero.Game;
using GirderHero.Platform;
using GirderHero.Tests.Level;

namespace GirderHero.Tests.Frontend;

/// <summary>The menu and the level select loaded from their real scene files, driven by their buttons.</summary>
public abstract class FrontendTest : LevelTest
{
    protected const int Menu = 0;
    protected static int LevelSelectScene => SceneManager.sceneCountInBuildSettings - 1;

    /// <summary>Loads a scene by build index and runs frames until its scene-start reveal is over.</summary>
    protected static void Open(int buildIndex)
    {
        if (buildIndex == Menu || buildIndex == LevelSelectScene) LoadingScreen.ApplyOrientation(false);
        SceneManager.LoadScene(buildIndex);
        Assert.Equal(buildIndex, SceneManager.GetActiveScene().buildIndex);
        Frames(40);
    }

    /// <summary>What the button at that path calls when tapped (its authored list).</summary>
    protected static void Click(string path)
    {
        var go = GameObject.Find(path);
        Assert.True(go != null, $"no button at {path}");
        var button = go.GetComponent<Button>();
        Assert.True(button.IsInteractable(), $"{path} does not take taps");
        button.onClick.Invoke();
    }


    /// <summary>Runs frames until the scene with that build index is the active one.</summary>
    protected static void LoadsScene(int buildIndex)
    {
        Assert.True(FramesUntil(() => SceneManager.GetActiveScene().buildIndex == buildIndex, 120),
            $"scene {buildIndex} did not open; scene {SceneManager.GetActiveScene().buildIndex} is");
        Frames(40);
    }

    protected static bool Shown(string path)
    {
        var go = GameObject.Find(path);
        return go != null && go.activeInHierarchy;
    }
}
