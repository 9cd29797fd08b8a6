using System.CommandLine;

namespace TowerRunner.Desktop;

/// <summary>Builds the program's options and turns a parse into <see cref="DesktopOptions"/>.</summary>
public static class CommandLine
{
    public static RootCommand Build(Func<DesktopOptions, int> run)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the saved progress (default: $XDG_DATA_HOME/tower-runner)." };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source (default: a new one each launch, printed on the run line)." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window or sound, at a fixed 1/60 s a frame." };
        var autoplay = new Option<bool>("--autoplay") { Description = "A bot plays the game." };
        var bot = new Option<string?>("--bot") { HelpName = "expert|casual", Description = "With --autoplay: the bot that plays: expert (default) plans its path, revives and watches videos; casual plays as a new player (see the README)." };
        bot.AcceptOnlyFromAmong("expert", "casual");
        var levels = new Option<int?>("--levels") { Description = "Play this many levels, then exit." };
        var level = new Option<int?>("--level") { HelpName = "N", Description = "Start at this level (it becomes the stored current level, as the level select does)." };
        var record = new Option<string?>("--record") { HelpName = "FILE", Description = "Write every input the game receives to FILE (JSON lines; see the README)." };
        var replay = new Option<string?>("--replay") { HelpName = "FILE", Description = "Play the input recorded in FILE instead of live input; headless unless --window." };
        var window = new Option<bool>("--window") { Description = "With --replay: watch the replay in a window." };
        var frames = new Option<int?>("--frames") { Description = "Run this many frames, then exit." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the last frame (at --frames, or when the run ends)." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start fullscreen (F11 or Alt+Enter toggles)." };
        var demo = new Option<bool>("--demo") { Description = "Show the renderer's test scene.", Hidden = true };
        // Diagnostics for looking at every screen: PNGs at chosen frames, panels opened on purpose.
        var shots = new Option<string?>("--shots") { Description = "Frames at which to save extra PNGs, e.g. 300,900.", Hidden = true };
        var open = new Option<string[]>("--open") { Description = "Show an object by name (or 'video', 'interstitial') at a frame: NAME[@FRAME].", Hidden = true, AllowMultipleArgumentsPerToken = true };

        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--frames must be at least 1.");
        });
        levels.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--levels must be at least 1.");
        });
        level.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--level must be at least 1.");
        });

        var root = new RootCommand("Tower Runner: run, stack blocks of your colour, kick the tower over the bonus strip.")
        {
            dataDir, seed, headless, autoplay, bot, levels, level, frames, screenshot, fullscreen, record, replay, window, demo, shots, open,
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
            Autoplay = parse.GetValue(autoplay),
            Bot = parse.GetValue(bot) == "casual" ? TowerRunner.Game.AutoplayBot.Casual : TowerRunner.Game.AutoplayBot.Expert,
            Levels = parse.GetValue(levels),
            Frames = parse.GetValue(frames),
            Screenshot = parse.GetValue(screenshot),
            Fullscreen = parse.GetValue(fullscreen),
            Demo = parse.GetValue(demo),
            ShotFrames = ParseFrames(parse.GetValue(shots)),
            Open = (parse.GetValue(open) ?? []).Select(ParseOpen).ToArray(),
        }));
        return root;
    }

    private static int[] ParseFrames(string? list) =>
        string.IsNullOrWhiteSpace(list) ? [] :
        list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(x => int.TryParse(x, out int f) ? f : -1).Where(f => f > 0).Order().ToArray();

    private static (string, int) ParseOpen(string value)
    {
        int at = value.LastIndexOf('@');
        if (at > 0 && int.TryParse(value[(at + 1)..], out int frame)) return (value[..at], frame);
        return (value, 90);
    }

    // The one wall-clock read that shapes a run: printed on the run line (and in a recording) so it can be repeated.
    private static int NewSeed() => Environment.TickCount & 0x7fffffff;
}
