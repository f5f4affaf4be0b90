using System.Collections;
using System.Numerics;
using Wallwarden.Contracts.Relay;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Platform;

namespace Wallwarden.Game.Online;

/// <summary>
/// Opens a two-player match through the relay: as host (an allocation for one guest, its join
/// code shown in <see cref="text"/>) or as guest with a code. The host's code lives in its own
/// field; <see cref="joinCode"/> only ever holds a code waiting to be joined.
/// </summary>
public sealed class Relay : Component
{
    /// <summary>Where the guest's camera looks from: the far side of the field.</summary>
    public const float GuestCameraX = 32f;

    /// <summary>Shows the host's join code once it is known.</summary>
    public Text? text;

    /// <summary>A short line under the match buttons: why the last attempt did not connect (scene data).</summary>
    public Text? status;

    private static readonly WorldLocal<Relay?> s_instance = new();
    private static readonly WorldLocal<string> s_joinCode = new(static () => "");

    public static Relay? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    /// <summary>The pending join code ("" when none): set by a challenge's Accept or a launch, consumed by the next join.</summary>
    public static string joinCode { get => s_joinCode.Value; set => s_joinCode.Value = value ?? ""; }

    /// <summary>Base address of the notification server, ending in "/sendnotification/resources"; its host is a setting.</summary>
    public static string url => RelayServices.Current?.NotificationUrl ?? "";

    /// <summary>The code of the match this phone hosts, while it waits for its guest.</summary>
    public string? HostCode { get; private set; }

    /// <summary>The running match, if any.</summary>
    public IRelayMatch? Match { get; private set; }

    /// <summary>True while a host or join attempt is on its way.</summary>
    public bool Busy { get; private set; }

    protected override void Awake() => Instance = this;

    protected override IEnumerator? Start() => Begin();

    private IEnumerator Begin()
    {
        var signIn = Authenticate();
        yield return new WaitUntil(() => signIn.IsCompleted);
        if (joinCode != "") JoinRelay(joinCode);
    }

    // Leaving the scene ends the match: the network shuts down and the opponent hears it.
    protected override void OnDestroy()
    {
        Match?.Dispose();
        Match = null;
        if (Instance == this) Instance = null;
    }

    public static void SetJoinCode(string s) => joinCode = s;

    /// <summary>Signs in; a failure is only logged, and the relay calls after it fail on their own.</summary>
    public async Task Authenticate()
    {
        try
        {
            if (RelayServices.Current is { } relay && !await relay.AuthenticateAsync()) Log.Warn("Relay: not signed in.");
        }
        catch (Exception e)
        {
            Log.Exception(e, "Relay: sign-in");
        }
    }

    /// <summary>Starts hosting a match for one guest and returns at once. <paramref name="playerid"/> is the challenged friend ("" for none).</summary>
    public void CreateRelay(string playerid) => _ = Host(playerid);

    /// <summary>Joins the match of a code as guest and returns at once.</summary>
    public void JoinRelay(string code) => _ = Join(code);

    private async Task Host(string playerid)
    {
        if (Busy || Match is not null) return;
        Busy = true;
        // Every host path clears a pending guest code: the host's own code never waits there.
        joinCode = "";
        NetworkManagerUI.Instance?.init();
        ShowStatus("");
        try
        {
            if (RelayServices.Current is not { } relay) throw new InvalidOperationException("no relay service is set up");
            var hosting = await relay.HostAsync(World.Current.Network, 1);
            if (IsDestroyed)
            {
                hosting.Match?.Dispose();
                return;
            }
            if (!hosting.Ok)
            {
                Log.Error("Relay: hosting failed: " + hosting.Problem);
                Failed("COULD NOT OPEN A MATCH");
                return;
            }
            Adopt(hosting.Match!);
            HostCode = hosting.JoinCode;
            Log.Info("Relay: join code " + HostCode);
            if (text is not null) text.Value = HostCode!;
            if (playerid.Length > 0 && url.Length > 0)
            {
                var challenge = url + "?topic=" + Uri.EscapeDataString(playerid) + "&roomid=" + Uri.EscapeDataString(HostCode!);
                StartCoroutine(GetRequest(challenge));
            }
            NetworkManagerUI.Instance?.Connected();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Relay: hosting");
            Failed("COULD NOT OPEN A MATCH");
        }
        finally
        {
            Busy = false;
        }
    }

