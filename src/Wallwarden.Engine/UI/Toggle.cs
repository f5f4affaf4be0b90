using Wallwarden.Engine.Rendering;

namespace Wallwarden.Engine.UI;

/// <summary>
/// An on/off switch: a check box at the left of its rectangle (or the given on/off sprites),
/// with an optional label child to its right. Clicking anywhere on it flips it.
/// </summary>
public sealed class Toggle : UIElement
{
    private bool _isOn;

    public Toggle() => RaycastTarget = true;

    /// <summary>Raised with the new state whenever it changes (not by <see cref="SetIsOnWithoutNotify"/>).</summary>
    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            OnValueChanged?.Invoke(value);
        }
    }

    public bool Interactable { get; set; } = true;

    /// <summary>Drawn instead of the checked box when set.</summary>
    public Sprite? OnSprite { get; set; }

    /// <summary>Drawn instead of the empty box when set.</summary>
    public Sprite? OffSprite { get; set; }

    /// <summary>The label; it greys while the toggle cannot be used.</summary>
    public Text? Label { get; set; }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/> (loading a saved setting).</summary>
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    protected internal override bool HandlesPointer => Interactable;

    protected internal override void OnPointerClick()
    {
        UiSkin.Current.PlayClick();
        IsOn = !IsOn;
    }

    protected internal override void Draw(IRenderBackend r, RectF screen)
    {
        var skin = UiSkin.Current;
        var tint = Interactable ? Color.White : skin.DisabledTint;
        if (Label is not null) Label.StateColor = Interactable ? null : skin.DisabledTextColor;
        var custom = _isOn ? OnSprite : OffSprite;
        if (custom is not null)
        {
            UiDraw.Sprite(r, custom, At(custom, screen), tint);
            return;
        }
        var box = IsHovered ? skin.ToggleBoxHover : skin.ToggleBox;
        var b = At(box, screen);
        UiDraw.Sprite(r, box, b, tint);
        if (_isOn)
        {
            var c = skin.ToggleCheck;
            var cx = b.X + MathF.Floor((b.Width - c.Width) / 2f) + 1;
            var cy = b.Y + MathF.Floor((b.Height - c.Height) / 2f);
            UiDraw.Sprite(r, c, new RectF(cx, cy, c.Width, c.Height), tint);
        }
    }

    // Native size at the left edge, centred vertically.
    private static RectF At(Sprite s, RectF screen)
        => new(screen.X, screen.Y + MathF.Floor((screen.Height - s.Height) / 2f), s.Width, s.Height);
}
