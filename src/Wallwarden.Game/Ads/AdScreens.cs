using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;
using Wallwarden.Game.Platform;

namespace Wallwarden.Game.Ads;

/// <summary>
/// The rewarded-ad front with our own full-screen house ad and the scene's ad requester. Call
/// from a scene builder after the state store is made; the ads manager and its ad canvas
/// survive loads (a later scene's copies go).
/// </summary>
public static class AdScreens
{
    // ---- Scene values ----

    /// <summary>The ad covers everything, the not-enough message and the loading overlay too.</summary>
    public const int AdSortOrder = 200;

    /// <summary>The ad's frame in the middle of the screen.</summary>
    public static readonly RectF AdRect = new(110, 40, 420, 280);

    /// <summary>What the ad says, two seconds a line.</summary>
    public static readonly string[] Headlines =
    [
        "HOLD THE WALL",
        "BREAK THE WAVES",
        "RAISE YOUR ARMY",
        "CONQUER 200 COLONIES",
    ];

    public sealed record Parts(AdsManager Manager, HouseAds Ads, RewardedExample Rewarded);

    /// <summary>Builds the ads alone; a scene builds its controller and loading overlay with <see cref="Shell.SceneFlow.Build"/> right after.</summary>
    public static Parts BuildAds()
    {
        var (manager, ads) = BuildHouseAd();
        var rewarded = new GameObject("Rewarded Ads").AddComponent<RewardedExample>();
        return new Parts(manager, ads, rewarded);
    }

    private static (AdsManager, HouseAds) BuildHouseAd()
    {
        var go = new GameObject("Ads Manager");
        // The canvas rides on the manager's object, so it survives loads with it and a later copy takes its own along.
        var canvasGo = new GameObject("Ad Canvas");
        canvasGo.Transform.SetParent(go.Transform);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortOrder = AdSortOrder;

        var ads = canvasGo.AddComponent<HouseAds>();
        ads.seconds = GameSettings.Current.AdSeconds;
        ads.headlines = Headlines;

        var shade = Ui.Image(canvas, new RectF(0, 0, Canvas.Width, Canvas.Height), null, Palette.Night.WithAlpha(0.92f));
        shade.GameObject.Name = "Ad";
        shade.RaycastTarget = true; // nothing under the ad takes a click
        ads.panel = shade.GameObject;

        var frame = Ui.Panel(shade, AdRect);
        var picture = Backdrops.Home;
        var view = new RectI((picture.Width - 396) / 2, Backdrops.FeetRow - 120, 396, 150);
        Ui.Image(frame, new RectF(12, 28, 396, 150), new Sprite(picture.Texture, view, name: "ad.picture"));
        var logo = Logo.Title;
        Ui.Image(frame, new RectF((AdRect.Width - logo.Width) / 2f, 40, logo.Width, logo.Height), logo);
        ads.headline = Ui.Text(frame, new RectF(12, 150, 396, 16), "", 2, Palette.Cream, TextAlign.MiddleCenter, TextEffect.Outline);

        var badge = Ui.Image(frame, new RectF(10, 8, 26, 14), null, Palette.Gold);
        Ui.Text(badge, new RectF(0, 0, 26, 14), "AD", 1, Palette.Ink, TextAlign.MiddleCenter);
        Ui.Text(frame, new RectF(42, 8, 200, 14), "WALLWARDEN", 1, Palette.Ash, TextAlign.MiddleLeft);

        ads.closeButton = Ui.Button(frame, new RectF(AdRect.Width - 30, 6, 22, 20), "");
        ads.closeButton.GameObject.Name = "Close Ad";
        Ui.Image(ads.closeButton, new RectF(3, 1, 16, 16), Icons.Close);

        Ui.Image(frame, new RectF(12, 190, 16, 16), Icons.Coin);
        ads.countdown = Ui.Text(frame, new RectF(32, 190, 200, 16), "", 1, Palette.Gold, TextAlign.MiddleLeft, TextEffect.Shadow);
        ads.bar = Ui.ProgressBar(frame, new RectF(12, 214, AdRect.Width - 24, 10), 0, Palette.Gold);
        Ui.Text(frame, new RectF(12, 234, AdRect.Width - 24, 30), "WATCH TO THE END FOR YOUR REWARD.\nCLOSING EARLY GIVES NOTHING.", 1, Palette.Ash, TextAlign.TopCenter);

        var manager = go.AddComponent<AdsManager>();
        manager.ads = ads;
        return (manager, ads);
    }
}
