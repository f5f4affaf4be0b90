using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Input;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Engine.UI;

/// <summary>
/// Short-hand for building screens. Each helper makes an object under <c>parent</c> (a
/// <see cref="Canvas"/> or any <see cref="UIElement"/>) with the widget on it, placed at
/// <c>rect</c> relative to the parent, and returns the widget:
/// <code>
/// var canvas = Ui.Canvas("Home");
/// var panel = Ui.Panel(canvas, new RectF(200, 80, 240, 200));
/// Ui.Text(panel, new RectF(0, 12, 240, 16), "WALLWARDEN", 2, align: TextAlign.TopCenter);
/// Ui.Button(panel, new RectF(70, 150, 100, 22), "Play", () => SceneManager.LoadScene(1));
/// </code>
/// </summary>
public static class Ui
{
    /// <summary>A root object with a canvas.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>Makes an element of any type (the helpers below use it; custom widgets too).</summary>
    public static T Add<T>(Component parent, RectF rect, string? name = null) where T : UIElement, new()
    {
        var go = new GameObject(name ?? typeof(T).Name);
        go.Transform.SetParent(parent.Transform);
        var e = go.AddComponent<T>();
        e.Rect = rect;
        return e;
    }

    /// <summary>An invisible container.</summary>
    public static UIGroup Group(Component parent, RectF rect, string name = "Group") => Add<UIGroup>(parent, rect, name);

    /// <summary>A framed panel; pass <see cref="UiSkin.Inset"/> or another sprite for a different frame.</summary>
    public static Panel Panel(Component parent, RectF rect, Sprite? sprite = null)
    {
        var p = Add<Panel>(parent, rect);
        p.Sprite = sprite;
        return p;
    }

    /// <summary>A sprite image (or a solid rectangle when the sprite is null), tinted by <paramref name="color"/>.</summary>
    public static Image Image(Component parent, RectF rect, Sprite? sprite, Color? color = null, bool preserveAspect = false)
    {
        var i = Add<Image>(parent, rect, sprite?.Name is { Length: > 0 } n ? n : "Image");
        i.Sprite = sprite;
        i.Color = color ?? Rendering.Color.White;
        i.PreserveAspect = preserveAspect;
        return i;
    }

    /// <summary>A label in the pixel font; the colour defaults to the skin's text colour.</summary>
    public static Text Text(Component parent, RectF rect, string text, int scale = 1, Color? color = null, TextAlign align = TextAlign.TopLeft, TextEffect effect = TextEffect.None)
    {
        var t = Add<Text>(parent, rect, "Text");
        t.Value = text;
        t.Scale = scale;
        t.Color = color ?? UiSkin.Current.TextColor;
        t.Alignment = align;
        t.Effect = effect;
        return t;
    }

    /// <summary>A button with a centred, shadowed label (none when <paramref name="label"/> is empty).</summary>
    public static Button Button(Component parent, RectF rect, string label, Action? onClick = null, ButtonStyle? style = null)
    {
        var b = Add<Button>(parent, rect, label.Length > 0 ? label : "Button");
        b.Style = style;
        if (onClick is not null) b.OnClick += onClick;
        if (label.Length > 0)
        {
            var s = style ?? UiSkin.Current.Button;
            // The face's highlight and lip are uneven, so the label sits a pixel high.
            b.Label = Text(b, new RectF(2, -1, rect.Width - 4, rect.Height), label, 1, s.TextColor, TextAlign.MiddleCenter, TextEffect.Shadow);
        }
        return b;
    }

    /// <summary>A draggable slider over a range.</summary>
    public static Slider Slider(Component parent, RectF rect, float min, float max, float value, Action<float>? onChanged = null, bool wholeNumbers = false)
    {
        var s = Add<Slider>(parent, rect);
        s.WholeNumbers = wholeNumbers;
        s.MaxValue = max;
        s.MinValue = min;
        s.SetValueWithoutNotify(value);
        if (onChanged is not null) s.OnValueChanged += onChanged;
        return s;
    }

    /// <summary>A progress bar (a slider with no handle) showing 0 to 1; the pointer passes through it.</summary>
    public static Slider ProgressBar(Component parent, RectF rect, float value, Color? fill = null)
    {
        var s = Add<Slider>(parent, rect, "ProgressBar");
        s.ShowHandle = false;
        s.RaycastTarget = false;
        s.FillColor = fill;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A check box with a label to its right.</summary>
    public static Toggle Toggle(Component parent, RectF rect, string label, bool isOn, Action<bool>? onChanged = null)
    {
        var t = Add<Toggle>(parent, rect, label.Length > 0 ? label : "Toggle");
        t.SetIsOnWithoutNotify(isOn);
        if (onChanged is not null) t.OnValueChanged += onChanged;
        if (label.Length > 0) t.Label = Text(t, new RectF(15, 0, rect.Width - 15, rect.Height), label, 1, null, TextAlign.MiddleLeft);
        return t;
    }

    /// <summary>A drop-down choice among options.</summary>
    public static Dropdown Dropdown(Component parent, RectF rect, IEnumerable<string> options, int value = 0, Action<int>? onChanged = null)
    {
        var d = Add<Dropdown>(parent, rect);
        d.Options.AddRange(options);
        d.SetValueWithoutNotify(value);
        if (onChanged is not null) d.OnValueChanged += onChanged;
        return d;
    }

    /// <summary>A one-line text field.</summary>
    public static InputField InputField(Component parent, RectF rect, string text = "", string placeholder = "", int characterLimit = 0, Action<string>? onEndEdit = null)
    {
        var f = Add<InputField>(parent, rect);
        f.CharacterLimit = characterLimit;
        f.Placeholder = placeholder;
        f.SetTextWithoutNotify(text);
        if (onEndEdit is not null) f.OnEndEdit += onEndEdit;
        return f;
    }

    /// <summary>A vertically scrolling view; add items under its <see cref="ScrollView.Content"/>.</summary>
    public static ScrollView ScrollView(Component parent, RectF rect, float contentHeight)
    {
        var v = Add<ScrollView>(parent, rect);
        v.ContentSize = new Vector2(rect.Width, contentHeight);
        return v;
    }

    /// <summary>
    /// Clicks the centre of an element through the real input path (the pointer is pressed
    /// on the next frame and released on the one after): step two frames to see the click.
    /// Whatever lies on top at that point takes it, exactly as for the player.
    /// </summary>
    public static void Click(UIElement element) => Input.Input.Feed.PointerClick(element.ScreenRect.Center);
}
