using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;

namespace Wallwarden.Game.Shell;

/// <summary>
/// The scene flow's pieces every scene has: the scene controller and the loading overlay.
/// Call from a scene builder after its ads; the controller survives loads (a later scene's copy goes).
/// </summary>
public static class SceneFlow
{
    // ---- Scene values ----

    /// <summary>The loading overlay sits over every game screen, under an ad.</summary>
    public const int LoadingSortOrder = 150;

    public static (SceneController Controller, LoadingScreen Loading) Build()
    {
        var controller = new GameObject("Scene Controller").AddComponent<SceneController>();
        return (controller, BuildLoading());
    }

    private static LoadingScreen BuildLoading()
    {
        var canvas = Ui.Canvas("Loading", LoadingSortOrder);
        var loading = canvas.GameObject.AddComponent<LoadingScreen>();
        var shade = Ui.Image(canvas, new RectF(0, 0, Canvas.Width, Canvas.Height), null, Palette.Ink);
        shade.GameObject.Name = "Loading Screen";
        shade.RaycastTarget = true;
        var logo = Logo.Title;
        Ui.Image(shade, new RectF((Canvas.Width - logo.Width) / 2f, 120, logo.Width, logo.Height), logo);
        loading.slider = Ui.ProgressBar(shade, new RectF(170, 200, 300, 12), 0, Palette.Gold);
        loading.text = Ui.Text(shade, new RectF(170, 218, 300, 14), "0%", 2, Palette.Cream, TextAlign.TopCenter, TextEffect.Shadow);
        Ui.Text(shade, new RectF(170, 240, 300, 10), "LOADING", 1, Palette.Ash, TextAlign.TopCenter);
        loading.loadingScreen = shade.GameObject;
        shade.GameObject.SetActive(false);
        return loading;
    }
}
