using Wallwarden.Engine.Core;
using Wallwarden.Engine.Storage;
using Wallwarden.Game.Platform;

namespace Wallwarden.Game.State;

/// <summary>
/// The one state store: owns the player's record, keeps it encoded in the preference store
/// under "save", holds the balance tables, and raises a change event after each change
/// (and after its save). Survives scene loads; later copies destroy themselves.
/// </summary>
public sealed partial class SaveSerial : Component
{
    /// <summary>Preference key of the encoded record.</summary>
    public const string PrefsKey = "save";

    public event EventHandler? ChangedData;
    public event EventHandler? ChangedCoinGem;
    public event EventHandler? ChangedWaveNumber;
    public event EventHandler? ChangedBankLevel;
    public event EventHandler? ChangedWallLevel;
    public event EventHandler? ChangedPointLevel;
    public event EventHandler? ChangedArcherLevel;
    public event EventHandler? ChangedHeroLevel;
    public event EventHandler? ChangedCharacterLevel;
    public event EventHandler? ChangedSkillLevel;

    /// <summary>The live store, set when its object wakes; null before that and after it is destroyed.</summary>
    public static SaveSerial? Instance { get; private set; }

    /// <summary>The current record; null until the first load.</summary>
    public SaveData? saveData { get; private set; }

    /// <summary>Name of the cloud saved game.</summary>
    public readonly string filename = "save";

    /// <summary>Whether the latest cloud open was for writing.</summary>
    public bool isSaved { get; private set; }

    protected override void Awake()
    {
        if (Instance)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(GameObject);
        LoadGame();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Makes the stored record current; on a first start a new record is stored at once.
    /// A stored record that does not decode, fails its integrity check or does not fit the
    /// tables is kept aside, never overwritten, and the newest good copy is loaded instead.
    /// </summary>
    public void LoadGame()
    {
        if (!Prefs.HasKey(PrefsKey))
        {
            if (HadRecord())
            {
                saveData = Recover(null, "the entry is missing, though the preferences hold an earlier record");
                return;
            }
            saveData = new SaveData();
            Store(PrefsKey, CheckKey, Helper.Serialize(saveData));
            return;
        }
        var why = TryReadStored(Prefs.Store, PrefsKey, CheckKey, out var record, out var text);
        if (why is not null)
        {
            saveData = Recover(text, why);
            return;
        }
        saveData = record;
        KeepLastGood(text!);
    }

    /// <summary>Stores the current record under "save" with its integrity check, then starts the cloud write.</summary>
    public void SaveGame()
    {
        Store(PrefsKey, CheckKey, Helper.Serialize(Data()));
        CloudOpenLoad(true);
    }

    /// <summary>Raises every change event, so every display reloads (after a record came from the cloud).</summary>
    public void ChangeAll()
    {
        Raise(ChangedData);
        Raise(ChangedCoinGem);
        Raise(ChangedWaveNumber);
        Raise(ChangedBankLevel);
        Raise(ChangedWallLevel);
        Raise(ChangedPointLevel);
        Raise(ChangedArcherLevel);
        Raise(ChangedHeroLevel);
        Raise(ChangedCharacterLevel);
        Raise(ChangedSkillLevel);
    }

    public SaveData GetSaveData() => Data();

    private SaveData Data()
    {
        if (saveData is null) LoadGame();
        return saveData!;
    }

    private void Raise(EventHandler? handler) => handler?.Invoke(this, EventArgs.Empty);
}
