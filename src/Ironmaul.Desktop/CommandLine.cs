/*
 * Turns the argument strings into the `ProgramOptions` that `GameHost.Run` works from, or into one
 * line saying what is wrong. `Parse` makes one pass from left to right: it splits off an inline
 * value, checks the flag's name against two fixed sets, fetches a value where one is due and
 * stores it. Rules that tie flags together wait until the pass is over, so the order of the flags
 * doesn't matter to them. No file, scene or display is touched here; `GameHost` checks those
 * later.
 */
using System.Globalization;

namespace Ironmaul.Desktop;

/// <summary>The program's flags: parsing and the usage text.</summary>
public static class CommandLine
{
    /// <summary>Frames a headless run stops after when --frames is not given (10 s at 60 frames a second).</summary>
    public const int DefaultHeadlessFrames = 600;

    /// <summary>
    /// Limit for width and height separately, itself still allowed.
    /// </summary>
    public const int MaxWindowSize = 16384;

    /// <summary>
    /// Written by hand: the defaults quoted here, such as the 600 headless frames, don't follow the
    /// constants and must be changed along with them.
    /// </summary>
    public const string Usage = """
        usage: Ironmaul [options]
          --scene NAME|INDEX   start on this scene (default: the first of the build)
          --settings PATH      the settings file (default: $XDG_CONFIG_HOME/ironmaul/settings.json)
          --seed N             seed of the game's random numbers (default 1)
          --width W --height H window size in pixels (default 1280x720)
          --fullscreen         start full screen
          --no-vsync           do not wait for the display between frames
          --headless           no window: run the frame loop with a fixed 1/60 s frame time
          --frames N           stop after N frames (headless default 600)
          --script FILE        timed input, one command a line:
                                 at SECONDS press BUTTON | hold BUTTON SECONDS | axis NAME VALUE SECONDS
                                 | key KEY | click TEXT   (# starts a comment, "quotes" hold spaces)
          --record FILE        write the run's input as a script that --script replays
          --report FILE        write a JSON report of the run at exit
          --screenshot FILE    save a PNG of the window (needs a window)
          --at-frame N         ... at this frame (default 1; needs --screenshot)
          --audio-dump FILE    record the sound mix as a 16-bit stereo 44.1 kHz WAVE file
          --dev                developer keys on
          --verbose            info lines of the log on stderr too
          --version            print the version and exit
          -h, --help           show this text
        """;

    /// <summary>
    /// Reads the flags. Returns false with one line naming the problem in <paramref name="error"/>;
    /// on success <paramref name="options"/> holds what was asked (Help set for --help).
    /// </summary>
    public static bool Parse(string[] args, out ProgramOptions options, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Filled in as flags are read, so after a false return it is not null but may hold part of
        // the settings.
        options = new ProgramOptions();
        error = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bool framesGiven = false, atFrameGiven = false;

        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string flag = arg;
            string? inline = null;
            // The split is at the first `=`, so a value may hold more of them: `--scene=a=b` gives
            // `a=b`. With `eq > 2` the name needs at least one letter after the dashes; `--=x`
            // stays whole and is refused as unknown.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { flag = arg[..eq]; inline = arg[(eq + 1)..]; }

            // Help and version end the parse at once: whatever follows is not checked, and the
            // rules after the loop are skipped. A mistake earlier in the line is still reported
            // first.
            if (flag is "-h" or "--help") { options.Help = true; return true; }
            if (flag == "--version") { options.Version = true; return true; }
            if (!flag.StartsWith('-')) return Fail($"unexpected argument \"{arg}\"", out error);
            if (!Flags.Contains(flag)) return Fail($"unknown flag \"{flag}\"", out error);
            // `seen` holds the name without its value, so `--width 800 --width=900` counts as a
            // repeat.
            if (!seen.Add(flag)) return Fail($"{flag} is given twice", out error);

            bool takesValue = ValueFlags.Contains(flag);
            if (!takesValue && inline != null) return Fail($"{flag} takes no value", out error);
            string value = "";
            if (takesValue)
            {
                // A following argument that starts with two dashes is taken for the next flag, not
                // a value. One dash is let through, so `--seed -5` works; a value that does start
                // with two dashes has to be given after `=`.
                if (inline != null) value = inline;
                else if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else return Fail($"{flag} needs a value", out error);
                // Catches `--scene=` as well as an empty quoted argument.
                if (value.Length == 0) return Fail($"{flag} needs a value", out error);
            }

            // There is no default case: a name added to the sets without a case here would be
            // accepted and do nothing.
            switch (flag)
            {
                case "--scene": options.Scene = value; break;
                case "--settings": options.SettingsPath = value; break;
                case "--script": options.ScriptPath = value; break;
                case "--report": options.ReportPath = value; break;
                case "--record": options.RecordPath = value; break;
                case "--screenshot": options.ScreenshotPath = value; break;
                case "--audio-dump": options.AudioDumpPath = value; break;
                case "--seed":
                    // Unlike the sizes and frame counts, a seed may be zero or negative.
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Fail($"--seed needs a whole number, found \"{value}\"", out error);
                    options.Seed = seed;
                    break;
                case "--width":
                    if (!Positive(flag, value, MaxWindowSize, out int w, out error)) return false;
                    options.Width = w;
                    break;
                case "--height":
                    if (!Positive(flag, value, MaxWindowSize, out int h, out error)) return false;
                    options.Height = h;
                    break;
                case "--frames":
                    if (!Positive(flag, value, int.MaxValue, out int frames, out error)) return false;
                    options.Frames = frames;
                    framesGiven = true;
                    break;
                case "--at-frame":
                    if (!Positive(flag, value, int.MaxValue, out int at, out error)) return false;
                    options.ScreenshotFrame = at;
                    atFrameGiven = true;
                    break;
                case "--fullscreen": options.Fullscreen = true; break;
                case "--headless": options.Headless = true; break;
                case "--dev": options.Dev = true; break;
                case "--no-vsync": options.VSync = false; break;
                case "--verbose": options.Verbose = true; break;
            }
        }

