using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Platform;
using Wallwarden.Engine.Timing;
using Wallwarden.Game.Shell;
using Wallwarden.Game.Shell.Audio;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>
/// The battle scene's conductor: starts a battle, ends it with its outcome, pays the wave
/// rewards, and offers pause, resume, quit and scene changes.
/// </summary>
public sealed partial class GameManager : Component
{
    private static readonly WorldLocal<GameManager?> s_instance = new();

    public static GameManager? instance { get => s_instance.Value; private set => s_instance.Value = value; }

    /// <summary>Raised when the player starts a battle.</summary>
    public event EventHandler? BattleStart;

    /// <summary>Raised when a battle ends; true for a victory.</summary>
    public event EventHandler<bool>? BattleEnd;

    public bool btnClick;
    public bool isInvade;
    public bool isMul;
    public bool ismenu = true;
    public bool isStart;

    protected override void Awake() => instance = this;

    protected override IEnumerator? Start()
    {
        // On the desktop the full-screen request only sets the render resolution; the window follows the player's choice.
        Application.SetResolution(1920, 1080, true);
        Application.TargetFrameRate = 60;
        if (isMul)
        {
            Time.TimeScale = 1f;
            SubscribeNetwork();
        }
        return null;
    }

    protected override void OnDisable() => UnsubscribeNetwork();

    protected override void OnDestroy()
    {
        UnsubscribeNetwork();
        if (instance == this) instance = null;
    }

    public void BattleBtnClick()
    {
        if (btnClick) return;
        btnClick = true;
        BattleStart?.Invoke(this, EventArgs.Empty);
        ismenu = false;
        isStart = true;
    }

    public void WinBattle()
    {
        // An invasion ends once: an arrow still in the air after a retreat conquers nothing.
        if (isInvade && !isStart) return;
        if (isMul && !EndOnline()) return;
        isStart = false;
        AudioManager.instance?.play("win");
        if (!isMul && !isInvade)
        {
            var store = SaveSerial.Instance!;
            var w = store.GetWaveLevel();
            if (w % 10 == 0) Reward();
            UIManager.Instance?.Set10Gem(w % 10 == 0);
            store.AddWaveLevel();
            CoinManager.Instance?.AddGem(1);
        }
        else if (!isMul)
        {
            ConquerColony(SaveSerial.Instance!, Colonies.InvadeManager.level);
        }
        BattleEnd?.Invoke(this, true);
    }

    public void LoseBattle()
    {
        if (isInvade && !isStart) return;
        if (isMul && !EndOnline()) return;
        isStart = false;
        AudioManager.instance?.play("defeat");
        BattleEnd?.Invoke(this, false);
    }

    /// <summary>
    /// A won invasion takes the colony from 0 to 1 (saved). A colony that is already held, or a
    /// number off the map, gains nothing: upgrades are bought on the map.
    /// </summary>
    public static void ConquerColony(SaveSerial store, int colony)
    {
        if (colony < 1 || colony >= store.GetPointCount() || store.GetPointLevel(colony) != 0) return;
        store.AddPointLevel(colony);
    }

    public void EnableButton() => btnClick = false;

    public void Menuset() => ismenu = true;

    // Online there is no pause and no double speed: either would run one side's battle faster.
    public void PauseGame()
    {
        if (!isMul) Time.TimeScale = 0f;
    }

    public void ResumeGame() => Time.TimeScale = isMul ? 1f : SpeedManager.speed;

    public void QuitWave()
    {
        Time.TimeScale = SpeedManager.speed;
        LoseBattle();
    }

    public void ExitGame() => Application.Quit();

    public void LoadScene(int i) => Load(i);

    /// <summary>
    /// Loads scene <paramref name="buildIndex"/> at the game speed behind the scene's loading screen
    /// (asynchronously without one): the one way every scene change of the game goes.
    /// </summary>
    public static void Load(int buildIndex)
    {
        Time.TimeScale = SpeedManager.speed;
        if (LoadingScreen.Instance is { } loading) loading.levelLoad(buildIndex);
        else Engine.Scenes.SceneManager.LoadSceneAsync(buildIndex);
    }

    public bool GetGameType() => isInvade;

    public bool IsGameTypeMul() => isMul;

    public bool GetIsStart() => isStart;

    public bool getIsMenu() => ismenu;

    public void Reward() => CoinManager.Instance?.AddGem(10);
}
