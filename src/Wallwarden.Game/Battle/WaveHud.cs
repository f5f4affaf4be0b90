using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;

namespace Wallwarden.Game.Battle;

/// <summary>
/// The wave part of the battle HUD, at the top centre between the wallet and the sound
/// switches: the wave number, the wave timer bar and the ten block markers. It also puts
/// the wave spawner into the scene, since the bar is its display.
/// </summary>
public static class WaveHud
{
    // ---- Scene values (canvas pixels) ----

    /// <summary>The wave panel: centred on the canvas, clear of the wallet (to x 238) and the switches (from x 568).</summary>
    public static readonly RectF PanelRect = new(300, 6, 148, 44);

    /// <summary>Width of one block marker and the step from one to the next.</summary>
    private const int MarkerWidth = 10;
    private const int MarkerPitch = 11;

    private static readonly Dictionary<char, Color> s_legend = new()
    {
        ['n'] = Palette.Night, ['l'] = Palette.Slate, ['g'] = Palette.Stone,
        ['C'] = Palette.Coral, ['R'] = Palette.Red, ['B'] = Palette.Blood,
    };

    /// <summary>Builds the wave display on <paramref name="hud"/> and the wave spawner feeding its bar.</summary>
    public static (EnemySpawn Waves, WaveManager Display) Build(Canvas hud)
    {
        var panel = Ui.Panel(hud, PanelRect);
        panel.GameObject.Name = "Wave";
        var display = panel.GameObject.AddComponent<WaveManager>();

        Ui.Image(panel, new RectF(8, 4, Icons.Size, Icons.Size), Icons.WaveFlag);
        display.waveTxt = Ui.Text(panel, new RectF(26, 3, PanelRect.Width - 34, 18), "", 2, Palette.Cream, TextAlign.MiddleCenter, TextEffect.Shadow);

        // The enemy's red: the bar empties as the last of the wave draws near.
        var bar = Ui.ProgressBar(panel, new RectF(10, 23, PanelRect.Width - 20, 6), 1, Palette.Red);
        bar.GameObject.Name = "Wave Timer";

        var rowWidth = WaveManager.Markers * MarkerPitch - 1 + 3 + Icons.SmallSize;
        var x0 = (PanelRect.Width - rowWidth) / 2f;
        display.tenPoints = new GameObject[WaveManager.Markers];
        for (var i = 0; i < WaveManager.Markers; i++)
        {
            var slot = Ui.Image(panel, new RectF(x0 + i * MarkerPitch, 32, MarkerWidth, 8), Slot);
            slot.GameObject.Name = $"Marker {i}";
            var mark = Ui.Image(slot, new RectF(1, 1, MarkerWidth - 2, 6), Mark);
            mark.GameObject.Name = "Mark";
            mark.GameObject.SetActive(false);
            display.tenPoints[i] = slot.GameObject;
        }
        // The tenth wave of every block pays the big gem reward.
        Ui.Image(panel, new RectF(x0 + WaveManager.Markers * MarkerPitch + 2, 29, Icons.SmallSize, Icons.SmallSize), Icons.GemSmall);

        var waves = new GameObject("Enemy Spawn").AddComponent<EnemySpawn>();
        waves.slider = bar;
        return (waves, display);
    }

    /// <summary>An empty marker: a slot sunk into the panel, shadowed on the lit side.</summary>
    public static Sprite Slot => ArtTextures.Get("hud.wave-slot", static () => new Sprite(PixelArt.Outline(PixelArt.FromGrid("hud.wave-slot",
    [
        "nnnnnnnn",
        "nlllllll",
        "nlllllll",
        "nlllllll",
        "nllllllg",
        "nlgggggg",
    ], s_legend), Palette.Ink), pivot: new Vector2(0.5f, 0.5f)));

    /// <summary>The mark of a won wave: a red block lit from the top left.</summary>
    public static Sprite Mark => ArtTextures.Get("hud.wave-mark", static () => PixelArt.Sprite("hud.wave-mark",
    [
        "CCCCCCCR",
        "CRRRRRRB",
        "CRRRRRRB",
        "CRRRRRRB",
        "CRRRRRRB",
        "RBBBBBBB",
    ], s_legend, new Vector2(0.5f, 0.5f)));
}
