/*
 * Turns the argument list into a GameOptions record in one left-to-right pass that stops at the
 * first fault. TryParse splits off any "=value" part, refuses repeated options, then switches on
 * the name; TakeValue fetches a text value, and TakeInt builds on it for whole numbers. Both
 * helpers take the loop index by reference, because a value in the next argument must be consumed
 * along with its option. Range and format checks happen here, while the data folder, the scene
 * number and the screenshot path are first used by the code that runs the game.
 */
using System.Globalization;

namespace Wallwarden;

/// <summary>Reads the command line into <see cref="GameOptions"/>; anything unexpected is an error, never ignored.</summary>
internal static class CommandLine
{
    /// <summary>
    /// The indentation of the closing quotes is stripped from every line, so new lines must be
    /// indented at least that far. Nothing links this text to the switch in TryParse: a new option
    /// has to be added in both places.
    /// </summary>
    public const string Usage = """
        Usage: Wallwarden [options]

          --headless           run without a window or sound (as fast as possible)
          --frames N           quit after N frames (N >= 1)
          --screenshot PATH    write the last frame as a PNG when quitting (window only)
          --data-dir DIR       folder for the save, preferences and log
                               (default: the user data folder + Wallwarden)
          --seed N             seed of the random source (default: from the clock)
          --scene I            start in scene I (default 0: home)
          --skirmish           developer view: a running fight of both sides on the home field
          --panel NAME         developer view: open upgrades, shop, skills, settings or bank at start
          --services URL       the game-services server (sign-in and the encrypted relay)
          --join CODE          open the online battle and join the match of CODE
          --paced N            headless: game time at N times wall time (for networked runs)
          --auto host|guest    developer director of the online battle: host sends a
                               swordsman on every cooldown, guest nothing; logs the join code,
                               a digest each battle second and the outcome
          --help               show this text
        """;

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says which argument is wrong and why.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out GameOptions options, out string error)
    {
        // Each accepted option replaces this record with a changed copy, so options that were not
        // given keep their defaults. After a failure it still holds whatever was read before the
        // fault, so callers should look at it only when the result is true.
        options = new GameOptions();
        error = "";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            // Only the first '=' splits, so "--data-dir=a=b" gives the value "a=b". Requiring a
            // position above 2 means a name must follow the dashes: "--=x" stays whole and ends up
            // as an unknown option.
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // Runs after the split, so "--seed=1 --seed 2" counts as a repeat. The comparison is
            // by exact spelling, which lets "--help" and "-h" appear together.
            if (!seen.Add(arg))
            {
                error = $"{arg} is given more than once.";
                return false;
            }

            switch (arg)
            {
                case "--headless":
                case "--skirmish":
                case "--help":
                case "-h":
                    // A flag never looks at the next argument, so only the "=" form can hand it a
                    // value; "--headless=" is refused too, since its value is empty but not null.
                    if (inline is not null)
                    {
                        error = $"{arg} takes no value (got '{inline}').";
                        return false;
                    }
                    // The last arm serves both "--help" and "-h", the only labels left here. A
                    // flag added to the labels above needs its own arm, or it would turn on the
                    // help. Help does not end the parse, so a later bad argument still gives an
                    // error.
                    options = arg switch
                    {
                        "--headless" => options with { Headless = true },
                        "--skirmish" => options with { Skirmish = true },
                        _ => options with { Help = true },
                    };
                    break;
                case "--frames":
                    if (!TakeInt(args, ref i, arg, inline, 1, out var frames, out error)) return false;
                    options = options with { Frames = frames };
                    break;
                case "--seed":
                    // The lowest possible minimum switches off the range check, so negative seeds
                    // are accepted, and it also selects the error text without a bound.
                    if (!TakeInt(args, ref i, arg, inline, int.MinValue, out var seed, out error)) return false;
                    options = options with { Seed = seed };
                    break;
                case "--scene":
                    if (!TakeInt(args, ref i, arg, inline, 0, out var scene, out error)) return false;
                    options = options with { Scene = scene };
                    break;
                case "--panel":
                    if (!TakeValue(args, ref i, arg, inline, out var panel, out error)) return false;
                    // The match is exact and case-sensitive: "Shop" is refused.
                    if (panel is not ("upgrades" or "shop" or "skills" or "settings" or "bank"))
                    {
                        error = $"--panel opens upgrades, shop, skills, settings or bank (got '{panel}').";
                        return false;
                    }
                    options = options with { Panel = panel };
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, arg, inline, out var dir, out error)) return false;
                    options = options with { DataDir = dir };
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, arg, inline, out var shot, out error)) return false;
                    if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot writes a PNG: the path must end in .png (got '{shot}').";
                        return false;
                    }
                    options = options with { ScreenshotPath = shot };
                    break;
                case "--paced":
                    if (!TakeInt(args, ref i, arg, inline, 1, out var paced, out error)) return false;
                    options = options with { Paced = paced };
                    break;
                case "--join":
                    if (!TakeValue(args, ref i, arg, inline, out var code, out error)) return false;
                    // The normalised code is what gets stored, not the typed text; null means the
                    // text is no join code.
                    if (Contracts.Relay.JoinCode.Normalise(code) is not { } joinCode)
                    {
                        error = $"--join takes a join code: {Contracts.Relay.JoinCode.Problem} (got '{code}').";
                        return false;
                    }
                    options = options with { Join = joinCode };
                    break;
                case "--services":
                    if (!TakeValue(args, ref i, arg, inline, out var url, out error)) return false;
                    if (!Uri.TryCreate(url, UriKind.Absolute, out var services) || services.Scheme is not ("http" or "https"))
                    {
                        error = $"--services takes an http or https address (got '{url}').";
                        return false;
                    }
                    options = options with { Services = services };
                    break;
                case "--auto":
                    if (!TakeValue(args, ref i, arg, inline, out var role, out error)) return false;
                    if (role is not ("host" or "guest"))
                    {
                        error = $"--auto plays the online battle as host or guest (got '{role}').";
                        return false;
                    }
                    options = options with { Auto = role };
                    break;
                default:
                    error = arg.StartsWith('-') ? $"Unknown option '{arg}'." : $"Unexpected argument '{arg}'.";
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// An inline value wins, even an empty one, so "--seed=" fails rather than taking the next
    /// argument. Otherwise the next argument is taken and the index moved past it, unless it starts
    /// with "--". A single dash is allowed, which is how "--seed -5" works; a value that starts
    /// with two dashes needs the "=" form.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string name, string? inline, out string value, out string error)
    {
        value = inline ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "");
        error = value.Length == 0 ? $"{name} needs a value." : "";
        return value.Length > 0;
    }

    private static bool TakeInt(IReadOnlyList<string> args, ref int i, string name, string? inline, int min, out int value, out string error)
    {
        value = 0;
        if (!TakeValue(args, ref i, name, inline, out var text, out error)) return false;
        // Only digits and a leading sign are accepted, whatever the machine's culture: no spaces,
        // separators or decimals. A number too large for an int, such as 3000000000, fails here as
        // well.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || value < min)
        {
            error = min == int.MinValue
                ? $"{name} needs a whole number (got '{text}')."
                : $"{name} needs a whole number of at least {min} (got '{text}').";
            return false;
        }
        return true;
    }
}
