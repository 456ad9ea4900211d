using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>What a dialog button asks of the running level's controller.</summary>
public enum LevelOperation
{
    Paused, ShowDialogConfirm, HighScore, Mute, Restart, Menu, YesConfirm,
    ShowRate, RateNow, YesAskVideo, NoAskVideo, NextLevel,
}

/// <summary>
/// A dialog button's call to <see cref="GameManager.instance"/>. Dialogs are prefabs shared by every level, and a
/// prefab cannot name the scene's level controller, so the button names the operation instead; an unknown name
/// stops the scene's load. <see cref="argument"/> is the type handed to <see cref="GameManager.ShowDialogConfirm"/>.
/// </summary>
public class LevelButton : Behaviour
{
    public LevelOperation operation;
    public int argument;

    [NonSerialized] private Button button;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        if (button != null) button.onClick.AddListener(Click);
    }

    protected override void OnDestroy()
    {
        if (button != null) button.onClick.RemoveListener(Click);
    }

    public void Click()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        switch (operation)
        {
            case LevelOperation.Paused: gm.Paused(); break;
            case LevelOperation.ShowDialogConfirm: gm.ShowDialogConfirm(argument); break;
            case LevelOperation.HighScore: gm.HighScore(); break;
            case LevelOperation.Mute: gm.Mute(); break;
            case LevelOperation.Restart: gm.Restart(); break;
            case LevelOperation.Menu: gm.Menu(); break;
            case LevelOperation.YesConfirm: gm.YesConfirm(); break;
            case LevelOperation.ShowRate: gm.ShowRate(); break;
            case LevelOperation.RateNow: gm.RateNow(); break;
            case LevelOperation.YesAskVideo: gm.YesAskVideo(); break;
            case LevelOperation.NoAskVideo: gm.NoAskVideo(); break;
            case LevelOperation.NextLevel: gm.NextLevel(); break;
        }
    }
}
