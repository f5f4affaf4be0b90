using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Shell;

namespace Wallwarden.Game.Colonies;

/// <summary>
/// The invasion's own flow around the battle: the fight begins as the scene opens, retreat
/// counts as a defeat, and the result panel leads back to the map.
/// </summary>
public sealed class InvasionScreen : Component
{
    /// <summary>Build index of the map scene.</summary>
    public const int MapScene = 1;

    public GameObject? resultPanel;
    public Text? resultTitle;
    public Text? resultLine;
    public Button? mapButton;
    public Button? retreatButton;
    public GameObject? deployBar;

    private GameManager? _gm;

    public bool ShowingResult => resultPanel is not null && resultPanel.ActiveSelf;

    protected override IEnumerator? Start()
    {
        if (mapButton is not null) mapButton.OnClick += BackToMap;
        if (retreatButton is not null) retreatButton.OnClick += Retreat;
        resultPanel?.SetActive(false);
        return Begin();
    }

    private IEnumerator Begin()
    {
        if (!GameManager.instance) yield return new WaitUntil(static () => GameManager.instance);
        _gm = GameManager.instance!;
        _gm.BattleEnd += ShowResult;
        _gm.BattleBtnClick();
    }

    protected override void OnDisable()
    {
        if (_gm is not null) _gm.BattleEnd -= ShowResult;
        _gm = null;
    }

    protected override void OnDestroy()
    {
        if (mapButton is not null) mapButton.OnClick -= BackToMap;
        if (retreatButton is not null) retreatButton.OnClick -= Retreat;
    }

    public void Retreat()
    {
        if (_gm is { isStart: true }) _gm.QuitWave();
    }

    private void ShowResult(object? sender, bool won)
    {
        if (resultTitle is not null) resultTitle.Value = won ? "CONQUERED!" : "DEFEAT";
        if (resultLine is not null) resultLine.Value = won ? $"COLONY {InvadeManager.level} IS YOURS." : "THE ARMY IS LOST.";
        deployBar?.SetActive(false);
        resultPanel?.SetActive(true);
    }

    public void BackToMap()
    {
        if (LoadingScreen.Instance is { } loading) loading.levelLoad(MapScene);
        else Engine.Scenes.SceneManager.LoadScene(MapScene);
    }
}
