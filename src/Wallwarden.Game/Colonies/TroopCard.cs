using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Colonies;

/// <summary>A card of the army panel: one chosen troop type, how many, and what they cost.</summary>
public sealed class TroopCard : Component
{
    public Text? countTxt;
    public Text? costTxt;
    public Image? image;
    public CharacterType characterType;

    /// <summary>Builds a fresh card under the given parent; the panel supplies it and clones keep it. A model card needs it.</summary>
    public Func<Transform, TroopCard>? build;

    /// <summary>Where each type's card sits, so a card lines up with its type's row.</summary>
    public Func<CharacterType, RectF>? place;

    public void Change(int num, int cost)
    {
        if (countTxt is not null) countTxt.Value = num.ToString(CultureInfo.InvariantCulture);
        if (costTxt is not null) costTxt.Value = (cost * num).ToString(CultureInfo.InvariantCulture);
        GameObject.SetActive(num != 0);
    }

    /// <summary>Makes a copy of this card under the same parent, showing five troops of <paramref name="t"/>.</summary>
    /// <exception cref="InvalidOperationException">The card has no <see cref="build"/> or no parent to clone under.</exception>
    public TroopCard Instatiate(CharacterType t, Sprite? sprite, int cost)
    {
        // A bare card at the scene root would show nothing the army panel could see.
        var make = build ?? throw new InvalidOperationException("A troop card is cloned only through its builder.");
        var parent = Transform.Parent ?? throw new InvalidOperationException("A troop card is cloned only beside itself, under a parent.");
        var clone = make(parent);
        clone.build = build;
        clone.place = place;
        if (place is not null && clone.GameObject.GetComponent<UIElement>() is { } e) e.Rect = place(t);
        clone.ChangeData(t, sprite, cost);
        clone.GameObject.SetActive(true);
        return clone;
    }

    public void ChangeData(CharacterType t, Sprite? sprite, int cost)
    {
        characterType = t;
        GameObject.Name = t + " Card";
        if (image is not null) image.Sprite = sprite;
        if (countTxt is not null) countTxt.Value = "5";
        if (costTxt is not null) costTxt.Value = (cost * ArmyRules.Group).ToString(CultureInfo.InvariantCulture);
    }
}
