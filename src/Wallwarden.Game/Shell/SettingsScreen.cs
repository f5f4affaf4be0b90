using Wallwarden.Engine.Core;
using Wallwarden.Engine.Platform;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;
using Wallwarden.Game.Shell.Audio;

namespace Wallwarden.Game.Shell;

/// <summary>
/// The settings screen: music and sound switches, windowed or full screen, reduced motion,
/// and the game services (sign-in, cloud auto-save, leaderboard). Every choice is kept in the
/// player's preferences by the part that owns it. The screen starts closed; the
/// <see cref="UIManager"/> wires the switches and the services buttons.
/// </summary>
public sealed class SettingsScreen
{
    // ---- Scene values (canvas pixels) ----

    /// <summary>The settings panel, centred on the 640x360 canvas.</summary>
    public static readonly RectF PanelRect = new(150, 56, 340, 250);

    /// <summary>Left and right column of the two-button rows.</summary>
    private const float Left = 14f;
    private const float Right = 176f;
    private const float ColumnWidth = 150f;

    private SettingsScreen(GameObject panel)
    {
        Panel = panel;
    }

    /// <summary>The screen's root: active while the settings are open.</summary>
    public GameObject Panel { get; }

    public bool IsOpen => Panel.ActiveSelf;

    public Button CloseButton { get; private set; } = null!;

    public Button MusicButton { get; private set; } = null!;

    public Image MusicIcon { get; private set; } = null!;

    public Button SoundButton { get; private set; } = null!;

    public Image SoundIcon { get; private set; } = null!;

    public Button WindowedButton { get; private set; } = null!;

    public Button FullScreenButton { get; private set; } = null!;

    public Toggle ReducedMotion { get; private set; } = null!;

    public Button SignInButton { get; private set; } = null!;

    /// <summary>Shown in place of the sign-in button once the player is signed in.</summary>
    public Toggle AutoSave { get; private set; } = null!;

    public Button LeaderboardButton { get; private set; } = null!;

    /// <summary>The note a leaderboard tap shows while signed out; hidden until then.</summary>
    public GameObject NotSignedIn { get; private set; } = null!;

    /// <summary>Asks "QUIT?" (the home scene wires it to its prompt).</summary>
    public Button QuitButton { get; private set; } = null!;

    public void Open()
    {
        Panel.SetActive(true);
        // The window may have changed meanwhile (F11), and the pause menu has its own reduced-motion switch.
        ShowDisplay();
        ReducedMotion.SetIsOnWithoutNotify(MotionSettings.ReducedMotion);
    }

    public void Close() => Panel.SetActive(false);

