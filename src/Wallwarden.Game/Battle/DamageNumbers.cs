/*
 * Keeps floating numbers in parallel arrays where one index is one number and a null text marks a
 * free slot. A Health.Damaged event fills the next slot, Update ages the slots and frees them, and
 * Draw paints what is left. The event and the canvas layer are held only between OnEnable and
 * OnDisable, which must stay paired because the static event would otherwise keep calling this
 * component.
 */
using System.Globalization;
using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;

namespace Wallwarden.Game.Battle;

/// <summary>
/// Floating damage numbers over every hit: gold over foes the player hurts, red over the
/// player's units and wall. A fixed pool drawn straight onto the canvas, so a busy battle
/// creates no objects for them.
/// </summary>
public sealed class DamageNumbers : Component, ICanvasLayer
{
    private const int PoolSize = 96;
    private const float Life = 0.8f;
    /// <summary>
    /// Strings for 0 to 999, each made on first use and then shared, so repeated amounts allocate
    /// nothing.
    /// </summary>
    private static readonly string[] s_texts = new string[1000];

    private readonly Vector2[] _at = new Vector2[PoolSize];
    private readonly float[] _age = new float[PoolSize];
    private readonly string?[] _text = new string?[PoolSize];
    private readonly bool[] _hurtsPlayer = new bool[PoolSize];
    private readonly bool[] _big = new bool[PoolSize];
    private int _next;

    public int SortOrder => 5;

    /// <summary>Numbers alive now (tests read it).</summary>
    public int Showing
    {
        get
        {
            var n = 0;
            for (var i = 0; i < PoolSize; i++)
                if (_text[i] is not null) n++;
            return n;
        }
    }

    protected override void OnEnable()
    {
        Health.Damaged += OnDamaged;
        CanvasLayers.Add(this);
    }

    protected override void OnDisable()
    {
        Health.Damaged -= OnDamaged;
        CanvasLayers.Remove(this);
    }

    private void OnDamaged(Health h, float amount)
    {
        if (amount <= 0f) return;
        // Slots are taken in a ring, so a 97th hit within one lifetime overwrites the oldest
        // number.
        var i = _next;
        _next = (_next + 1) % PoolSize;
        var top = h.isWall ? h.Transform.Position + new Vector2(0, 3f) : h.Transform.Position + new Vector2(0, 1.7f);
        _at[i] = top + new Vector2(Rng.Cosmetic.Range(-0.3f, 0.3f), 0);
        _age[i] = 0;
        _text[i] = Text(amount);
        // A wall's side comes from its own flag, a unit's from its playerState; a unit without one
        // counts as a foe and shows gold.
        var playerSide = h.isWall ? !h.isenemyWall : h.playerState is { } s && s.GetIsPlayer();
        _hurtsPlayer[i] = playerSide;
        _big[i] = h.isWall;
    }

    private static string Text(float amount)
    {
        var v = (int)MathF.Round(amount);
        // The unsigned cast turns a negative value into a huge one, so a single comparison checks
        // both ends of the table.
        if ((uint)v < (uint)s_texts.Length) return s_texts[v] ??= v.ToString(CultureInfo.InvariantCulture);
        return v.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < PoolSize; i++)
        {
            if (_text[i] is null) continue;
            _age[i] += dt;
            if (_age[i] >= Life) _text[i] = null;
        }
    }

    public void Draw(IRenderBackend r)
    {
        var cam = Camera.Main;
        if (cam is null) return;
        var font = BitmapFont.Default;
        for (var i = 0; i < PoolSize; i++)
        {
            var text = _text[i];
            if (text is null) continue;
            var t = _age[i] / Life;
            // The stored point is in world units and projected anew each frame, so a number stays
            // over its spot while the camera moves; the 14 is canvas units over a full life.
            var p = cam.WorldToCanvas(_at[i]) - new Vector2(0, 14f * t);
            var scale = _big[i] ? 2 : 1;
            var w = font.MeasureWidth(text, 0, text.Length, scale);
            var x = MathF.Round(p.X - w / 2f);
            var y = MathF.Round(p.Y);
            // Opaque for the first 0.6 of its life (0.48 s), then fading evenly to nothing: t =
            // 0.8 gives 0.5.
            var alpha = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
            var colour = (_hurtsPlayer[i] ? Palette.Red : Palette.Gold).WithAlpha(alpha);
            // The ink copy, shifted by one, must be drawn first to lie beneath the coloured text
            // as its shadow.
            font.Draw(r, text, 0, text.Length, x + 1, y + 1, scale, Palette.Ink.WithAlpha(alpha));
            font.Draw(r, text, 0, text.Length, x, y, scale, colour);
        }
    }
}
