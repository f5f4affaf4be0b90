using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Scenes;

/// <summary>Paints its renderer's sprite when the object starts, so art a scene drops at start (the other season) is never painted.</summary>
public sealed class DeferredSprite : Component
{
    public Func<Sprite>? source;

    protected override IEnumerator? Start()
    {
        if (source is not null && GetComponent<SpriteRenderer>() is { } sr) sr.Sprite = source();
        return null;
    }
}
