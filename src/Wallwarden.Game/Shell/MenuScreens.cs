using Wallwarden.Engine.Animation;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;

namespace Wallwarden.Game.Shell;

/// <summary>
/// A battle scene's interface conductor and what it drives: the animated banners (battle
/// start, 3-2-1 countdown, victory, defeat, the 10-gem reward), the game-services manager,
/// and the settings screen with its button on the menu.
/// </summary>
public static class MenuScreens
{
    // ---- Scene values (canvas pixels) ----

    /// <summary>Sort orders: banners over the battle's result panel (60), settings over the skill screen (50); both under the messages (100).</summary>
    public const int BannerOrder = 70;
    public const int SettingsOrder = 55;

    /// <summary>The settings button, left of the music and sound switches (the pause button takes the spot in battle).</summary>
    public static readonly RectF SettingsButtonRect = new(532, 6, 30, 30);

    /// <summary>The battle-start banner, across the middle of the field.</summary>
    public static readonly RectF StartRect = new(120, 128, 400, 56);

    /// <summary>The countdown number, in the middle.</summary>
    public static readonly RectF CountdownRect = new(270, 110, 100, 80);

    /// <summary>The victory and defeat banners, resting on the result panel's top edge, clear of the wallet above.</summary>
    public static readonly RectF EndRect = new(170, 70, 300, 48);

    /// <summary>The 10-gem reward, right of the result panel.</summary>
    public static readonly RectF TenGemRect = new(448, 128, 124, 58);

    /// <summary>The screens the last home scene built (its settings screen has no object of its own to find).</summary>
    public static (UIManager Ui, SettingsScreen Settings, Banners Banners)? Current { get => s_current.Value; private set => s_current.Value = value; }

    private static readonly WorldLocal<(UIManager Ui, SettingsScreen Settings, Banners Banners)?> s_current = new();

    /// <summary>Builds everything; <paramref name="menu"/> is the group shown between battles, where the settings button goes.</summary>
    public static (UIManager Ui, SettingsScreen Settings, Banners Banners) Build(UIGroup menu)
    {
        new GameObject("Game Services").AddComponent<GameServicesManager>();

        var settings = SettingsScreen.Build(Ui.Canvas("Settings Screen", SettingsOrder));
        var open = Ui.Button(menu, SettingsButtonRect, "", settings.Open);
        open.GameObject.Name = "Settings Button";
        Ui.Image(open, new RectF(7, 6, 16, 16), Icons.Settings);

        var canvas = Ui.Canvas("Banners", BannerOrder);
        var banners = BuildBanners(canvas);
        var animator = canvas.GameObject.AddComponent<Animator>();
        // Interface time: the banners play on while the game is paused.
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        animator.Controller = banners.BuildController();

        var ui = canvas.GameObject.AddComponent<UIManager>();
        ui.animator = animator;
        ui.music = settings.MusicIcon;
        ui.sound = settings.SoundIcon;
        ui.musicImage = [Icons.MusicOn, Icons.MusicOff];
        ui.soundImage = [Icons.SoundOn, Icons.SoundOff];
        ui.servicesButton = settings.SignInButton;
        ui.autoSave = settings.AutoSave;
        ui.notSignedIn = settings.NotSignedIn;
        ui.panels = [settings.Panel];
        settings.MusicButton.OnClick += ui.ChangeMusic;
        settings.SoundButton.OnClick += ui.ChangeSound;
        settings.LeaderboardButton.OnClick += ui.ShowLeaderboardUI;
        Current = (ui, settings, banners);
        return (ui, settings, banners);
    }

    private static Banners BuildBanners(Canvas canvas)
    {
        var start = Ribbon(canvas, StartRect, "Start Banner");
        Ui.Text(start, new RectF(0, 0, StartRect.Width, StartRect.Height - 2), "BATTLE!", 4, Palette.Gold, TextAlign.MiddleCenter, TextEffect.Outline);

        var count = Ui.Group(canvas, CountdownRect, "Countdown");
        var number = Ui.Text(count, new RectF(0, 0, CountdownRect.Width, CountdownRect.Height), "3", 8, Palette.Cream, TextAlign.MiddleCenter, TextEffect.Outline);

        var victory = Ribbon(canvas, EndRect, "Victory Banner");
        Ui.Image(victory, new RectF(8, 16, 16, 16), Icons.Trophy);
        Ui.Text(victory, new RectF(0, 0, EndRect.Width, EndRect.Height - 2), "WAVE CLEARED!", 3, Palette.Gold, TextAlign.MiddleCenter, TextEffect.Outline);
        Ui.Image(victory, new RectF(EndRect.Width - 24, 16, 16, 16), Icons.Trophy);

        var defeat = Ribbon(canvas, EndRect, "Defeat Banner");
        Ui.Text(defeat, new RectF(0, 0, EndRect.Width, EndRect.Height - 2), "WAVE LOST", 3, Palette.Coral, TextAlign.MiddleCenter, TextEffect.Outline);

        var gem = Ribbon(canvas, TenGemRect, "Ten Gem Banner");
        Ui.Image(gem, new RectF(14, 10, 16, 16), Icons.Gem);
        Ui.Text(gem, new RectF(34, 8, 80, 20), "+10", 2, Palette.Ice, TextAlign.MiddleLeft, TextEffect.Shadow);
        Ui.Text(gem, new RectF(0, 34, TenGemRect.Width, 12), "TENTH WAVE", 1, Palette.Cream, TextAlign.TopCenter, TextEffect.Shadow);

        return new Banners(start, count, number, victory, defeat, gem);
    }

    // Banners never take a tap: the result panel's buttons lie under them.
    private static Panel Ribbon(Canvas canvas, RectF rect, string name)
    {
        var p = Ui.Panel(canvas, rect);
        p.RaycastTarget = false;
        p.GameObject.Name = name;
        return p;
    }
}
