using Wallwarden.Engine.Hosting;
using Wallwarden.Game.Scenes;

namespace Wallwarden;

public static class Program
{
    public static int Main(string[] args)
    {
        using var host = new GameHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "wallwarden-dev") });
        GameScenes.Install(host);
        host.Start(GameScenes.Home);
        host.Steps(args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 60);
        return 0;
    }
}
