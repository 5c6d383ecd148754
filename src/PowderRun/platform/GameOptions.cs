/*
 * Turns the argument list into one options object, starting from the defaults in the field
 * initialisers. parse walks the arguments once; its local functions value and number fetch and
 * check what follows an option, and the switch stores the result. Options left out keep a null, a
 * false flag or a default, which lets a reader such as Engine fall back to the system's own
 * setting. Conflicts between options are checked after the walk, and a rejected argument ends it
 * with an OptionsException.
 */
using System.Globalization;

namespace PowderRun.Platform;

/// <summary>The command line. <see cref="parse"/> throws <see cref="OptionsException"/> with a message for the user.</summary>
public sealed class GameOptions
{
    /// <summary>
    /// parse keeps windowed and fullscreen opposite to each other, so a new display mode has to
    /// update both.
    /// </summary>
    public bool windowed = true, fullscreen, headless, autoplay, help, flythrough;
    /// <summary>
    /// These hold usable numbers even when no size was given; widthGiven and heightGiven tell a
    /// chosen 1280 from the default.
    /// </summary>
    public int width = 1280, height = 720;
    /// <summary>
    /// Null means not given; 0 and negative numbers are valid seeds.
    /// </summary>
    public int? seed;
    public int? frames;
    /// <summary>--fps-cap for this launch (0 is unlimited); null keeps the stored cap.</summary>
    public int? fpsCap;
    /// <summary>--vsync / --no-vsync for this launch; null keeps the stored choice.</summary>
    public bool? vsync;
    /// <summary>Whether --width, --height or --windowed were given (else the stored window is used).</summary>
    public bool widthGiven, heightGiven, windowedGiven;
    public bool sizeGiven => widthGiven || heightGiven;
    /// <summary>
    /// Null means the option was not given: Engine then takes the data directory and language from
    /// DataPaths. File and directory options are stored as absolute paths, while scene and
    /// debugBiome are kept as typed, without checking the name.
    /// </summary>
    public string? dataDir, rankingUrl, lang, screenshot, stats, frameLog, debugBiome, buildTemplate, scene, replay, contactSheet;

    /// <summary>
    /// Nothing ties this text to the switch in parse, so a new option has to be added to both.
    /// </summary>
    public const string USAGE = """
        Powder Run — a snowball rolls down an endless mountain.

        Usage: PowderRun [options]

          --windowed            play in a window (the default; the last window's size and place are kept)
          --fullscreen          play borderless fullscreen (F11 or Alt+Enter toggles while playing)
          --width W, --height H window size in pixels (default: the last one, else 1280 × 720)
          --fps-cap N           frame cap for this launch: frames per second, 0 for unlimited
          --vsync, --no-vsync   wait for the monitor's refresh, or not, for this launch
          --seed N              fix the random seed (repeatable worlds; the first world is world N)
          --replay FILE         play a replay file (.prr); with --headless, re-run it and print
                                whether it ends as recorded
          --data-dir DIR        keep the store, log and screenshots in DIR
                                (default $XDG_DATA_HOME/powder-run, else ~/.local/share/powder-run)
          --ranking-url URL     address of the ranking service; without it the game runs its own
                                on 127.0.0.1
          --lang CODE           language code instead of the system language (en, de, fr, …)
          --headless            run without a window, GPU or audio (fixed 1/60 s frames)
          --autoplay            a bot steers toward the middle of the path and restarts after each death
          --flythrough          glide a camera down the endless world without the ball (development, benchmark)
          --frames N            stop after N frames
          --screenshot PATH     save the last frame as a PNG (window only)
          --stats PATH          write frame-time and world-build figures as JSON
          --frame-log PATH      write every frame's timings (interval, work and its phases) as CSV
          --scene NAME          start in scene NAME instead of "Hub" (development)
          --debug-biome KIND    every run is one biome kind from row 0 (development): forest,
                                frozenvalley, cliff, desert, ice, templeroad, forcecave, example
          --contact-sheet DIR   save fixed-seed pictures of every biome by day, at dusk and at night,
                                a run and the menu screens into DIR, with one overview picture
                                (needs a display; exits when done)
          --build-template PATH write the terrain template file to PATH and exit (development)
          --help                show this text
        """;

