using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Game.Battle;

namespace Wallwarden.Game.Colonies;

/// <summary>
/// The colony's wall: its child segments show the colony's steps spread bottom first, and its
/// hit points grow with the colony number. Breaking it conquers the colony.
/// </summary>
public sealed class WallManagerInvade : Component
{
    /// <summary>Per step, the sprite of each segment by its index (index 0 the base).</summary>
    public Sprite[][] wallImages = [];
    public int level = 27;
    public Health? health;
    public int initHealthAmount;
    public int addHealthAmount;

    protected override IEnumerator? Start()
    {
        init(InvadeManager.level);
        return null;
    }

    public void init(int l)
    {
        level = l;
        var s = Transform.ChildCount;
        for (var i = 0; i < s; i++)
        {
            var sr = Transform.GetChild(i).GameObject.GetComponent<SpriteRenderer>();
            if (sr is null || wallImages.Length == 0) continue;
            var images = wallImages[WallManager.SegmentLook(l, s, i, wallImages.Length)];
            if (images.Length > 0) sr.Sprite = images[Math.Min(i, images.Length - 1)];
        }
        health?.ChangeMaxHealth(initHealthAmount + l * addHealthAmount);
    }
}
