using GirderHero.Desktop;
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Window;

public static partial class Scenarios
{
    /// <summary>
    /// Level 1 from a saved game, ended on frame 50 (after the scene-start reveal) by the ending that argument 2
    /// names: "LevelCompleted", "GameOver", "TimeOut" or "FreeMode" (the summary of a free-mode game of five
    /// levels with five deaths), or not at all for "None"; argument 3 "portrait" plays the level upright.
    /// </summary>
    private static void EndDialog(DesktopHost host, string dir) { }

    private static void SetUpEndDialog(string[] args)
    {
        string ending = args.Length > 1 ? args[1] : "GameOver";
        bool portrait = args.Length > 2 && args[2] == "portrait";
        PlayerPrefs.SetInt(StaticStrings.SCREENMODE, portrait ? 0 : 1);
        int mode = ending == "FreeMode" ? 2 : 0;
        StaticStrings.MODEPLAY = mode;
        string m = "_" + mode;
        PlayerPrefs.SetInt("CurrentLevel" + m, mode == 2 ? 5 : 3);
        PlayerPrefs.SetInt("CurrentLive" + m, mode == 2 ? -1 : 2);
        PlayerPrefs.SetInt("CurrentScore" + m, mode == 2 ? 1200 : 4250);
        PlayerPrefs.SetInt("HighScore" + m, mode == 2 ? 3400 : 9800);
        int[] table = { 9800, 7400, 6150, 5200, 3900, 2450 };
        for (int r = 0; r < table.Length; r++) PlayerPrefs.SetInt("HighScore" + m + "_" + r, table[r]);
        PlayerPrefs.SetInt("SmallestDead", 3);
        PlayerPrefs.SetInt("SmallestDeadSet", 1);

        // the dialogs alone: no banner or interstitial card over them
        PluginService.adsEnabled = false;
        TypeRegistry.Register(typeof(GameManager).Assembly);
        LoadingScreen.ApplyOrientationFor(1);
        SceneManager.LoadScene(1);
        var trigger = new GameObject("EndingOnFrame").AddComponent<EndingOnFrame>();
        trigger.ending = ending;
    }
}

/// <summary>Ends the level the way <see cref="ending"/> names on a given frame.</summary>
public sealed class EndingOnFrame : Behaviour
{
    public int frame = 50;
    public string ending = "GameOver";

    protected override void Update()
    {
        if (Time.frameCount != frame) return;
        var gm = GameManager.instance;
        switch (ending)
        {
            case "LevelCompleted": gm.LevelCompleted(); break;
            case "TimeOut": gm.timePlay = -1f; break;
            case "FreeMode": gm.GameCompleted(); break;
            case "GameOver": gm.GameOver(); break;
        }
    }
}