        // These checks need the whole line read, since `--at-frame` may come before
        // `--screenshot`.
        if (atFrameGiven && options.ScreenshotPath == null) return Fail("--at-frame needs --screenshot", out error);
        if (options.Headless && options.ScreenshotPath != null) return Fail("--screenshot needs a window: drop --headless", out error);
        if (options.Headless && options.Fullscreen) return Fail("--fullscreen needs a window: drop --headless", out error);
        if (options.Headless && !framesGiven) options.Frames = DefaultHeadlessFrames;
        // The last frame itself is allowed: with `--frames 10`, `--at-frame 10` passes and 11
        // fails. Without `--frames` there is no limit to compare with.
        if (framesGiven && options.ScreenshotPath != null && options.ScreenshotFrame > options.Frames)
            return Fail($"--at-frame {options.ScreenshotFrame} comes after the last frame (--frames {options.Frames})", out error);
        return true;
    }

    static readonly HashSet<string> ValueFlags = new(StringComparer.Ordinal)
    {
        "--scene", "--settings", "--seed", "--width", "--height", "--frames", "--script", "--record", "--report", "--screenshot", "--at-frame", "--audio-dump",
    };

    /// <summary>
    /// Starts as a copy of `ValueFlags`, which must stay declared above it: static fields are
    /// initialised in textual order, and the copy would otherwise be made from null.
    /// </summary>
    static readonly HashSet<string> Flags = new(ValueFlags, StringComparer.Ordinal)
    {
        "--fullscreen", "--headless", "--dev", "--no-vsync", "--verbose",
    };

    /// <summary>
    /// Accepts 1 to `max` inclusive, and returns true exactly when `error` is null.
    /// </summary>
    static bool Positive(string flag, string value, int max, out int result, out string? error)
    {
        error = null;
        // The second parse as `long` only picks the message: 3000000000 is a number that doesn't
        // fit an `int`, while `12x` is no number.
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result))
            error = long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
                ? $"{flag} {value} is too large" : $"{flag} needs a whole number, found \"{value}\"";
        else if (result <= 0) error = $"{flag} must be more than 0, found {value}";
        else if (result > max) error = $"{flag} must be at most {max}, found {value}";
        return error == null;
    }

    /// <summary>
    /// Always returns false, so a caller can set the message and leave in one statement.
    /// </summary>
    static bool Fail(string message, out string? error)
    {
        error = message;
        return false;
    }
}