    /// <summary>Builds the closed settings screen on <paramref name="canvas"/>.</summary>
    public static SettingsScreen Build(Canvas canvas)
    {
        var root = Ui.Group(canvas, new RectF(0, 0, Canvas.Width, Canvas.Height), "Settings");
        // The veil takes every tap, so nothing behind the open screen reacts.
        Ui.Image(root, new RectF(0, 0, Canvas.Width, Canvas.Height), null, Palette.Ink.WithAlpha(0.6f)).RaycastTarget = true;
        var panel = Ui.Panel(root, PanelRect);
        var screen = new SettingsScreen(root.GameObject);

        Ui.Image(panel, new RectF(12, 9, 14, 14), Icons.Settings);
        Ui.Text(panel, new RectF(30, 9, 160, 14), "SETTINGS", 2, Palette.Gold, TextAlign.MiddleLeft, TextEffect.Shadow);
        screen.CloseButton = Ui.Button(panel, new RectF(PanelRect.Width - 30, 6, 22, 22), "", screen.Close);
        screen.CloseButton.GameObject.Name = "Close Settings";
        Ui.Image(screen.CloseButton, new RectF(4, 3, 14, 14), Icons.Close);

        Heading(panel, 36, "SOUND");
        (screen.MusicButton, screen.MusicIcon) = Switch(panel, Left, "MUSIC", Icons.MusicOn);
        (screen.SoundButton, screen.SoundIcon) = Switch(panel, Right, "SOUND", Icons.SoundOn);

        Heading(panel, 82, "DISPLAY");
        screen.WindowedButton = Ui.Button(panel, new RectF(Left, 94, ColumnWidth, 24), "WINDOWED", () => screen.SetFullScreen(false));
        screen.FullScreenButton = Ui.Button(panel, new RectF(Right, 94, ColumnWidth, 24), "FULL SCREEN", () => screen.SetFullScreen(true));
        screen.ReducedMotion = Ui.Toggle(panel, new RectF(Left, 128, 200, 16), "REDUCED MOTION", MotionSettings.ReducedMotion,
            static on => MotionSettings.ReducedMotion = on);
        screen.ReducedMotion.GameObject.Name = "Reduced Motion";

        Heading(panel, 156, "GAME SERVICES");
        screen.SignInButton = Ui.Button(panel, new RectF(Left, 168, ColumnWidth, 24), "SIGN IN");
        screen.AutoSave = Ui.Toggle(panel, new RectF(Left, 172, ColumnWidth, 16), "CLOUD AUTO-SAVE", true);
        screen.AutoSave.GameObject.Name = "Cloud Auto-Save";
        screen.AutoSave.GameObject.SetActive(false);
        screen.LeaderboardButton = Ui.Button(panel, new RectF(Right, 168, ColumnWidth, 24), "");
        screen.LeaderboardButton.GameObject.Name = "Leaderboard";
        Ui.Image(screen.LeaderboardButton, new RectF(8, 3, 16, 16), Icons.Trophy);
        Ui.Text(screen.LeaderboardButton, new RectF(28, -1, ColumnWidth - 32, 24), "LEADERBOARD", 1, Palette.Cream, TextAlign.MiddleLeft, TextEffect.Shadow);
        var note = Ui.Text(panel, new RectF(Right, 198, ColumnWidth, 10), "NOT SIGNED IN", 1, Palette.Coral, TextAlign.TopCenter, TextEffect.Shadow);
        note.GameObject.Name = "Not Signed In";
        screen.NotSignedIn = note.GameObject;
        note.GameObject.SetActive(false);

        screen.QuitButton = Ui.Button(panel, new RectF(Right, 216, ColumnWidth, 24), "QUIT GAME");
        screen.QuitButton.GameObject.Name = "Quit Button";

        screen.ShowDisplay();
        // While open, the display and motion choices follow their stored values (F11 and the pause menu change them too).
        root.GameObject.AddComponent<SettingsFollower>().screen = screen;
        root.GameObject.SetActive(false);
        return screen;
    }

    private void SetFullScreen(bool on)
    {
        // The window remembers the choice for the next start.
        Application.FullScreen = on;
        ShowDisplay();
    }

    /// <summary>The display mode the buttons show.</summary>
    public bool ShownFullScreen { get; private set; }

    // The current choice wears the accent face.
    internal void ShowDisplay()
    {
        var full = Application.FullScreen;
        ShownFullScreen = full;
        WindowedButton.Style = full ? null : UiSkin.Current.ButtonAccent;
        FullScreenButton.Style = full ? UiSkin.Current.ButtonAccent : null;
    }

    private static void Heading(Panel panel, float y, string text)
        => Ui.Text(panel, new RectF(Left, y, 200, 10), text, 1, Palette.Ash);

    private static (Button, Image) Switch(Panel panel, float x, string name, Sprite icon)
    {
        var button = Ui.Button(panel, new RectF(x, 48, ColumnWidth, 24), "");
        button.GameObject.Name = name == "MUSIC" ? "Music" : "Sound";
        var image = Ui.Image(button, new RectF(8, 3, 16, 16), icon);
        Ui.Text(button, new RectF(28, -1, ColumnWidth - 32, 24), name, 1, Palette.Cream, TextAlign.MiddleLeft, TextEffect.Shadow);
        return (button, image);
    }
}
