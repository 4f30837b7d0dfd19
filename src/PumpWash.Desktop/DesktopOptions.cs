/*
 * Turns the program's arguments into one immutable record of settings, which DesktopApp reads
 * while it opens the window and runs the frame loop. Parse walks the arguments once from left to
 * right, beginning with a record of defaults and swapping it for a changed copy at each option.
 * Numbers and window sizes go through two helpers that refuse bad text by returning false. The
 * first mistake ends the walk with a null record and a message; a full walk returns the record and
 * a null message.
 */
using System.Globalization;

namespace PumpWash.Desktop;

/// <summary>The command line of the executable.</summary>
public sealed record DesktopOptions
{
    /// <summary>
    /// Null when the option is absent; DesktopApp passes it to DataDirectory.Resolve either way.
    /// </summary>
    public string? DataDir { get; init; }
    public bool Reset { get; init; }
    /// <summary>
    /// Null means no seed was given, which keeps a given 0 apart from an absent one.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>Quit after this many frames (0 or less: run until the window closes).</summary>
    public int Frames { get; init; }

    /// <summary>PNG written at the last frame.</summary>
    public string? Screenshot { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>With --autoplay: no window; the bot plays --frames frames and the balance figures are printed.</summary>
    public bool Headless { get; init; }

    /// <summary>Every frame lasts exactly 1/60 s, whatever the real time was.</summary>
    public bool FixedStep { get; init; }

    /// <summary>
    /// Lifts the frame cap at start, keeps focus changes from setting it again, and prints the
    /// timings once the loop has ended.
    /// </summary>
    public bool Bench { get; init; }
    /// <summary>
    /// The window opens at this size before WindowMemory.Restore runs.
    /// </summary>
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;

    /// <summary>--window was given: the remembered window size and position are not used.</summary>
    public bool WindowGiven { get; init; }
    /// <summary>
    /// Applied by a toggle after the window's remembered placement has been restored.
    /// </summary>
    public bool Fullscreen { get; init; }
    public bool UiDemo { get; init; }

    /// <summary>Show a demo scene instead of the game.</summary>
    public bool Demo { get; init; }

    /// <summary>Which demo scene: "shapes" (lit primitives) or "box" (one flat box, to check the projection).</summary>
    public string DemoName { get; init; } = "shapes";

    public bool Help { get; init; }

    /// <summary>
    /// Written by hand, not built from the switch in Parse, so a new option or a changed default
    /// must be entered in both. The indentation of the closing quotes is cut from each line of the
    /// text.
    /// </summary>
    public const string Usage =
        """
        Usage: PumpWash.Desktop [options]

          --data-dir DIR      where the save, the painted textures and the logs are kept
                              (default: $PUMPWASH_DATA_DIR, else $XDG_DATA_HOME/pumpwash,
                              else ~/.local/share/pumpwash)
          --reset             start from a fresh record
          --seed N            seed of the game's random numbers
          --frames N          quit after N frames
          --screenshot FILE   write a PNG of the last frame
          --autoplay          a simple bot plays
          --headless          with --autoplay: no window; play --frames N and print the balance figures
          --fixed-step        every drawn frame is one step of exactly 1/60 s (deterministic runs)
          --bench             print frame timings at exit (median and p99 of update, draw and the
                              whole frame, the slowest frames, the garbage collections)
          --window WxH        window size in pixels (default: the window as it was last
                              time, else 540x960)
          --fullscreen        fill the screen
          --demo [NAME]       show a demo scene instead of the game: shapes (lit primitives,
                              the default), box (one flat box, to check the projection) or
                              layers (labels and what covers them)
          --ui-demo           show the UI demo scene
          --version           print the version and the build kind
          --help              print this text

        In the window: the left mouse button is the finger, touch screens work too, and keys or a
        gamepad move a cursor (arrows, Enter, Space taps, B buys); Esc opens the menu; F3 shows frame times. SIGTERM, SIGINT and SIGHUP quit like closing the window: the game saves.

        One copy at a time plays on a data directory. Exit codes: 0 done, 1 the machine cannot run the
        game (no display, the data directory in use or unusable), 2 a mistaken option.
        """;

    /// <summary>Parses the arguments; on a mistake returns null and says what was wrong in <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // The properties are init-only, so each option makes a copy. When an option is repeated,
        // the later value wins.
        var o = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the next argument and moves the loop's own index past it, so the value is not
            // read again as an option. A leading dash does not stop it, which lets "--seed -5"
            // work. Null when the arguments have run out.
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir)) { error = "--data-dir needs a directory"; return null; }
                    o = o with { DataDir = dir };
                    break;
                case "--reset": o = o with { Reset = true }; break;
                case "--seed":
                    // The helper writes straight into Parse's own error: its message on failure,
                    // null on success.
                    if (!TryParseWhole(arg, Value(), positive: false, out var seed, out error)) return null;
                    o = o with { Seed = seed };
                    break;
                case "--frames":
                    if (!TryParseWhole(arg, Value(), positive: true, out var frames, out error)) return null;
                    o = o with { Frames = frames };
                    break;
                case "--screenshot":
                    var file = Value();
                    if (string.IsNullOrWhiteSpace(file)) { error = "--screenshot needs a file name"; return null; }
                    o = o with { Screenshot = file };
                    break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--fixed-step": o = o with { FixedStep = true }; break;
                case "--bench": o = o with { Bench = true }; break;
                case "--window":
                    if (!TryParseSize(Value(), out var w, out var h)) { error = "--window needs a size such as 540x960"; return null; }
                    o = o with { WindowWidth = w, WindowHeight = h, WindowGiven = true };
                    break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--demo":
                    o = o with { Demo = true };
                    // The name is optional: in "--demo --bench" the dash leaves the next argument
                    // to the loop and DemoName stays as it was, while "--demo box" consumes "box".
                    if (i + 1 < args.Count && !args[i + 1].StartsWith('-'))
                    {
                        var name = args[++i];
                        if (name is not ("shapes" or "box" or "layers")) { error = $"unknown demo {name} (shapes, box or layers)"; return null; }
                        o = o with { DemoName = name };
                    }
                    break;
                // Parsing goes on after this, so a mistake later in the line still returns null.
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--ui-demo": o = o with { UiDemo = true }; break;
                // Matching is exact and case-sensitive; a bare word that no option has consumed
                // ends up here too.
                default:
                    error = $"unknown option {arg}";
                    return null;
            }
        }
        return o;
    }

    /// <summary>A whole number for an option, or a message that says what is wrong with the text given.</summary>
    private static bool TryParseWhole(string option, string? text, bool positive, out int value, out string? error)
    {
        value = 0;
        error = null;
        var kind = positive ? "a positive whole number" : "a whole number";
        if (string.IsNullOrWhiteSpace(text))
        {
            error = $"{option} needs {kind}";
            return false;
        }
        // TrimStart removes any run of signs, so the length difference below counts them: "-5" has
        // one and passes, "--5" has two and is refused.
        var digits = text.AsSpan().TrimStart("+-");
        var allDigits = digits.Length > 0 && digits.IndexOfAnyExceptInRange('0', '9') < 0 && text.Length - digits.Length <= 1;
        if (!allDigits)
        {
            error = $"{option} needs {kind}, not {text}";
            return false;
        }
        // The text is known to be ASCII digits with at most one sign, so only a number outside the
        // range of int fails here.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
        {
            error = text.StartsWith('-') && !positive
                ? $"{option} {text} is too small (the smallest is {int.MinValue})"
                : $"{option} {text} is too large (the largest is {int.MaxValue})";
            return false;
        }
        // Refuses "0" and "-3", which are well-formed numbers and have passed the checks above.
        if (positive && value <= 0)
        {
            error = $"{option} needs {kind}, not {text}";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Reads "540x960" as 540 and 960. Both outputs start at 0, but a refused size may leave them
    /// partly filled, so they count only when the result is true.
    /// </summary>
    private static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (text == null) return false;
        var x = text.IndexOfAny(['x', 'X']);
        // Covers both a missing separator (-1) and a missing width (0).
        if (x <= 0) return false;
        // NumberStyles.None admits digits alone, so signs, spaces, an empty height as in "540x"
        // and a second separator as in "540x960x2" fail. Each side must lie between 64 and 16384,
        // ends included.
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
