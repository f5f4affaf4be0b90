using Wallwarden.Engine.Core;
using Wallwarden.Engine.Input;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Engine.UI;

/// <summary>
/// A choice among <see cref="Options"/>: shows the chosen one, and on click opens a list over
/// every screen (below it, or above when there is no room). Choosing a row or clicking
/// outside the list (or Escape) closes it; the outside click goes no further.
/// </summary>
public sealed class Dropdown : UIElement
{
    private readonly List<Button> _rows = [];
    private GameObject? _popup;
    private int _value;

    public Dropdown() => RaycastTarget = true;

    /// <summary>Raised with the new index whenever it changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public event Action<int>? OnValueChanged;

    /// <summary>The choices, top to bottom. Change them while the list is closed.</summary>
    public List<string> Options { get; } = [];

    /// <summary>Index of the chosen option, clamped to the options (0 when there are none).</summary>
    public int Value
    {
        get => _value;
        set
        {
            var v = Clamp(value);
            if (v == _value) return;
            _value = v;
            OnValueChanged?.Invoke(v);
        }
    }

    public bool Interactable { get; set; } = true;

    /// <summary>Rows shown before the list scrolls.</summary>
    public int MaxVisibleRows { get; set; } = 6;

    public bool IsOpen => _popup is not null && _popup;

    public void SetValueWithoutNotify(int value) => _value = Clamp(value);

    /// <summary>The list row of an option while the list is open, else null.</summary>
    public Button? Row(int index) => IsOpen && index >= 0 && index < _rows.Count ? _rows[index] : null;

    /// <summary>Opens the list (nothing happens when it is open or there are no options).</summary>
    public void Open()
    {
        if (IsOpen || Options.Count == 0) return;
        var s = ScreenRect;
        var rowH = s.Height;
        var shown = Math.Min(Options.Count, Math.Max(1, MaxVisibleRows));
        var h = shown * rowH + 4;
        var y = s.Bottom + 1 + h <= Canvas.Height || s.Y - 1 - h < 0 ? s.Bottom + 1 : s.Y - 1 - h;

        var canvas = Ui.Canvas("Dropdown List", Canvas.PopupSortOrder);
        _popup = canvas.GameObject;
        var blocker = Ui.Add<PopupBlocker>(canvas, new RectF(0, 0, Canvas.Width, Canvas.Height), "Blocker");
        blocker.Owner = this;
        var frame = Ui.Panel(canvas, new RectF(s.X, y, s.Width, h), UiSkin.Current.Inset);
        var view = Ui.ScrollView(frame, new RectF(2, 2, s.Width - 4, h - 4), Options.Count * rowH);
        _rows.Clear();
        for (var i = 0; i < Options.Count; i++)
        {
            var index = i;
            var row = Ui.Button(view.Content, new RectF(0, i * rowH, s.Width - 4, rowH), Options[i], () => Choose(index), UiSkin.Current.ListItem);
            row.Label!.Alignment = TextAlign.MiddleLeft;
            row.Label.Rect = row.Label.Rect with { X = 4, Width = row.Label.Rect.Width - 8 };
            if (i == _value) row.Label.Color = UiSkin.Current.HighlightTextColor;
            _rows.Add(row);
        }
        view.ScrollOffset = new System.Numerics.Vector2(0, (_value - shown + 1) * rowH);
    }

    public void Close()
    {
        if (_popup is null) return;
        // Hidden now, gone at the frame end: nothing can hit the list in between.
        _popup.SetActive(false);
        EngineObject.Destroy(_popup);
        _popup = null;
        _rows.Clear();
    }

    protected internal override bool HandlesPointer => Interactable;

    protected internal override void OnPointerClick()
    {
        UiSkin.Current.PlayClick();
        if (IsOpen) Close();
        else Open();
    }

    protected internal override void Update()
    {
        if (IsOpen && Input.Input.GetKeyDown(Key.Escape)) Close();
    }

    protected internal override void OnDisable() => Close();

    protected internal override void Draw(IRenderBackend r, RectF screen)
    {
        var skin = UiSkin.Current;
        var style = skin.Button;
        var face = !Interactable ? style.Disabled : IsPressed ? style.Pressed : IsHovered || IsOpen ? style.Hover : style.Normal;
        if (face is not null) UiDraw.Sprite(r, face, screen, Color.White);
        var down = IsPressed ? style.PressedOffset : 0;
        var arrow = skin.DropdownArrow;
        var ax = screen.Right - 6 - arrow.Width;
        var ay = screen.Y + MathF.Floor((screen.Height - arrow.Height) / 2f) + down;
        UiDraw.Sprite(r, arrow, new RectF(ax, ay, arrow.Width, arrow.Height), Interactable ? Color.White : skin.DisabledTint);
        if (Options.Count == 0) return;
        var caption = Options[Clamp(_value)];
        var font = skin.Font;
        var room = ax - 4 - (screen.X + 6);
        var n = 0;
        for (var w = 0; n < caption.Length; n++)
        {
            w += font.Advance(caption[n]);
            if (w - 1 > room) break;
        }
        var ty = screen.Y + MathF.Floor((screen.Height - BitmapFont.CapHeight) / 2f) + down;
        var color = Interactable ? style.TextColor : style.DisabledTextColor;
        font.Draw(r, caption, 0, n, screen.X + 7, ty + 1, 1, UiPalette.Ink);
        font.Draw(r, caption, 0, n, screen.X + 6, ty, 1, color);
    }

    private int Clamp(int v) => Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);

    private void Choose(int index)
    {
        Close();
        Value = index;
    }

    /// <summary>The screen-wide catch behind an open list: a press on it closes the list.</summary>
    internal sealed class PopupBlocker : UIElement
    {
        public PopupBlocker() => RaycastTarget = true;

        public Dropdown? Owner { get; set; }

        protected internal override bool HandlesPointer => true;

        protected internal override void OnPointerDown(System.Numerics.Vector2 position) => Owner?.Close();
    }
}
