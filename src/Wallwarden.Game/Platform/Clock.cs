using Wallwarden.Engine.Core;

namespace Wallwarden.Game.Platform;

/// <summary>The clock the current world reads; tests replace it with a fixed one.</summary>
public static class Clock
{
    private static readonly WorldLocal<IClock> s_current = new(static () => new SystemClock());

    public static IClock Current
    {
        get => s_current.Value;
        set => s_current.Value = value ?? throw new ArgumentNullException(nameof(value));
    }
}
