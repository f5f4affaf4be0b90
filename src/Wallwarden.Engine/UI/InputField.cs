using System.Numerics;
using System.Text;
using Wallwarden.Engine.Input;
using Wallwarden.Engine.Platform;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Timing;

namespace Wallwarden.Engine.UI;

/// <summary>
/// A one-line text box. A click focuses it and places the caret; typing inserts at the caret;
/// Backspace, Delete, Left, Right, Home and End edit and move; Ctrl+C copies the whole text
/// and Ctrl+V pastes. Enter (or a click elsewhere) ends the edit and raises
/// <see cref="OnEndEdit"/>; Escape puts back the text the edit began with and raises nothing.
/// While it has the focus, <see cref="EventSystem.KeyboardCaptured"/> is true.
/// </summary>
public sealed class InputField : UIElement
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatEvery = 0.04f;
    private const int Pad = 4;

    private readonly StringBuilder _edit = new();
    private string _text = "";
    private string _textAtFocus = "";
    private int _caret;
    private int _first;
    private float _blinkFrom;
    private Key _repeatKey;
    private float _repeatAt;
    private bool _canceled;

    public InputField() => RaycastTarget = true;

    /// <summary>Raised with the text after every change the player makes (and when <see cref="Text"/> is set to a new value).</summary>
    public event Action<string>? OnValueChanged;

    /// <summary>Raised with the text when an edit ends by Enter or a click elsewhere.</summary>
    public event Action<string>? OnEndEdit;

    /// <summary>The text; setting it cuts it to the limit and moves the caret to its end.</summary>
    public string Text
    {
        get => _text;
        set
        {
            var v = Limit(value ?? "");
            _caret = v.Length;
            if (v == _text) return;
            _text = v;
            OnValueChanged?.Invoke(v);
        }
    }

    /// <summary>Most characters the field takes; 0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Grey hint shown while the text is empty.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>Only characters this accepts may be typed or pasted (null accepts every character the font has).</summary>
    public Func<char, bool>? CharacterFilter { get; set; }

    public bool Interactable { get; set; } = true;

    public bool IsFocused => EventSystem.Current?.Focused == this;

    /// <summary>Caret position, in characters from the start.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public void SetTextWithoutNotify(string value)
    {
        _text = Limit(value ?? "");
        _caret = _text.Length;
    }

    /// <summary>Takes the keyboard focus, as a click would.</summary>
    public void Focus() => EventSystem.Ensure().SetFocus(this);

    protected internal override bool HandlesPointer => Interactable;

    protected internal override bool Focusable => Interactable;

    protected internal override void OnPointerDown(Vector2 position)
    {
        var font = UiSkin.Current.Font;
        var x = ScreenRect.X + Pad;
        var i = _first;
        for (; i < _text.Length; i++)
        {
            var adv = font.Advance(_text[i]);
            if (position.X < x + adv / 2f) break;
            x += adv;
        }
        _caret = i;
        _blinkFrom = Time.UnscaledTime;
    }

    protected internal override void OnFocusChanged(bool focused)
    {
        if (focused)
        {
            _textAtFocus = _text;
            _canceled = false;
            _blinkFrom = Time.UnscaledTime;
            return;
        }
        if (_canceled)
        {
            _canceled = false;
            Text = _textAtFocus;
            return;
        }
        OnEndEdit?.Invoke(_text);
    }

    protected internal override void OnFocusedUpdate()
    {
        var es = EventSystem.Current!;
        if (!Interactable || Input.Input.GetKeyDown(Key.Enter) || Input.Input.GetKeyDown(Key.KeypadEnter))
        {
            es.SetFocus(null);
            return;
        }
        if (Input.Input.GetKeyDown(Key.Escape))
        {
            _canceled = true;
            es.SetFocus(null);
            return;
        }
        var before = _text;
        if (Input.Input.Control)
        {
            // With Ctrl held the letters are commands, never typed text.
            if (Input.Input.GetKeyDown(Key.C)) Application.ClipboardText = _text;
            if (Input.Input.GetKeyDown(Key.V)) Insert(Application.ClipboardText);
        }
        else if (Input.Input.TypedText.Length > 0)
        {
            Insert(Input.Input.TypedText);
        }
        if (Repeats(Key.Backspace) && _caret > 0) Remove(_caret - 1);
        if (Repeats(Key.Delete) && _caret < _text.Length) Remove(_caret);
        if (Repeats(Key.Left)) Moved(_caret - 1);
        if (Repeats(Key.Right)) Moved(_caret + 1);
        if (Input.Input.GetKeyDown(Key.Home)) Moved(0);
        if (Input.Input.GetKeyDown(Key.End)) Moved(_text.Length);
        if (!ReferenceEquals(before, _text)) OnValueChanged?.Invoke(_text);
    }

    protected internal override void Draw(IRenderBackend r, RectF screen)
    {
        var skin = UiSkin.Current;
        var focused = IsFocused;
        var frame = focused ? skin.FieldFocused : IsHovered ? skin.FieldHover : skin.Field;
        UiDraw.Sprite(r, frame, screen, Interactable ? Color.White : skin.DisabledTint);
        var font = skin.Font;
        var x = screen.X + Pad;
        var y = screen.Y + MathF.Floor((screen.Height - BitmapFont.CapHeight) / 2f);
        var room = screen.Width - 2 * Pad;
        if (_text.Length == 0 && !focused)
        {
            font.Draw(r, Placeholder, 0, Fit(font, Placeholder, 0, room), x, y, 1, skin.PlaceholderColor);
            return;
        }
        KeepCaretInView(font, room);
        var color = Interactable ? skin.TextColor : skin.DisabledTextColor;
        font.Draw(r, _text, _first, Fit(font, _text, _first, room), x, y, 1, color);
        if (focused && (Time.UnscaledTime - _blinkFrom) % 1f < 0.5f)
        {
            var cx = x + font.MeasureWidth(_text, _first, _caret - _first) + (_caret > _first ? 1 : 0);
            r.FillRect(new RectF(cx, y - 1, 1, BitmapFont.CapHeight + 2), skin.CaretColor);
        }
    }

    private void Insert(string s)
    {
        var font = UiSkin.Current.Font;
        _edit.Clear();
        foreach (var c in s)
        {
            if (CharacterLimit > 0 && _text.Length + _edit.Length >= CharacterLimit) break;
            if (c < ' ' || !font.HasGlyph(c) || (CharacterFilter is { } f && !f(c))) continue;
            _edit.Append(c);
        }
        if (_edit.Length == 0) return;
        _text = _text.Insert(_caret, _edit.ToString());
        _caret += _edit.Length;
        _blinkFrom = Time.UnscaledTime;
    }

    private void Remove(int at)
    {
        _text = _text.Remove(at, 1);
        _caret = at;
        _blinkFrom = Time.UnscaledTime;
    }

    private void Moved(int to)
    {
        _caret = Math.Clamp(to, 0, _text.Length);
        _blinkFrom = Time.UnscaledTime;
    }

    // Held editing keys repeat after a pause, as the player expects from any text box.
    private bool Repeats(Key k)
    {
        var now = Time.UnscaledTime;
        if (Input.Input.GetKeyDown(k))
        {
            _repeatKey = k;
            _repeatAt = now + RepeatDelay;
            return true;
        }
        if (_repeatKey != k || !Input.Input.GetKey(k) || now < _repeatAt) return false;
        _repeatAt = now + RepeatEvery;
        return true;
    }

    private void KeepCaretInView(BitmapFont font, float room)
    {
        _first = Math.Clamp(_first, 0, _text.Length);
        if (_caret < _first) _first = _caret;
        while (_first < _caret && font.MeasureWidth(_text, _first, _caret - _first) + 2 > room) _first++;
    }

    private static int Fit(BitmapFont font, string s, int from, float room)
    {
        var n = 0;
        for (var w = 0; from + n < s.Length; n++)
        {
            w += font.Advance(s[from + n]);
            if (w - 1 > room) break;
        }
        return n;
    }

    private string Limit(string v) => CharacterLimit > 0 && v.Length > CharacterLimit ? v[..CharacterLimit] : v;
}
