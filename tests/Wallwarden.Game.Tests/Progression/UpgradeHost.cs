using Wallwarden.Engine.Storage;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Progression;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.Shell.Audio;
using Wallwarden.Game.Shell;
using Wallwarden.Game.State;
using Wallwarden.Game.Tests.Battle;

namespace Wallwarden.Game.Tests.Progression;

/// <summary>The real home scene with the upgrade screen and the shop built into it, from a chosen record.</summary>
internal sealed class UpgradeHost : IDisposable
{
    private readonly BattleHost _home;

    public UpgradeHost(Action<SaveData>? record = null)
    {
        _home = new BattleHost(() =>
        {
            // The store reads the record when the scene's build ends, after this.
            if (record is not null)
            {
                var data = new SaveData();
                record(data);
                Prefs.SetString(SaveSerial.PrefsKey, Helper.Serialize(data));
            }
        });
        Upgrades = HomeScene.Screens!.Upgrades;
        Shop = HomeScene.Screens.Shop;
    }

    public UpgradeScreen Upgrades { get; private set; } = null!;

    public ShopScreen Shop { get; private set; } = null!;

    public SaveSerial Store => _home.Store;

    public static string StoredText => Prefs.GetString(SaveSerial.PrefsKey);

    public static SaveData Stored() => Helper.Deserialize<SaveData>(StoredText);

    public static int Plays(string sound) => Array.Find(AudioManager.instance!.sounds, s => s.name == sound)!.source!.PlayCount;

    /// <summary>The not-enough message's text while its panel shows, else null.</summary>
    public static string? Message => NotEnough.Instance is { panel: { ActiveSelf: true } } ne ? ne.text!.Value : null;

    public void OpenUpgrades()
    {
        Upgrades.Open();
        Step();
    }

    public void Step(int frames = 1) => _home.Step(frames);

    /// <summary>Clicks through the real pointer path and lets the click land.</summary>
    public void Click(UIElement element)
    {
        Ui.Click(element);
        Step(2);
    }

    public void Dispose() => _home.Dispose();
}
