using Wallwarden.Engine.Core;

namespace Wallwarden.Game.Platform;

/// <summary>A notification waiting for its time: what it says and when, in local minutes since 0001-01-01.</summary>
public sealed record LocalNotification(string Channel, string Title, string Text, bool ShowTimestamp, double FireAtMinutes);

/// <summary>The device's local notifications: channels, a schedule that outlives the game, delivery when due.</summary>
public interface ILocalNotifications
{
    void RegisterChannel(string id, string name, string description, int importance);

    /// <summary>Drops every notification the game has scheduled and not yet delivered.</summary>
    void CancelAll();

    /// <summary>Keeps the notification until its time. A channel that was never registered refuses it with a log line.</summary>
    void Schedule(LocalNotification notification);

    /// <summary>The notifications waiting, earliest first.</summary>
    IReadOnlyList<LocalNotification> Pending { get; }

    /// <summary>Shows and drops every notification whose time has come by <paramref name="nowMinutes"/>.</summary>
    void DeliverDue(double nowMinutes);
}

/// <summary>The current world's local notifications; tests may install their own.</summary>
public static class LocalNotifications
{
    private static readonly WorldLocal<ILocalNotifications> s_current = new(static () => new StoredNotifications(DesktopNotifier.Show));

    public static ILocalNotifications Current
    {
        get => s_current.Value;
        set => s_current.Value = value ?? throw new ArgumentNullException(nameof(value));
    }
}
