namespace Wallwarden.Engine.Animation;

/// <summary>One test a transition makes on the animator's parameters.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionKind Kind, string Parameter, bool Value = true);
