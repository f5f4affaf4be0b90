using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Storage;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;

namespace Wallwarden.Game.Shell;

/// <summary>
/// A ribbon along the foot of the screen, shown while the preferences (and so the save) cannot
/// be written, and gone once a write succeeds. The progress is safe in memory meanwhile; the
/// player needs to know it is not on disk before quitting.
/// </summary>
public sealed class SaveWarning : Component
{
    public const string Lead = "PROGRESS IS NOT BEING SAVED \u2014";

    public const string DiskFull = "THE DISK IS FULL. THE GAME KEEPS TRYING AND SAVES ONCE THERE IS ROOM.";

    public const string FolderLocked = "THE DATA FOLDER CANNOT BE WRITTEN. THE GAME KEEPS TRYING.";

    // ---- Scene values (canvas pixels) ----

    /// <summary>The ribbon, centred under the menu buttons, clear of the wallet and the top bar.</summary>
    public static readonly RectF Rect = new(90, 306, 460, 46);

    /// <summary>Over every screen and message (100): the warning must stay readable whatever is open.</summary>
    public const int SortOrder = 110;

    public Panel? panel;

    /// <summary>The first line, <see cref="Lead"/>; <see cref="reason"/> under it says why.</summary>
    public Text? title;

    public Text? reason;

    private bool _shown;
    private bool _diskFull;

    /// <summary>Builds the ribbon, hidden, in the scene being built.</summary>
    public static SaveWarning Build()
    {
        var canvas = Ui.Canvas("Save Warning", SortOrder);
        var ribbon = Ui.Panel(canvas, Rect);
        // A warning, not a control: taps go through to what lies under it.
        ribbon.RaycastTarget = false;
        ribbon.GameObject.Name = "Save Warning Banner";
        var warning = canvas.GameObject.AddComponent<SaveWarning>();
        warning.panel = ribbon;
        warning.title = Ui.Text(ribbon, new RectF(0, 6, Rect.Width, 16), Lead, 2, Palette.Coral, TextAlign.TopCenter, TextEffect.Outline);
        warning.reason = Ui.Text(ribbon, new RectF(0, 28, Rect.Width, 10), FolderLocked, 1, Palette.Cream, TextAlign.TopCenter, TextEffect.Shadow);
        ribbon.GameObject.SetActive(false);
        return warning;
    }

    /// <summary>Whether the ribbon is up.</summary>
    public bool IsShown => _shown;

    /// <summary>What the ribbon says, both lines.</summary>
    public string Message => $"{title?.Value} {reason?.Value}";

    protected override void Update()
    {
        var store = Prefs.Store;
        var failing = store.WriteError is not null;
        if (failing == _shown && (!failing || store.DiskFull == _diskFull)) return;
        _shown = failing;
        _diskFull = store.DiskFull;
        if (reason is not null) reason.Value = _diskFull ? DiskFull : FolderLocked;
        panel?.GameObject.SetActive(failing);
    }
}
