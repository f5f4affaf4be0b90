namespace Wallwarden.Engine.Animation;

public enum AnimatorConditionKind
{
    /// <summary>Holds while the bool parameter equals the condition's value.</summary>
    Bool,

    /// <summary>Holds while the trigger is set; the transition that uses it clears it.</summary>
    Trigger,
}
