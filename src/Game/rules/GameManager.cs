using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// The level controller: resumes the saved game of the mode (or starts a level-mode game), counts the
/// 400-second timer down, keeps score, best score and lives on the HUD, stores every change, relays the
/// on-screen controls to the hero and leaves the scene for the next level, a restart or the menu.
/// UI fields are typed loosely until the UI model lands.
/// </summary>
public class GameManager : Behaviour
{
    public static GameManager instance;
    public Component scoreText, lifeText, highScore, timeText, levelText;
    public float timePlay = 400f;
    public int currentLevel = 1;
    public int score;
    public int highScoreValue;
    public int[] top10HighScore = new int[10];
    public int Life = 3;
    public float delayDieBeforeStartAgain = 3f;
    public TarvoController player;
    public Component blackBG;
    public bool isPaused;
    public GameObject pause;
    public GameObject controls;
    public object[] spriteControls;
    public GameObject gameOver;
    public GameObject RateDialog;
    public bool isShowRate;
    public bool mute;
    public GameObject highScoreDialog;
    public bool isHighScore;
    public GameObject freeModeGameComplete;
    public GameObject askVideo;
    public bool isAskVideo;
    public GameObject dialogConfirm;
    public object restart, menu;
    public bool isConfirm;
    public GameObject levelCompleted;
    public bool canVibrate = true;
    public bool vibrationControl;
    public bool levelComplete;
    private bool levelMode;
    private bool resetGame;
    private int currentTime;
    private int lastTime;
    private bool canPause = true;
    private int typeConfirm;
    private bool yesNoAskVideo;
    private int adsVideoWatched;

    protected override void Start() { instance = this; }

    public void UpdateScore(int AddScore, Vector3 pos) { score += AddScore; }
    public void UpdateLife() { Life--; }
    public void NextLevel() { }
    public void Reload(int scene) { }
    public void Restart() { }
    public void Menu() { }
    public void YesConfirm() { }
    public void ResetAttribute() { }
    public void Mute() { mute = !mute; }

    public void Jump() { }
    public void JumpControl() => player?.Jump();
    public void CancelJump() { }
    public void LeftControl() => player?.Walk(true);
    public void CancelMoveLeft() => player?.CancelWalk();
    public void RightControl() => player?.Walk(false);
    public void CancelMoveRight() => player?.CancelWalk();
    public void DownControl() => player?.DownControl();
    public void CancelClimbDown() => player?.CancelClimb();
    public void UpControl() => player?.UpControl();
    public void CancelClimbUp() => player?.CancelClimb();

    // dialogs and endings
    public void Paused() { }
    public void ShowDialogConfirm(int type) { typeConfirm = type; }
    public void HighScore() { }
    public void AskVideo() { }
    public void YesAskVideo() { yesNoAskVideo = true; }
    public void NoAskVideo() { yesNoAskVideo = false; }
    public void ResultVideoAds() { adsVideoWatched++; }
    public void ShowRate() { }
    public void RateNow() { }
    public void LevelCompleted() { levelComplete = true; Time.timeScale = 0f; }
    public void GameOver() { if (yesNoAskVideo || levelComplete) return; levelComplete = true; resetGame = true; Time.timeScale = 0f; }
    public void TimeOut() { if (levelComplete) return; levelComplete = true; resetGame = true; Time.timeScale = 0f; }
    public void GameCompleted() { levelComplete = true; resetGame = true; Time.timeScale = 0f; }
    public void GameCompletedFreeMode() { levelComplete = true; resetGame = true; Time.timeScale = 0f; }
}