    private async Task Join(string code)
    {
        if (Busy || Match is not null) return;
        Busy = true;
        // Consumed before the attempt: a code that fails is not tried again on the next load.
        joinCode = "";
        NetworkManagerUI.Instance?.init();
        ShowStatus("");
        try
        {
            if (JoinCode.Normalise(code) is not { } normal)
            {
                Log.Warn("Relay: not a join code: \"" + code + "\".");
                Failed("A CODE IS 6 LETTERS AND DIGITS");
                return;
            }
            if (RelayServices.Current is not { } relay) throw new InvalidOperationException("no relay service is set up");
            var joining = await relay.JoinAsync(World.Current.Network, normal);
            if (IsDestroyed)
            {
                joining.Match?.Dispose();
                return;
            }
            if (!joining.Ok)
            {
                Log.Error("Relay: joining " + normal + " failed: " + joining.Problem);
                Failed(joining.Problem switch
                {
                    "not_found" => "NO MATCH HAS THAT CODE",
                    "allocation_full" => "THAT MATCH IS FULL",
                    "allocation_expired" => "THAT MATCH HAS CLOSED",
                    _ => "COULD NOT JOIN THE MATCH",
                });
                return;
            }
            Adopt(joining.Match!);
            NetworkManagerUI.Instance?.Connected();
            if (!World.Current.Network.IsHost && Camera.Main is { } cam)
                cam.Transform.Position = new Vector2(GuestCameraX, cam.Transform.Position.Y);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Relay: joining");
            Failed("COULD NOT JOIN THE MATCH");
        }
        finally
        {
            Busy = false;
        }
    }

    private void Adopt(IRelayMatch match)
    {
        Match = match;
        if (match.OpponentPlayerId is { } known) OnOpponent(known);
        match.OpponentJoined += OnOpponent;
        match.LinkLost += OnLinkLost;
    }

    private void OnOpponent(string playerId)
    {
        if (GameManager.instance is { } gm) gm.opponentId = playerId;
    }

    private void OnLinkLost(string why)
    {
        Log.Warn("Relay: the link to the relay ended: " + why);
        if (GameManager.instance is { phase: not MatchPhase.waiting } gm)
        {
            gm.LinkLost();
            return;
        }
        // Still waiting (nobody joined in time, or the relay went): back to the choice.
        Cancel();
        ShowStatus("THE MATCH CLOSED: NOBODY JOINED");
    }

    /// <summary>The wait screen's CANCEL: the match closes (the relay frees the allocation) and the choice comes back.</summary>
    public void Cancel()
    {
        if (GameManager.instance is { phase: not MatchPhase.waiting }) return;
        Match?.Dispose();
        Match = null;
        HostCode = null;
        if (text is not null) text.Value = "";
        if (NetworkManagerUI.Instance is { } ui)
        {
            ui.WaitScreen?.SetActive(false);
            ui.connectingScreen?.SetActive(true);
            ui.ConnectionFailed();
        }
        if (Camera.Main is { } cam) cam.Transform.Position = new Vector2(0, cam.Transform.Position.Y);
    }

    private void Failed(string why)
    {
        NetworkManagerUI.Instance?.ConnectionFailed();
        ShowStatus(why);
    }

    private void ShowStatus(string line)
    {
        if (status is not null) status.Value = line;
    }

    private static async Task Send(WebRequest request, string uri)
    {
        var token = RelayServices.Current is { } relay ? await relay.AccessTokenAsync() : null;
        await request.Get(new Uri(uri), token);
    }

    /// <summary>One HTTP GET whose outcome is only logged, under the last piece of its address.</summary>
    public IEnumerator GetRequest(string uri)
    {
        using var request = new WebRequest();
        var send = Send(request, uri);
        yield return new WaitUntil(() => send.IsCompleted);
        var pages = uri.Split('/');
        var label = pages[^1];
        switch (request.Result)
        {
            case WebResult.Success:
                Log.Info(label + ":\nReceived: " + request.Text);
                break;
            case WebResult.ProtocolError:
                Log.Error(label + ": HTTP Error: " + request.Error);
                break;
            case WebResult.ConnectionError or WebResult.DataProcessingError:
                Log.Error(label + ": Error: " + request.Error);
                break;
        }
    }
}
