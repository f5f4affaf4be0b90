using System.Numerics;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown as a filled track,
/// left to right. With a handle the player drags it (or presses anywhere on the track);
/// without one it is a plain progress bar.
/// </summary>
public sealed class Slider : UIElement
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public Slider() => RaycastTarget = true;

    /// <summary>Raised with the new value whenever it changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public event Action<float>? OnValueChanged;

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            if (_max < _min) _max = _min;
            Value = _value;
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            if (_min > _max) _min = _max;
            Value = _value;
        }
    }

    /// <summary>Snap the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>The value, clamped to the range (and rounded with <see cref="WholeNumbers"/>).</summary>
    public float Value
    {
        get => _value;
        set
        {
            var v = Constrain(value);
            if (v == _value) return;
            _value = v;
            OnValueChanged?.Invoke(v);
        }
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Value = _min + Math.Clamp(value, 0f, 1f) * (_max - _min);
    }

    public bool Interactable { get; set; } = true;

    /// <summary>Show the draggable knob; without it the slider is a progress bar the player cannot move.</summary>
    public bool ShowHandle { get; set; } = true;

    /// <summary>Colour of the filled part; null uses the skin's bar colour.</summary>
    public Color? FillColor { get; set; }

    public void SetValueWithoutNotify(float value) => _value = Constrain(value);

    protected internal override bool HandlesPointer => Interactable && ShowHandle;

    protected internal override bool HandlesDrag => Interactable && ShowHandle;

    protected internal override void OnPointerDown(Vector2 position) => Follow(position);

    protected internal override void OnDrag(Vector2 position, Vector2 delta) => Follow(position);

    protected internal override void Draw(IRenderBackend r, RectF screen)
    {
        var skin = UiSkin.Current;
        var knobW = ShowHandle ? skin.SliderKnob.Width : 0;
        var track = ShowHandle ? new RectF(screen.X, screen.Y + MathF.Floor((screen.Height - 6) / 2f), screen.Width, 6) : screen;
        UiDraw.Sprite(r, skin.SliderTrack, track, Color.White);
        var inner = track.Inset(1);
        var tint = Interactable || !ShowHandle ? Color.White : skin.DisabledTint;
        var t = NormalizedValue;
        var filled = ShowHandle ? MathF.Round(knobW / 2f + t * (screen.Width - knobW)) - 1 : MathF.Round(inner.Width * t);
        if (filled > 0) UiDraw.Sprite(r, skin.BarFill(FillColor ?? skin.BarColor), inner with { Width = MathF.Min(filled, inner.Width) }, tint);
        if (!ShowHandle) return;
        var knob = !Interactable ? skin.SliderKnob : IsPressed || (EventSystem.Current?.Dragging == this) ? skin.SliderKnobPressed : IsHovered ? skin.SliderKnobHover : skin.SliderKnob;
        var kx = screen.X + MathF.Round(t * (screen.Width - knobW));
        UiDraw.Sprite(r, knob, new RectF(kx, screen.Y, knobW, screen.Height), tint);
    }

    private void Follow(Vector2 pointer)
    {
        var s = ScreenRect;
        var knobW = UiSkin.Current.SliderKnob.Width;
        var span = s.Width - knobW;
        NormalizedValue = span > 0 ? (pointer.X - s.X - knobW / 2f) / span : 0f;
    }

    private float Constrain(float v)
    {
        if (float.IsNaN(v)) v = _min;
        v = Math.Clamp(v, _min, _max);
        return WholeNumbers ? Math.Clamp(MathF.Round(v), _min, _max) : v;
    }
}
