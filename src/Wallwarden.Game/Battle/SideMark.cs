using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Battle;

/// <summary>
/// Tells a phone's own units from the opponent's in the online battle, not by colour alone: its
/// own wear a green bar and a marker over the head, the opponent's a red bar and none.
/// </summary>
public sealed class SideMark : Component
{
    public WorldBar? bar;
    public GameObject? marker;
    public Color ownColour = Art.Palette.Leaf;
    public Color otherColour = Art.Palette.Red;

    public bool IsOwn { get; private set; }

    public void Show(bool own)
    {
        IsOwn = own;
        if (bar is not null) bar.FillColor = own ? ownColour : otherColour;
        marker?.SetActive(own);
    }
}
