/*
 * Turns the argument array into one immutable record in a single pass from left to right, then
 * checks the options against each other. Each accepted option replaces the record with a changed
 * copy, so a repeated option keeps its last value. The first problem ends parsing with null and a
 * reason, which Program.Main prints. The default data folder is worked out separately, when
 * GameSession finds no DataDir.
 */
using System.Globalization;

namespace Gatehouse.App;

/// <summary>The parsed command line. Parsing never starts the game; a bad argument is an error with its reason.</summary>
public sealed record CommandLine
{
    public bool Headless { get; init; }
    /// <summary>
    /// Zero means no limit: GameSession tests Frames &gt; 0 before comparing. The parser refuses a
    /// typed 0, so zero stands for an option left out.
    /// </summary>
    public int Frames { get; init; }
    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>
    /// Headless runs step by this on every frame; the window does so for autoplay, a script or an
    /// explicit --fixed-dt, and otherwise gets 0 as its fixed time.
    /// </summary>
    public float FixedDt { get; init; } = 1f / 60f;
    /// <summary>--fixed-dt was given: a window then steps by it too, so a small one plays in slow motion.</summary>
    public bool FixedDtGiven { get; init; }
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    /// <summary>--window was given: that size wins over the one the window was last closed at.</summary>
    public bool WindowGiven { get; init; }
    public string? Screenshot { get; init; }
    public string? Script { get; init; }
    public bool Autoplay { get; init; }
    public int Level { get; init; } = 1;
    public bool Unlock { get; init; }
    /// <summary>--level was on the command line (its default 1 was not merely kept).</summary>
    public bool LevelGiven { get; init; }
    public bool Novice { get; init; }
    public bool Campaign { get; init; }
    public float Timeout { get; init; } = 600f;
    /// <summary>A whole campaign is ten missions: its default budget of game seconds is ten missions' worth.</summary>
    public const float CampaignTimeout = 6000f;
    public bool Help { get; init; }
    public bool Version { get; init; }

    /// <summary>
    /// Defaults and limits are repeated here by hand, so changing an initializer or a check in
    /// Parse means changing this text too.
    /// </summary>
    public const string Usage = """
        usage: gatehouse [options]
          --headless          run with no window, no GPU and no sound device, as fast as possible
          --frames N          quit after N frames
          --scene NAME        start in scene NAME instead of the start scene
          --data-dir DIR      keep settings, log and analytics in DIR
          --seed N            seed of the game's random source (default 1)
          --fixed-dt S        game seconds per frame (default 1/60); in a window only when given, where a small one
                              plays in slow motion for testing by hand
          --window WxH        window size in pixels (default 1280x720)
          --screenshot PATH   save the last frame as PNG when the game quits
          --script FILE       run a test script against the game; exit 0 when it ends, 1 on a failed expectation
          --autoplay          let the game play itself through the player's inputs
          --level N           the level autoplay picks (default 1)
          --unlock            unlock up to --level (all ten without it) in the data folder; with
                              autoplay, the level it plays
          --novice            autoplay drives as a first-time keyboard player: keys only, late, by what it sees
          --campaign          let autoplay play every level in order, with the unlocks the game writes
          --timeout S         game seconds autoplay may take before giving up (default 600, 6000 with --campaign)
          --version           print the game's version
          --help              show this text
        """;

