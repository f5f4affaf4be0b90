using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Bank;
using Wallwarden.Game.Platform;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.State;
using Wallwarden.Game.Tests.Battle;

namespace Wallwarden.Game.Tests.Bank;

/// <summary>
/// The real home scene with the bank panel on its top bar, headless. The
/// world-time reply is held until <see cref="ArriveWorldTime"/>, so the save can be set up as
/// a returning player's first; notifications are kept in memory and recorded when shown.
/// </summary>
internal sealed class BankHost : IDisposable
{
    /// <summary>The zone time the service answers, and the phone's clock at start unless told otherwise.</summary>
    public static readonly DateTime Served = new(2024, 3, 1, 9, 15, 30);

    public static readonly double ServedMinutes = Minutes(Served);

    /// <param name="online">False: no world-time service is set, the bank counts on the local clock.</param>
    /// <param name="localNow">The phone's clock in minutes (default: the served time).</param>
    public BankHost(bool online = true, double? localNow = null)
    {
        LocalNow = localNow ?? ServedMinutes;
        PhoneClock = new MovableClock(LocalNow);
        Notes = new StoredNotifications(static () => "", Shown.Add);
        Client = online ? new ScriptedTimeClient(ScriptedTimeClient.Reply(Served), held: true) : null;
        Battle = new BattleHost(setUp: () =>
        {
            Clock.Current = PhoneClock;
            LocalNotifications.Current = Notes;
        }, alsoBuild: () =>
        {
            Setup = HomeScene.Screens!.Bank;
            Setup.Clock.client = Client;
        });
    }

    public static double Minutes(DateTime t) => t.Ticks / 600_000_000.0;

    /// <summary>The phone's clock at start.</summary>
    public double LocalNow { get; }

    public MovableClock PhoneClock { get; }

    public BattleHost Battle { get; }

    public GameHost Host => Battle.Host;

    public BankSetup Setup { get; private set; } = null!;

    public ScriptedTimeClient? Client { get; }

    public StoredNotifications Notes { get; }

    public List<LocalNotification> Shown { get; } = [];

    public IEnumerable<string> LogLines => Battle.Test.Messages;

    public SaveSerial Store => SaveSerial.Instance!;

    public BankManager Bank => BankManager.Instance!;

    public BankGUI Gui => BankGUI.Instance!;

    public int Coins => Store.GetCoin();

    /// <summary>Colonies 1 to <paramref name="count"/> raised to <paramref name="level"/> (each of colonies 1 to 11 then mines its level a minute).</summary>
    public void Conquer(int count, int level)
    {
        for (var n = 1; n <= count; n++)
            for (var l = 0; l < level; l++) Store.AddPointLevel(n);
    }

    /// <summary>Lets the held world-time reply in, and steps until the bank has heard it.</summary>
    public void ArriveWorldTime()
    {
        Client!.Answer();
        Host.Steps(2);
    }

    public void Click(UIElement element)
    {
        Ui.Click(element);
        Host.Steps(2);
    }

    /// <summary>Closes the game as the player does: every object's OnDestroy runs; what it left stays readable here.</summary>
    public void Close()
    {
        Host.Shutdown();
        _closed = Host.Enter();
    }

    private HostScope? _closed;

    public void Dispose()
    {
        _closed?.Dispose();
        Battle.Dispose();
    }
}
