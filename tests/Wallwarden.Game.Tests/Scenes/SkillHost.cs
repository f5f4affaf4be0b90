/*
 * Gives the skill tests a small scene of their own in place of the whole home scene. A test may
 * pass a record, which is serialized into Prefs before the scene starts so that the store can load
 * it. The constructor then registers the scene, starts it and steps two frames, after which tests
 * drive the screen with Open and Click and compare the live Store with what Stored reads back.
 */
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Storage;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Progression;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.Shell;
using Wallwarden.Game.Shell.Audio;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Scenes;

/// <summary>A headless scene with the store, the sounds and the real level badge and skill screen on one canvas.</summary>
internal sealed class SkillHost : IDisposable
{
    public SkillHost(Action<SaveData>? record = null)
    {
        _test = new TestHost(seed: 1, setUp: () =>
        {
            // Without a record no key is written, so the store begins as for a new player.
            if (record is null) return;
            var data = new SaveData();
            record(data);
            Prefs.SetString(SaveSerial.PrefsKey, Helper.Serialize(data));
        });
        Host.RegisterScene(0, "skills", () =>
        {
            new GameObject("Save").AddComponent<SaveSerial>();
            new GameObject("Audio Manager").AddComponent<AudioManager>().sounds = AudioManager.CreateDefaultSounds();
            Canvas = Ui.Canvas("HUD");
            Level = LevelBadge.Build(Canvas);
            Screen = SkillScreen.Build();
        });
        Host.Start(0);
        Host.Steps(2);
    }

    private readonly TestHost _test;

    public GameHost Host => _test.Host;

    public Canvas Canvas { get; private set; } = null!;

    public SkillScreen Screen { get; private set; } = null!;

    public LevelManager Level { get; private set; } = null!;

    public SkillManager Skills => Screen.Skills;

    public SaveSerial Store => SaveSerial.Instance!;

    /// <summary>
    /// Deserializes the saved text anew on each call, so it shows what was really persisted and not
    /// the store's state in memory.
    /// </summary>
    public static SaveData Stored() => Helper.Deserialize<SaveData>(Prefs.GetString(SaveSerial.PrefsKey));

    public static int Plays(string sound) => Array.Find(AudioManager.instance!.sounds, s => s.name == sound)!.source!.PlayCount;

    public void Open()
    {
        Screen.Open();
        Host.Step();
    }

    /// <summary>Clicks through the real pointer path and lets the click land.</summary>
    public void Click(UIElement element)
    {
        Ui.Click(element);
        Host.Steps(2);
    }

    public void Dispose() => _test.Dispose();
}