    /// <summary>Parses the arguments; on failure returns null and the reason.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        error = null;
        var c = new CommandLine();
        // timeoutGiven is needed because an explicit 600 equals the default and could not be told
        // apart by value after the loop.
        bool levelGiven = false, timeoutGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Advances the loop's own index, so a consumed value is not read again as an option.
            // At the end of the array it returns null and leaves the index alone; callers report
            // that as a missing value.
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": c = c with { Headless = true }; break;
                case "--autoplay": c = c with { Autoplay = true }; break;
                case "--unlock": c = c with { Unlock = true }; break;
                case "--novice": c = c with { Novice = true }; break;
                case "--campaign": c = c with { Campaign = true }; break;
                case "--help" or "-h": c = c with { Help = true }; break;
                case "--version": c = c with { Version = true }; break;
                case "--frames":
                    if (!PositiveInt(a, Next(), out int frames, out error)) return null;
                    c = c with { Frames = frames }; break;
                case "--seed":
                    {
                        var v = Next();
                        // The Integer style lets a leading minus sign through, so 0 and negative
                        // seeds are valid; a number outside the int range fails.
                        if (v is null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                        { error = $"--seed needs an integer, got {Show(v)}"; return null; }
                        c = c with { Seed = seed }; break;
                    }
                case "--level":
                    if (!PositiveInt(a, Next(), out int level, out error)) return null;
                    if (level > 10) { error = $"--level must be 1 to 10, got {level}"; return null; }
                    c = c with { Level = level, LevelGiven = true }; levelGiven = true; break;
                case "--fixed-dt":
                    if (!PositiveFloat(a, Next(), out float dt, out error)) return null;
                    if (dt > 0.1f) { error = $"--fixed-dt must be at most 0.1 s, got {dt}"; return null; }
                    c = c with { FixedDt = dt, FixedDtGiven = true }; break;
                case "--timeout":
                    if (!PositiveFloat(a, Next(), out float timeout, out error)) return null;
                    c = c with { Timeout = timeout }; timeoutGiven = true; break;
                case "--scene":
                    {
                        var v = Next();
                        // A value starting with two dashes is taken as the next option, so
                        // "--scene --headless" reports a missing name instead of looking for a
                        // scene called --headless. The null test comes first and guards
                        // StartsWith. The folder and file options below follow the same rule.
                        if (string.IsNullOrWhiteSpace(v) || v.StartsWith("--", StringComparison.Ordinal)) { error = "--scene needs a scene name"; return null; }
                        c = c with { Scene = v }; break;
                    }
                case "--data-dir":
                    {
                        var v = Next();
                        if (string.IsNullOrWhiteSpace(v) || v.StartsWith("--", StringComparison.Ordinal)) { error = "--data-dir needs a folder"; return null; }
                        c = c with { DataDir = v }; break;
                    }
                case "--screenshot":
                    {
                        var v = Next();
                        if (string.IsNullOrWhiteSpace(v) || v.StartsWith("--", StringComparison.Ordinal)) { error = "--screenshot needs a file path"; return null; }
                        c = c with { Screenshot = v }; break;
                    }
                case "--script":
                    {
                        var v = Next();
                        if (string.IsNullOrWhiteSpace(v) || v.StartsWith("--", StringComparison.Ordinal)) { error = "--script needs a file"; return null; }
                        c = c with { Script = v }; break;
                    }
                case "--window":
                    {
                        var v = Next();
                        var parts = v?.Split('x', 'X');
                        // "1280x720" splits into two parts; "1280" gives one and "1280x720x2"
                        // three, and both fail the length pattern, as does the null from a missing
                        // value. The bounds are inclusive, and the order of tests matters: w and h
                        // are read only after both have parsed.
                        if (parts is not { Length: 2 } || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 320 || h < 200 || w > 7680 || h > 4320)
                        { error = $"--window needs WIDTHxHEIGHT between 320x200 and 7680x4320, got {Show(v)}"; return null; }
                        c = c with { WindowWidth = w, WindowHeight = h, WindowGiven = true }; break;
                    }
                default:
                    // Names match exactly, so "--frames=5" ends here as an unknown option, and a
                    // bare word such as "level1" as an unexpected argument.
                    error = a.StartsWith('-') ? $"unknown option {Cut(a)}" : $"unexpected argument {Cut(a)}";
                    return null;
            }
        }
        // These checks wait until the loop is over so that the order of options does not matter:
        // "--novice --autoplay" and the reverse both pass.
        if (c.Novice && !c.Autoplay) { error = "--novice is a way of autoplay; add --autoplay"; return null; }
        if (c.Campaign)
        {
            if (!c.Autoplay) { error = "--campaign is a way to autoplay; it needs --autoplay"; return null; }
            if (c.Unlock) { error = "--campaign plays with the unlocks the game itself writes; it cannot be used with --unlock"; return null; }
            // Tests the flag and not the number, because "--level 1" leaves Level at its default
            // value.
            if (levelGiven) { error = "--campaign plays every level; it cannot be used with --level"; return null; }
            if (c.Scene is not null) { error = "--campaign starts at the start scene; it cannot be used with --scene"; return null; }
            // The longer budget replaces only the default; a typed --timeout stands, even one of
            // 600.
            if (!timeoutGiven) c = c with { Timeout = CampaignTimeout };
        }
        if (c.Screenshot is not null && c.Headless) { error = "--screenshot needs a window; it cannot be used with --headless"; return null; }
        return c;
    }

    private static string Show(string? v) => v is null ? "nothing" : $"\"{Cut(v)}\"";

    // An argument is echoed back in a message: keep it to one readable line.
    private static string Cut(string v) => Gatehouse.Host.Automation.ScriptParser.Printable(v, 80);

    /// <summary>
    /// Accepts digits alone: NumberStyles.None refuses signs, spaces and separators, so "+5" and
    /// "1,000" fail, as does 2147483648, which overflows int. Zero parses and is then refused. On
    /// failure value must be assigned by hand, because a null v skips TryParse.
    /// </summary>
    private static bool PositiveInt(string opt, string? v, out int value, out string? error)
    {
        error = null;
        if (v is null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out value) || value <= 0)
        {
            value = 0;
            error = $"{opt} needs a whole number above 0, got {Show(v)}";
            return false;
        }
        return true;
    }

    private static bool PositiveFloat(string opt, string? v, out float value, out string? error)
    {
        error = null;
        // !(value > 0) also refuses NaN, which value <= 0 would let through. A number too big for
        // float can parse as infinity, hence the last test. Exponents are allowed: "1e-2" gives
        // 0.01.
        if (v is null || !float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !(value > 0) || float.IsInfinity(value))
        {
            value = 0;
            error = $"{opt} needs a number above 0, got {Show(v)}";
            return false;
        }
        return true;
    }

    /// <summary>$XDG_DATA_HOME/gatehouse, else ~/.local/share/gatehouse.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored like an empty one, so the data folder does not shift
        // with the current directory.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "gatehouse");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "gatehouse");
    }
}
