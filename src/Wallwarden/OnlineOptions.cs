using Wallwarden.Game;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Game.Platform;
using Wallwarden.Game.Platform.Services;
using Wallwarden.Game.Scenes;

namespace Wallwarden;

/// <summary>What the online options set up in the game's world: the services server, the launch code, the director.</summary>
internal static class OnlineOptions
{
    public static void Install(GameHost host, GameOptions options)
    {
        using var scope = host.Enter();
        if (options.Services is { } url)
        {
            var client = new GameServicesClient(new ServicesClientOptions { BaseAddress = url }, host.Context);
            RelayServices.Current = new ServicesRelay(client);
        }
        // The desktop's launch path of a challenge: the code arrives as the launch's "room_id".
        if (options.Join is { } code) LaunchIntent.Extras = new Dictionary<string, string> { ["room_id"] = code };
        if (options.Auto is { } role)
        {
            host.RegisterScene(SceneIndex.Online, "Online", () =>
            {
                OnlineScene.Build();
                new GameObject("Online Director").AddComponent<OnlineDirector>().host = role == "host";
            });
        }
    }
}
