using System.CommandLine;
using System.Globalization;
using TowerRunner.Autoplay;
using TowerRunner.Engine.Core;

namespace TowerRunner.Desktop;

/// <summary>Builds the program's options and turns a parse into <see cref="DesktopOptions"/>.</summary>
public static class CommandLine
{
    /// <summary>Exit code of a command line that cannot be run: an unknown option, or a value it cannot take.</summary>
    public const int BadOptions = 2;

    /// <summary>
    /// Parses and runs. A command line with errors runs nothing: each error is one line on standard error (a
    /// sentence naming the option) and the exit code is <see cref="BadOptions"/>, as for a bad data folder or file.
    /// </summary>
    public static int Run(string[] args, Func<DesktopOptions, int> run)
    {
        var parse = Build(run).Parse(args);
        if (parse.Errors.Count == 0) return parse.Invoke();
        foreach (var message in parse.Errors.Select(e => e.Message).Distinct())
            ConsoleOutput.Write(Console.Error, "[error] " + message);
        return BadOptions;
    }

    /// <summary>What --help says above the options: the game, then its keys and pad buttons.</summary>
    public const string Description = """
        Tower Runner: run, stack blocks of your colour, kick the tower over the bonus strip.

        Keys: drag the mouse, or hold Left/Right or A/D, to steer; Space taps at the finish; Escape pauses and resumes.
          In menus the arrows or W/A/S/D and Tab/Shift+Tab move the focus, Enter or Space presses, Left/Right move a
          volume bar or the frame rate, Escape goes back (on the start screen: the quit prompt). Ctrl+Q quits;
          F11 or Alt+Enter: fullscreen.
        Pad: the left stick or the d-pad steers and moves the focus; South (A) presses and taps at the finish;
          East (B) and Back go back; Start pauses and resumes.
        """;

