using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Engine.UI;

/// <summary>
/// A viewport onto a larger <see cref="Content"/> element: the content is clipped to it and
/// moves with pointer drags (also when the drag starts on a button in it) and the mouse wheel,
/// never past its ends. A thin bar over the right edge (bottom edge when horizontal) shows
/// where the view is. The viewport itself draws nothing; put it on a panel or an inset.
/// </summary>
public sealed class ScrollView : UIElement
{
    private const int BarWidth = 4;

    private UIGroup? _content;
    private Vector2 _offset;

    public ScrollView() => RaycastTarget = true;

    /// <summary>Raised with the new <see cref="NormalizedPosition"/> whenever the view moves.</summary>
    public event Action<Vector2>? OnValueChanged;

    /// <summary>Parent the scrolled elements here. Created on first use.</summary>
    public UIGroup Content
    {
        get
        {
            if (_content is null)
            {
                var go = new GameObject("Content");
                go.Transform.SetParent(Transform);
                _content = go.AddComponent<UIGroup>();
                _content.Rect = new RectF(0, 0, Rect.Width, Rect.Height);
            }
            return _content;
        }
    }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    /// <summary>Pixels moved per mouse-wheel step.</summary>
    public float WheelStep { get; set; } = 20f;

    /// <summary>Size of the content in pixels; set it when the content grows or shrinks.</summary>
    public Vector2 ContentSize
    {
        get => new(Content.Rect.Width, Content.Rect.Height);
        set
        {
            Content.Rect = Content.Rect with { Width = value.X, Height = value.Y };
            ScrollOffset = _offset;
        }
    }

    /// <summary>How far the content is scrolled, in pixels from its top-left (clamped to its ends).</summary>
    public Vector2 ScrollOffset
    {
        get => _offset;
        set
        {
            var max = MaxOffset;
            var v = new Vector2(Horizontal ? Math.Clamp(value.X, 0f, max.X) : 0f, Vertical ? Math.Clamp(value.Y, 0f, max.Y) : 0f);
            Content.Rect = Content.Rect with { X = -v.X, Y = -v.Y };
            if (v == _offset) return;
            _offset = v;
            OnValueChanged?.Invoke(NormalizedPosition);
        }
    }

    /// <summary>Scroll position as fractions 0 to 1: (0, 0) shows the top-left, (1, 1) the bottom-right end.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var max = MaxOffset;
            return new Vector2(max.X > 0 ? _offset.X / max.X : 0f, max.Y > 0 ? _offset.Y / max.Y : 0f);
        }
        set => ScrollOffset = MaxOffset * Vector2.Clamp(value, Vector2.Zero, Vector2.One);
    }

    private Vector2 MaxOffset => Vector2.Max(Vector2.Zero, ContentSize - new Vector2(Rect.Width, Rect.Height));

    protected internal override bool ClipsChildren => true;

    protected internal override bool HandlesDrag => true;

    protected internal override bool HandlesScroll => true;

    protected internal override void OnDrag(Vector2 position, Vector2 delta) => ScrollOffset = _offset - delta;

    protected internal override void OnScroll(float steps)
        => ScrollOffset = _offset - (Vertical ? new Vector2(0f, steps * WheelStep) : new Vector2(steps * WheelStep, 0f));

    protected internal override void DrawOverChildren(IRenderBackend r, RectF screen)
    {
        var skin = UiSkin.Current;
        var size = ContentSize;
        var n = NormalizedPosition;
        if (Vertical && size.Y > screen.Height)
        {
            var track = new RectF(screen.Right - BarWidth, screen.Y, BarWidth, screen.Height);
            var h = MathF.Max(8f, MathF.Round(screen.Height * screen.Height / size.Y));
            UiDraw.Sprite(r, skin.ScrollbarTrack, track, Color.White);
            UiDraw.Sprite(r, skin.ScrollbarThumb, track with { Y = track.Y + MathF.Round((track.Height - h) * n.Y), Height = h }, Color.White);
        }
        if (Horizontal && size.X > screen.Width)
        {
            var track = new RectF(screen.X, screen.Bottom - BarWidth, screen.Width, BarWidth);
            var w = MathF.Max(8f, MathF.Round(screen.Width * screen.Width / size.X));
            UiDraw.Sprite(r, skin.ScrollbarTrack, track, Color.White);
            UiDraw.Sprite(r, skin.ScrollbarThumb, track with { X = track.X + MathF.Round((track.Width - w) * n.X), Width = w }, Color.White);
        }
    }
}
