/*
 * Draws a two-part bar from child sprites that share one white pixel, stretched by scale and
 * tinted by colour. The setters store their values at any time, and Refresh turns them into scales
 * and positions once Awake has built the renderers. Start applies colour and size again, so fields
 * assigned between Awake and Start still count.
 */
using System.Collections;
using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Battle;

/// <summary>A small bar drawn in the world above a unit or a wall: a dark frame and a coloured fill.</summary>
public sealed class WorldBar : Component
{
    private static Sprite? s_pixel;
    private SpriteRenderer? _back;
    private SpriteRenderer? _fill;
    private float _max = 1f;
    private float _value = 1f;
    private bool _visible = true;

    /// <summary>Bar size in canvas pixels at the default zoom.</summary>
    public Vector2 SizePixels = new(16, 3);

    public Color FillColor = Art.Palette.Leaf;

    /// <summary>
    /// Read in Awake only; the fill takes this order plus one so that it covers the frame.
    /// </summary>
    public int SortingOrder = 500;

    public float MaxValue
    {
        get => _max;
        set
        {
            // The floor keeps the division in Refresh away from zero.
            _max = MathF.Max(0.0001f, value);
            Refresh();
        }
    }

    /// <summary>
    /// Clamped to the current maximum, so set MaxValue first: 50 given while the maximum is 1 is
    /// stored as 1.
    /// </summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, 0f, _max);
            Refresh();
        }
    }

    public bool Visible
    {
        get => _visible;
        set
        {
            if (_visible == value) return;
            _visible = value;
            if (_back is not null) _back.Enabled = value;
            if (_fill is not null) _fill.Enabled = value;
        }
    }

    protected override void Awake()
    {
        s_pixel ??= MakePixel();
        _back = Part("Bar Back", Art.Palette.Ink, SortingOrder);
        _fill = Part("Bar Fill", FillColor, SortingOrder + 1);
        _back.Enabled = _visible;
        _fill.Enabled = _visible;
        Refresh();
    }

    protected override IEnumerator? Start()
    {
        if (_fill is not null) _fill.Color = FillColor;
        Refresh();
        return null;
    }

    private SpriteRenderer Part(string name, Color color, int order)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = s_pixel;
        sr.Color = color;
        sr.SortingLayer = 5;
        sr.SortingOrder = order;
        return sr;
    }

    private void Refresh()
    {
        if (_back is null || _fill is null) return;
        var w = SizePixels.X;
        var h = SizePixels.Y;
        _back.Transform.LocalScale = new Vector2(w + 2, h + 2);
        // Half the width at 16 pixels to a world unit centres the frame: 18 pixels start at
        // -0.5625, the 16-pixel fill at -0.5, one pixel further in.
        _back.Transform.LocalPosition = new Vector2(-(w + 2) / 32f, 0);
        // Whole pixels only: at width 16, half full gives 8, while 2% rounds to 0 and hides the
        // fill.
        var fw = MathF.Max(0, MathF.Round(w * _value / _max));
        _fill.Transform.LocalScale = new Vector2(fw, h);
        _fill.Transform.LocalPosition = new Vector2(-w / 32f, -1f / 16f);
        _fill.Enabled = _visible && fw > 0;
    }

    private static Sprite MakePixel()
    {
        var t = new Texture(1, 1, "bar-pixel");
        t[0, 0] = Color.White;
        // The corner pivot keeps the left edge still as the fill's scale changes.
        return new Sprite(t, pivot: new Vector2(0, 0));
    }
}
