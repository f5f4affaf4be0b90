using System.Collections;
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.UI;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>
/// The wave display: the wave number and ten markers for the player's way through the
/// current block of ten waves, whose last wave pays the 10-gem reward.
/// </summary>
public sealed class WaveManager : Component
{
    public const int Markers = 10;

    public Text? waveTxt;
    public int waveNumber;

    /// <summary>The ten markers; the one child of each is its filled mark.</summary>
    public GameObject[] tenPoints = [];

    private static readonly WorldLocal<WaveManager?> s_instance = new();

    public static WaveManager? instance { get => s_instance.Value; private set => s_instance.Value = value; }


    protected override void Awake() => instance = this;

    protected override IEnumerator? Start() => Init();

    private IEnumerator Init()
    {
        yield return Partner(static () => SaveSerial.Instance).Wait();
        init();
        yield return Partner(static () => GameManager.instance, g => g.BattleEnd += ResetValue, g => g.BattleEnd -= ResetValue).Wait();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows the saved wave: its number and the waves already won in this block of ten.</summary>
    public void init()
    {
        waveNumber = SaveSerial.Instance!.GetWaveLevel();
        var won = WonInBlock(waveNumber);
        for (var i = 0; i < tenPoints.Length; i++)
        {
            var marker = tenPoints[i].Transform;
            if (marker.ChildCount > 0) marker.GetChild(0).GameObject.SetActive(i < won);
        }
        if (waveTxt is not null) waveTxt.Value = string.Format(CultureInfo.InvariantCulture, "WAVE {0}", waveNumber);
    }

    public void ResetValue(object? sender, bool won) => init();

    /// <summary>Marks shown for wave <paramref name="w"/>: none at wave 1, nine at wave 10, none again at 11.</summary>
    public static int WonInBlock(int w) => ((w - 1) % Markers + Markers) % Markers;
}
