namespace Wallwarden.Engine.Animation;

/// <summary>
/// Implemented by components that react to the events of the animator on their own object,
/// so a unit's attack lands on the frame of the blow rather than on a separate timer.
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}
