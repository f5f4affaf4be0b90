using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Game.Battle;

namespace Wallwarden.Game.Colonies;

/// <summary>
/// The colony's wall: its child segments show the colony's steps spread over them, the first
/// ones a step ahead, and its hit points grow with the colony number. Breaking it conquers
/// the colony.
/// </summary>
public sealed class WallManagerInvade : Component
{
    /// <summary>Per step, the sprite of each segment by its index (index 0 the base).</summary>
    public Sprite[][] wallImages = [];
    public int level = 27;
    public Health? health;
    public int initHealthAmount;
    public int addHealthAmount;

    /// <summary>The crown follows the look of the topmost segment; it is not a child, so it is not counted.</summary>
    public SpriteRenderer? top;
    public Sprite[] topImages = [];

    /// <summary>The battered looks by step, shown once the wall has fallen, and the heap of each step's material laid at its foot.</summary>
    public Sprite[][] brokenImages = [];
    public Sprite[] brokenTopImages = [];
    public Sprite[] rubbleImages = [];
    public SpriteRenderer? rubble;

    protected override IEnumerator? Start()
    {
        init(InvadeManager.level);
        return null;
    }

    public void init(int l)
    {
        level = l;
        Dress(wallImages, topImages);
        rubble?.GameObject.SetActive(false);
        health?.ChangeMaxHealth(initHealthAmount + l * (float)addHealthAmount);
    }

    /// <summary>The look step segment <paramref name="i"/> shows at this colony.</summary>
    public int StepOf(int i) => WallManager.SegmentLook(level, Transform.ChildCount, i, wallImages.Length);

    /// <summary>The conquered wall: every piece battered, rubble at its foot.</summary>
    public void ShowFallen()
    {
        var last = Dress(brokenImages, brokenTopImages);
        if (rubble is null) return;
        if (rubbleImages.Length > 0) rubble.Sprite = rubbleImages[Math.Clamp(last, 0, rubbleImages.Length - 1)];
        rubble.GameObject.SetActive(true);
    }

    // Returns the step of the topmost segment.
    private int Dress(Sprite[][] images, Sprite[] tops)
    {
        var s = Transform.ChildCount;
        var last = 0;
        for (var i = 0; i < s; i++)
        {
            last = StepOf(i);
            var sr = Transform.GetChild(i).GameObject.GetComponent<SpriteRenderer>();
            if (sr is null || last >= images.Length) continue;
            var pieces = images[last];
            if (pieces.Length > 0) sr.Sprite = pieces[Math.Min(i, pieces.Length - 1)];
        }
        if (top is not null && tops.Length > 0) top.Sprite = tops[Math.Clamp(last, 0, tops.Length - 1)];
        return last;
    }
}
