using System.Collections;
using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.UI;

namespace Wallwarden.Game.Progression;

/// <summary>One tab header of the shop: its glow and its panel show while it is selected.</summary>
public sealed class SelectionBtn : Component
{
    public GameObject? glow;
    public Button? button;
    public Selection? selection;

    /// <summary>The tab's content inside the shop's scroll view.</summary>
    public UIElement? panel;

    protected override IEnumerator? Start()
    {
        if (button is not null) button.OnClick += BtnClick;
        return null;
    }

    protected override void OnDestroy()
    {
        if (button is not null) button.OnClick -= BtnClick;
    }

    public void BtnClick() => selection?.Set(this);

    public void Active(bool on)
    {
        panel?.GameObject.SetActive(on);
        glow?.SetActive(on);
        if (!on || panel is null || selection?.GetScrollRect() is not { } view) return;
        // The view scrolls this panel alone, from its top.
        view.ContentSize = new Vector2(panel.Rect.Width, panel.Rect.Height);
        view.ScrollOffset = Vector2.Zero;
    }
}
