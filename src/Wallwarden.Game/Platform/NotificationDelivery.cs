using Wallwarden.Engine.Core;
using Wallwarden.Engine.Timing;

namespace Wallwarden.Game.Platform;

/// <summary>
/// Hands due local notifications to the desktop while the game runs, and at start those that
/// came due while it was closed (a desktop has no service that fires them for a closed game).
/// </summary>
public sealed class NotificationDelivery : Component
{
    /// <summary>Seconds of real time between looks at the schedule.</summary>
    public float interval = 1f;

    private double _nextLook;

    protected override void Awake() => Look();

    protected override void Update()
    {
        if (Time.UnscaledTimeAsDouble < _nextLook) return;
        Look();
    }

    private void Look()
    {
        _nextLook = Time.UnscaledTimeAsDouble + interval;
        LocalNotifications.Current.DeliverDue(Clock.Current.NowMinutes);
    }
}
