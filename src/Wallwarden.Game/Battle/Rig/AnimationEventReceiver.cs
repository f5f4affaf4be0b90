using Wallwarden.Engine.Animation;
using Wallwarden.Engine.Core;

namespace Wallwarden.Game.Battle.Rig;

/// <summary>Sits on a body's animator object and turns its clip events into the unit's blow and attack end.</summary>
public sealed class AnimationEventReceiver : Component, IAnimationEventReceiver
{
    public const string HitEvent = "Hit";
    public const string AttackEndEvent = "AttackEnd";

    public Action? AttackEvent;
    public Action? AttackEndEventHandler;

    public void OnAnimationEvent(string name)
    {
        if (name == HitEvent) AttackEvent?.Invoke();
        else if (name == AttackEndEvent) AttackEndEventHandler?.Invoke();
    }
}
