using System.Collections;
using Wallwarden.Engine.Core;

namespace Wallwarden.Game.Scenes;

/// <summary>Developer view: opens one of the home menu screens once the scene has started (for screenshots).</summary>
public sealed class OpenScreenAtStart : Component
{
    public Action? open;

    protected override IEnumerator? Start()
    {
        open?.Invoke();
        return null;
    }
}