    /// <summary>
    /// Reads left to right, so when an option is repeated the last one wins. Arguments are matched
    /// exactly and case-sensitively, and a value must be a separate argument: "--width=800" is an
    /// unknown option.
    /// </summary>
    public static GameOptions parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string value()
            {
                // Only a double dash marks the next argument as an option, so "--seed -5" works
                // while "--width --height" reports that --width needs a value.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--")) throw new OptionsException(a + " needs a value");
                // Advances the loop's own index, so the value is not read again as an option.
                return args[++i];
            }
            int number(int min, int max)
            {
                var s = value();
                // Text that is no number, a number too large for an int and one outside the
                // inclusive range all end in the same message; "--width 300" fails because the
                // minimum is 320.
                if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                    throw new OptionsException($"{a} takes a whole number from {min} to {max}, not '{s}'");
                return n;
            }
            switch (a)
            {
                // The two modes undo each other: "--windowed --fullscreen" ends in fullscreen with
                // windowedGiven false again, and the reverse order ends windowed with it true.
                case "--windowed": o.windowed = true; o.fullscreen = false; o.windowedGiven = true; break;
                case "--fullscreen": o.fullscreen = true; o.windowed = false; o.windowedGiven = false; break;
                case "--width": o.width = number(320, 16384); o.widthGiven = true; break;
                case "--height": o.height = number(240, 16384); o.heightGiven = true; break;
                case "--fps-cap": o.fpsCap = number(0, 1000); break;
                case "--vsync": o.vsync = true; break;
                case "--no-vsync": o.vsync = false; break;
                case "--seed": o.seed = number(int.MinValue, int.MaxValue); break;
                // Resolved against the current directory now, so a later change of directory does
                // not move it.
                case "--data-dir": o.dataDir = Path.GetFullPath(value()); break;
                case "--ranking-url":
                    {
                        var s = value();
                        // Uri gives the scheme in lower case, so an upper-case one passes too.
                        if (!Uri.TryCreate(s, UriKind.Absolute, out var u) || (u.Scheme != "http" && u.Scheme != "https"))
                            throw new OptionsException("--ranking-url needs an http:// or https:// address, not '" + s + "'");
                        // The text as typed is kept, not the parsed form, with trailing slashes
                        // removed.
                        o.rankingUrl = s.TrimEnd('/');
                        break;
                    }
                case "--lang":
                    {
                        var s = value().ToLowerInvariant();
                        // Takes 2 to 8 ASCII letters, lower-cased beforehand: "DE" becomes "de",
                        // but "pt-BR" is refused for its hyphen.
                        if (s.Length < 2 || s.Length > 8 || !s.All(char.IsAsciiLetterLower)) throw new OptionsException("--lang takes a language code such as en or de, not '" + s + "'");
                        o.lang = s;
                        break;
                    }
                case "--headless": o.headless = true; break;
                case "--autoplay": o.autoplay = true; break;
                case "--flythrough": o.flythrough = true; break;
                case "--frames": o.frames = number(1, int.MaxValue); break;
                case "--screenshot": o.screenshot = Path.GetFullPath(value()); break;
                case "--stats": o.stats = Path.GetFullPath(value()); break;
                case "--frame-log": o.frameLog = Path.GetFullPath(value()); break;
                case "--scene": o.scene = value(); break;
                case "--replay": o.replay = Path.GetFullPath(value()); break;
                case "--debug-biome": o.debugBiome = value(); break;
                case "--build-template": o.buildTemplate = Path.GetFullPath(value()); break;
                case "--contact-sheet": o.contactSheet = Path.GetFullPath(value()); break;
                // Only sets the flag; parsing goes on, so a bad argument after it still throws.
                case "--help" or "-h": o.help = true; break;
                default: throw new OptionsException("unknown option '" + a + "' (see --help)");
            }
        }
        // Checked after the loop because the two options may come in either order.
        if (o.screenshot != null && o.headless) throw new OptionsException("--screenshot needs a window; drop --headless");
        if (o.contactSheet != null && o.headless) throw new OptionsException("--contact-sheet draws its pictures in a window; drop --headless");
        return o;
    }
}

/// <summary>
/// Its message is shown to the user, so each throw in parse names the option concerned.
/// </summary>
public sealed class OptionsException : Exception
{
    public OptionsException(string message) : base(message) { }
}
