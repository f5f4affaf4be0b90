using System.Numerics;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Engine.UI;

/// <summary>
/// A clickable plate with normal, hover, pressed and disabled looks. A click is a press and
/// a release over the same button; a button that is not <see cref="Interactable"/> never
/// clicks but still blocks the pointer. Its label (optional) is a child <see cref="Text"/>.
/// </summary>
public sealed class Button : UIElement
{
    public Button() => RaycastTarget = true;

    /// <summary>Raised once per click.</summary>
    public event Action? OnClick;

    public bool Interactable { get; set; } = true;

    /// <summary>The state sprites; null uses the skin's ordinary button.</summary>
    public ButtonStyle? Style { get; set; }

    /// <summary>The label; it takes the style's disabled colour while the button cannot be used.</summary>
    public Text? Label { get; set; }

    /// <summary>Play the skin's click sound (on by default).</summary>
    public bool ClickSound { get; set; } = true;

    /// <summary>Fires the click as if pressed (a keyboard shortcut); nothing happens when not interactable.</summary>
    public void Click()
    {
        if (!Interactable) return;
        if (ClickSound) UiSkin.Current.PlayClick();
        OnClick?.Invoke();
    }

    protected internal override bool HandlesPointer => Interactable;

    protected internal override Vector2 ChildOffset => IsPressed && Interactable ? new Vector2(0, CurrentStyle.PressedOffset) : Vector2.Zero;

    private ButtonStyle CurrentStyle => Style ?? UiSkin.Current.Button;

    protected internal override void OnPointerClick() => Click();

    protected internal override void Draw(IRenderBackend r, RectF screen)
    {
        var style = CurrentStyle;
        var sprite = !Interactable ? style.Disabled
            : IsPressed ? style.Pressed
            : IsHovered ? style.Hover ?? style.Normal
            : style.Normal;
        if (sprite is not null) UiDraw.Sprite(r, sprite, screen, Color.White);
        if (Label is not null) Label.StateColor = Interactable ? null : style.DisabledTextColor;
    }
}
