using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;

namespace Wallwarden.Game.Colonies;

/// <summary>
/// The interface layer the colony points sit on, kept in step with the map camera so each
/// colony stands on its own spot of the land. It covers the view and clips to it, so only the
/// colonies in sight are drawn; a press on a colony that turns into a drag pans the map instead
/// of opening the colony.
/// </summary>
public sealed class MapLayer : UIElement
{
    /// <summary>The map camera the layer follows.</summary>
    public Camera? mapCamera;

    /// <summary>The group that holds the points, one map pixel to a canvas pixel, colony 1's column at 0.</summary>
    public UIElement? content;

    /// <summary>World x of the map's column 0.</summary>
    public float originX;

    protected override bool ClipsChildren => true;

    // The layer takes the gesture once it moves; the camera reads the touch itself.
    protected override bool HandlesDrag => true;

    // After the camera has moved this frame, so the colonies never lag the land by a frame.
    protected override void LateUpdate() => Follow();

    /// <summary>Places the points for the camera's current position.</summary>
    public void Follow()
    {
        if (mapCamera is null || content is null) return;
        var ppu = mapCamera.PixelsPerUnit;
        var cam = mapCamera.Transform.Position;
        var x = Canvas.Width / 2f + (originX - cam.X) * ppu;
        // Rows are map picture rows, and the picture is centred on world y 0.
        var y = cam.Y * ppu;
        content.Rect = content.Rect with { X = x, Y = y };
    }
}
