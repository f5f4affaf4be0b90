namespace Wallwarden.Engine.Animation;

/// <summary>Which clock an animator follows.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: stops while paused and follows the game speed (characters).</summary>
    Scaled,

    /// <summary>Real frame time: keeps moving while paused (interface panels).</summary>
    Unscaled,
}
