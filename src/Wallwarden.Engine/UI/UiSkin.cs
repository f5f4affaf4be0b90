using Wallwarden.Engine.Audio;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Engine.UI;

/// <summary>
/// The look of every widget, generated in code: a dark wood frame for panels, chunky
/// bevelled buttons, recessed tracks and fields, all with 1-pixel dark outlines and light
/// from the top left. The game may replace <see cref="Current"/> or any sprite in it.
/// </summary>
public sealed partial class UiSkin
{
    private readonly Dictionary<Color, Sprite> _fills = [];

    /// <summary>The skin widgets of the current world draw with (the default is built on first use).</summary>
    public static UiSkin Current
    {
        get => Core.World.Current.Skin ??= new UiSkin();
        set => Core.World.Current.Skin = value ?? throw new ArgumentNullException(nameof(value));
    }

    public UiSkin()
    {
        Panel = Framed("panel", UiPalette.Orange, UiPalette.Rust, UiPalette.Tan, UiPalette.Cream, UiPalette.Night);
        PanelStone = Framed("panel-stone", UiPalette.Silver, UiPalette.Slate, UiPalette.Ash, UiPalette.White, UiPalette.Night);
        Inset = InsetBox("inset", UiPalette.Ink, UiPalette.Ink, UiPalette.Slate, 6, 2);
        Button = Buttons("button", UiPalette.Rust, UiPalette.Tan, UiPalette.Brown, UiPalette.Tan, UiPalette.Orange, UiPalette.Rust);
        ButtonAccent = Buttons("button-accent", UiPalette.Grass, UiPalette.Leaf, UiPalette.Moss, UiPalette.Leaf, UiPalette.Cream, UiPalette.Grass);
        ListItem = new ButtonStyle(null, Flat("item-hover", UiPalette.Blue, UiPalette.Sky), Flat("item-pressed", UiPalette.Navy, UiPalette.Blue), null) { PressedOffset = 0 };
        SliderTrack = InsetBox("slider-track", UiPalette.Ink, UiPalette.Ink, UiPalette.Ink, 6, 2, UiPalette.Night);
        SliderKnob = Knob("knob", UiPalette.Silver, UiPalette.White, UiPalette.Stone);
        SliderKnobHover = Knob("knob-hover", UiPalette.White, UiPalette.White, UiPalette.Ash);
        SliderKnobPressed = Knob("knob-pressed", UiPalette.Ash, UiPalette.Silver, UiPalette.Stone);
        ToggleBox = Box("toggle", UiPalette.Night);
        ToggleBoxHover = Box("toggle-hover", UiPalette.Plum);
        ToggleCheck = Check("toggle-check", UiPalette.Gold);
        Field = InsetBox("field", UiPalette.Ink, UiPalette.Ink, UiPalette.Slate, 8, 3, UiPalette.Night);
        FieldHover = InsetBox("field-hover", UiPalette.Stone, UiPalette.Ink, UiPalette.Slate, 8, 3, UiPalette.Night);
        FieldFocused = InsetBox("field-focused", UiPalette.Gold, UiPalette.Ink, UiPalette.Slate, 8, 3, UiPalette.Night);
        DropdownArrow = Arrow("dropdown-arrow", UiPalette.Cream);
        ScrollbarTrack = Flat("scroll-track", UiPalette.Ink, UiPalette.Ink);
        ScrollbarThumb = Knob("scroll-thumb", UiPalette.Stone, UiPalette.Ash, UiPalette.Slate, 4, 8);
    }

    public BitmapFont Font { get; set; } = BitmapFont.Default;

    /// <summary>Framed panel: dark wood with a light top-left edge around a night-blue field.</summary>
    public Sprite Panel { get; set; }

    /// <summary>The same frame in grey stone.</summary>
    public Sprite PanelStone { get; set; }

    /// <summary>A dark recess for lists and readouts inside a panel.</summary>
    public Sprite Inset { get; set; }

    /// <summary>The ordinary (wooden) button.</summary>
    public ButtonStyle Button { get; set; }

    /// <summary>A green button for the screen's main action.</summary>
    public ButtonStyle ButtonAccent { get; set; }

    /// <summary>Rows of a drop-down list: bare until hovered.</summary>
    public ButtonStyle ListItem { get; set; }

    public Sprite SliderTrack { get; set; }

    public Sprite SliderKnob { get; set; }

    public Sprite SliderKnobHover { get; set; }

    public Sprite SliderKnobPressed { get; set; }

    /// <summary>Default fill colour of sliders and progress bars.</summary>
    public Color BarColor { get; set; } = UiPalette.Gold;

    public Sprite ToggleBox { get; set; }

    public Sprite ToggleBoxHover { get; set; }

    public Sprite ToggleCheck { get; set; }

    public Sprite Field { get; set; }

    public Sprite FieldHover { get; set; }

    public Sprite FieldFocused { get; set; }

    public Sprite DropdownArrow { get; set; }

    public Sprite ScrollbarTrack { get; set; }

    public Sprite ScrollbarThumb { get; set; }

    public Color TextColor { get; set; } = UiPalette.Cream;

    public Color DisabledTextColor { get; set; } = UiPalette.Ash;

    public Color PlaceholderColor { get; set; } = UiPalette.Stone;

    /// <summary>Selected rows and other emphasis.</summary>
    public Color HighlightTextColor { get; set; } = UiPalette.Gold;

    public Color CaretColor { get; set; } = UiPalette.Gold;

    /// <summary>Tint of widgets that cannot be used (knobs, bar fills, checks).</summary>
    public Color DisabledTint { get; set; } = new(150, 150, 160);

    /// <summary>The veil over the empty part of a radial fill (a cooldown).</summary>
    public Color RadialShade { get; set; } = UiPalette.Ink.WithAlpha(0.7f);

    /// <summary>Played when a button, toggle or list row is clicked (null: silent).</summary>
    public AudioClip? ClickSound { get; set; }

    public float ClickVolume { get; set; } = 0.6f;

    /// <summary>Plays the click instead of <see cref="ClickSound"/>, so the game's own sound switch applies.</summary>
    public Action? ClickPlayer { get; set; }

    /// <summary>A bar fill in a colour: the colour with a lit top row and a shaded bottom row (made once per colour).</summary>
    public Sprite BarFill(Color color)
    {
        if (!_fills.TryGetValue(color, out var s))
        {
            s = BarSprite(color);
            _fills[color] = s;
        }
        return s;
    }

    internal void PlayClick()
    {
        if (ClickPlayer is { } play) play();
        else if (ClickSound is { } clip) AudioSystem.Backend.Play(clip, ClickVolume, 1f);
    }
}
