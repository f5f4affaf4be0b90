namespace Wallwarden.Engine.Animation;

/// <summary>A named moment in a clip, in seconds from its start (the blow of an attack, its end).</summary>
public readonly record struct AnimationEvent(float Time, string Name);
