/*
 * Connects the parser to the game runner: bad arguments print the error and usage to standard
 * error, help prints to standard output, and anything else runs the game with a callback that
 * registers its scenes.
 */
using Wallwarden.Game.Scenes;

namespace Wallwarden;

/// <summary>The desktop entry: parse the command line, run the game, exit with its code.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return GameRunner.BadArguments;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return GameRunner.Ok;
        }
        var view = new DeveloperView(options.Skirmish, options.Panel);
        // The runner calls this once the host exists and before it checks that the chosen scene is
        // registered.
        return GameRunner.Run(options, host =>
        {
            GameScenes.Install(host, view);
            OnlineOptions.Install(host, options);
        });
    }
}