    public static RootCommand Build(Func<DesktopOptions, int> run)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the saved progress (default: $XDG_DATA_HOME/tower-runner)." };
        var seed = WholeNumber("--seed", null, "Seed of the random source (default: a new one each launch, printed on the run line).");
        var headless = new Option<bool>("--headless") { Description = "Run without a window or sound, at a fixed 1/60 s a frame." };
        var aspect = new Option<float?>("--aspect")
        {
            HelpName = "W:H",
            Description = "With --headless: the view's shape, such as 16:9 (default 9:16, the portrait; a window takes its own shape).",
            CustomParser = r => ParseAspect(r.Tokens.Count > 0 ? r.Tokens[0].Value : "", r.AddError),
        };
        var autoplay = new Option<bool>("--autoplay") { Description = "A bot plays the game." };
        var bot = new Option<string?>("--bot") { HelpName = "expert|casual", Description = "With --autoplay: the bot that plays: expert (default) plans its path, revives and watches videos; casual plays as a new player (see the README)." };
        bot.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } name && name is not ("expert" or "casual"))
                r.AddError($"--bot takes expert or casual; '{name}' is not one.");
        });
        var levels = WholeNumber("--levels", 1, "Play this many levels, then exit.");
        var level = WholeNumber("--level", 1, "Start at this level (it becomes the stored current level, as the level select does).", "N");
        var record = new Option<string?>("--record") { HelpName = "FILE", Description = "Write every input the game receives to FILE (JSON lines; see the README)." };
        var replay = new Option<string?>("--replay") { HelpName = "FILE", Description = "Play the input recorded in FILE instead of live input; headless unless --window." };
        var window = new Option<bool>("--window") { Description = "With --replay: watch the replay in a window." };
        var frames = WholeNumber("--frames", 1, "Run this many frames, then exit.");
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the last frame (at --frames, or when the run ends)." };
        var audioOut = new Option<string?>("--audio-out") { HelpName = "FILE.wav", Description = "Write the game's own sound (music and effects as mixed, at the set volumes) to a WAV file, on the game's clock; also headless." };
        var verbose = new Option<bool>("--verbose") { Description = "Also print info lines (by default only warnings, errors and the run's own lines), a line for every sound started among them." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start fullscreen (F11 or Alt+Enter toggles)." };
        // Diagnostics for looking at every screen: PNGs at chosen frames, panels opened on purpose.
        var shots = new Option<string?>("--shots") { Description = "Frames at which to save extra PNGs, e.g. 300,900.", Hidden = true };
        var writeIcons = new Option<string?>("--write-icons") { Description = "Write the game's icon as PNG files of every size into a folder, then exit (for the release archives).", Hidden = true };
        var open = new Option<string[]>("--open") { Description = "Show an object by name (or 'video', 'interstitial') at a frame: NAME[@FRAME].", Hidden = true, AllowMultipleArgumentsPerToken = true };

        var root = new RootCommand(Description)
        {
            dataDir, seed, headless, aspect, autoplay, bot, levels, level, frames, screenshot, fullscreen, record, replay, window, audioOut, verbose, shots, open, writeIcons,
        };
        root.Validators.Add(r =>
        {
            bool replaying = r.GetValue(replay) != null;
            // A replay is its own input, seed and starting level: nothing live may be mixed in.
            if (replaying && r.GetValue(autoplay)) r.AddError("--replay plays recorded input; it cannot be combined with --autoplay.");
            if (replaying && r.GetValue(seed) != null) r.AddError("--replay runs with the seed in its file; leave out --seed.");
            if (replaying && r.GetValue(level) != null) r.AddError("--replay starts at the level in its file; leave out --level.");
            if (r.GetValue(bot) != null && !r.GetValue(autoplay)) r.AddError("--bot goes with --autoplay.");
            if (r.GetValue(window) && !replaying) r.AddError("--window goes with --replay (other runs open a window unless --headless).");
            if (r.GetValue(window) && r.GetValue(headless)) r.AddError("--window and --headless cannot be combined.");
            // Asked whether it was given, not for its value: a value it refused has its own error already.
            bool shaped = r.GetResult(aspect) != null;
            if (shaped && replaying) r.AddError("--replay plays at the view's shape in its file; leave out --aspect.");
            else if (shaped && !r.GetValue(headless)) r.AddError("--aspect goes with --headless (a window's view takes the window's shape).");
            // An empty name would otherwise mean "the default folder" or "here", or end in a crash.
            foreach (var (option, what) in new[] { (dataDir, "a folder"), (record, "a file"), (replay, "a file"), (screenshot, "a file"), (audioOut, "a file") })
                if (r.GetValue(option) is { Length: 0 }) r.AddError($"{option.Name} needs the name of {what}; it was given an empty one.");
        });
        root.SetAction(parse => run(new DesktopOptions
        {
            DataDir = parse.GetValue(dataDir),
            Seed = parse.GetValue(seed) ?? NewSeed(),
            SeedGiven = parse.GetValue(seed) != null,
            Level = parse.GetValue(level),
            Record = parse.GetValue(record),
            Replay = parse.GetValue(replay),
            Window = parse.GetValue(window),
            // A replay runs headless unless it is asked to show.
            Headless = parse.GetValue(headless) || (parse.GetValue(replay) != null && !parse.GetValue(window)),
            Aspect = parse.GetValue(aspect),
            Autoplay = parse.GetValue(autoplay),
            Bot = parse.GetValue(bot) == "casual" ? TowerRunner.Autoplay.AutoplayBot.Casual : TowerRunner.Autoplay.AutoplayBot.Expert,
            Levels = parse.GetValue(levels),
            Frames = parse.GetValue(frames),
            Screenshot = parse.GetValue(screenshot),
            Fullscreen = parse.GetValue(fullscreen),
            AudioOut = parse.GetValue(audioOut),
            Verbose = parse.GetValue(verbose),
            ShotFrames = ParseFrames(parse.GetValue(shots)),
            Open = (parse.GetValue(open) ?? []).Select(ParseOpen).ToArray(),
            WriteIcons = parse.GetValue(writeIcons),
        }));
        return root;
    }

    /// <summary>A whole-number option whose bad values get a plain sentence (never a type name).</summary>
    private static Option<int?> WholeNumber(string name, int? min, string description, string? helpName = null) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = r =>
        {
            if (r.Tokens.Count == 0)
            {
                r.AddError($"{name} needs a whole number.");
                return null;
            }
            var text = r.Tokens[0].Value;
            // Only an optional sign and digits pass: "+5" is read as 5, while "1,000", "2.5" and
            // text with spaces are refused whatever the machine's culture.
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            {
                // Tells a number that does not fit an int from text that is no number, so that
                // each gets a fitting message.
                bool digits = text.TrimStart('-', '+').Length > 0 && text.TrimStart('-', '+').All(char.IsAsciiDigit);
                // For --level, 99999999999 is "too large a number", while 2.5 gets "takes a whole
                // number of at least 1, such as 5". The sample is the minimum itself only when
                // that is above 1.
                r.AddError(digits
                    ? $"{name} {text} is too large a number."
                    : $"{name} takes a whole number{(min is int m ? $" of at least {m}" : "")}, such as {(min is int e && e > 1 ? e : 5)}; '{text}' is not one.");
                return null;
            }
            // With a null minimum the pattern does not match and any int passes.
            if (min is int least && n < least)
            {
                r.AddError($"{name} must be at least {least}.");
                return null;
            }
            return n;
        },
    };

    /// <summary>"16:9" (or "1.78") as width over height; a plain sentence for anything else.</summary>
    public static float? ParseAspect(string text, Action<string> error)
    {
        var parts = text.Split(':');
        float w = 0, h = 1;
        bool ok = parts.Length is 1 or 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out w)
            && (parts.Length == 1 || float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out h));
        float a = w / h;
        // Beyond 1:10 either way no screen is made.
        if (!ok || !float.IsFinite(a) || a < 0.1f || a > 10f)
        {
            error($"--aspect takes a shape such as 16:9 or 9:16 (width:height, from 1:10 to 10:1); '{text}' is not one.");
            return null;
        }
        return a;
    }

    /// <summary>
    /// Entries that are not numbers become -1 and are dropped with zero and the negatives, without
    /// an error. "900, x,300" gives 300, 900: ascending, with duplicates kept.
    /// </summary>
    private static int[] ParseFrames(string? list) =>
        string.IsNullOrWhiteSpace(list) ? [] :
        list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(x => int.TryParse(x, out int f) ? f : -1).Where(f => f > 0).Order().ToArray();

    private static (string, int) ParseOpen(string value)
    {
        // The last '@' splits, so a name may contain one itself.
        int at = value.LastIndexOf('@');
        // Needs at least one character before the '@' and an int after it: "Panel@120" gives Panel
        // at frame 120.
        if (at > 0 && int.TryParse(value[(at + 1)..], out int frame)) return (value[..at], frame);
        // Anything else is taken whole as the name, at frame 90: "Panel" and "Panel@x" both end up
        // here.
        return (value, 90);
    }

    // The one wall-clock read that shapes a run: printed on the run line (and in a recording) so it can be repeated.
    private static int NewSeed() => Environment.TickCount & 0x7fffffff;
}
