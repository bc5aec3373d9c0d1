namespace Encore.App;

/// <summary>The command line of Encore.App.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }

    /// <summary>The file the bundles the run loads are recorded into (<c>--record-bundles FILE</c>), written when it ends.</summary>
    public string? RecordBundles { get; init; }

    /// <summary>The window's size in pixels (<c>--window WxH</c>); 1280x720 when not given.</summary>
    public (int Width, int Height) Window { get; init; } = (1280, 720);
    public int Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? DataDir { get; init; }
    public string? Server { get; init; }
    public string? Resources { get; init; }
    public bool Editor { get; init; }
    public bool Help { get; init; }
    public bool UiTestScene { get; init; }
    public string? PopupTestScene { get; init; }
    public bool ListTestScene { get; init; }
    public bool Tutorial { get; init; }

    /// <summary>A track to run the beat detector over (<c>--beats</c>), instead of the game.</summary>
    public string? Beats { get; init; }

    /// <summary>A beatmap a scripted player plays headless (<c>--beatmap</c>), instead of the game.</summary>
    public string? Beatmap { get; init; }

    /// <summary>The seed of the frames and sound clock that disagree (<c>--jitter</c>) for <see cref="Beatmap"/>.</summary>
    public int? Jitter { get; init; }

    /// <summary>With <see cref="Jitter"/>: a sound device that also runs ahead of the sound, reads with noise and
    /// stalls (<c>--faults</c>).</summary>
    public bool Faults { get; init; }
    public E_UItype? OpenScreen { get; init; }

    /// <summary>The screen whose opening ends the run (after <see cref="SettleFrames"/> frames and
    /// <see cref="SettleSeconds"/>); with <see cref="OpenScreen"/> only openings after the login road's end count.</summary>
    public E_UItype? UntilScreen { get; init; }

    /// <summary>How long <c>--until-screen</c> goes on drawing once its screen has opened, so that the last frame
    /// (and the screenshot) shows the screen settled rather than mid-way through its opening.</summary>
    public const int SettleFrames = 30;
    public const double SettleSeconds = 2.0;

    /// <summary>The development account the login screens log in with by themselves; null leaves them to the player.</summary>
    public string? Account { get; init; }

    /// <summary>The channel to run under, over the settings file's; null keeps the file's.</summary>
    public int? Channel { get; init; }

    /// <summary>The account a development login uses: the one given, or <see cref="DefaultAccount"/> when a screen
    /// is to be opened at the end of the road.</summary>
    public string? LoginAccount => Account ?? (OpenScreen is null ? null : DefaultAccount);

    public const string DefaultAccount = "dev";

    public const string Usage = """
        Usage: Encore.App [options]
          --headless           run without a window (nothing drawn, no sound)
          --frames N           quit after N frames
          --window WxH         open the window W by H pixels (default 1280x720), e.g. 1920x1080 or 2560x1080
          --until-screen NAME  quit once the screen NAME has opened and settled (two seconds and 30 frames later; with
                               --open-screen, once it opened after the login road); --frames stays the upper bound;
                               a screen that cannot be made ends the run with exit 1
          --screenshot PATH    save the last frame drawn as a PNG (with --frames or --until-screen; otherwise frame 60)
          --data DIR           keep saved data in DIR instead of the user's data folder
          --server HOST:PORT   use this game server instead of the built-in local one
          --account NAME       log in by itself with this account (letters and digits) instead of waiting for the player
          --resources URL      update the bundles from this resource server instead of the built-in local one
          --editor             read the bundles straight from the packer's output (no copy, no update), as during development
          --record-bundles FILE  note every bundle the run loads, in first-load order, and write them to FILE as a
                               first-run record ("N:dir/name" lines and the size) when the run ends
          --channel ID         run under the channel ID (0: none) instead of the one in platform.json
          --tutorial           start with the opening tutorial on: a new player goes into it instead of home
          --open-screen NAME   log in by itself (the --account, "dev" by default), then open the screen NAME (a wrong NAME lists them)
          --ui-test-scene      show the UI drawing test picture instead of the game
          --popup-test-scene box|tip  show the message box or a floating tip over a screen instead of the game
          --list-test-scene    show the development screen of the list widgets instead of the game
          --beats FILE         run the beat detector over a track (OGG or WAV) and print what it found; no window
          --beatmap FILE       with --headless: a scripted player plays the beatmap FILE on time and the judging is
                               printed ("judged N notes: mean error X ms, worst Y ms")
          --jitter SEED        with --beatmap: frames of random length (5 to 50 ms, seeded) and a sound clock that
                               drifts and jumps
          --faults             with --jitter: the sound device also runs ahead of the sound by its latency, reads
                               with noise either way and stalls now and then between notes
          --help               show this text
        """;

    /// <summary>Parses the arguments; null with an error message when they are wrong.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--editor": o = o with { Editor = true }; break;
                case "--ui-test-scene": o = o with { UiTestScene = true }; break;
                case "--list-test-scene": o = o with { ListTestScene = true }; break;
                case "--popup-test-scene":
                    string? which = Value();
                    if (which is not ("box" or "tip")) { error = "--popup-test-scene needs box or tip"; return null; }
                    o = o with { PopupTestScene = which };
                    break;
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--tutorial": o = o with { Tutorial = true }; break;
                case "--open-screen":
                    if (Value() is not { Length: > 0 } name || !TryScreen(name, out var screen))
                    { error = "--open-screen needs one of these screens: " + ScreenNames; return null; }
                    if (ClientHost.NeedsARoom(screen))
                    { error = $"--open-screen {screen}: the screen shows a room, and a room is made in the hall: open LobbyRoom and create one"; return null; }
                    o = o with { OpenScreen = screen };
                    break;
                case "--until-screen":
                    if (Value() is not { Length: > 0 } until || !TryScreen(until, out var untilScreen))
                    { error = "--until-screen needs one of these screens: " + ScreenNames; return null; }
                    o = o with { UntilScreen = untilScreen };
                    break;
                case "--window":
                    if (Value() is not { } size || !TryWindow(size, out var window))
                    { error = $"--window needs WIDTHxHEIGHT, each from {MinWindowSide} to {MaxWindowSide}, e.g. 1920x1080"; return null; }
                    o = o with { Window = window };
                    break;
                case "--frames":
                    if (Value() is not { } f || !int.TryParse(f, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n <= 0)
                    { error = "--frames needs a whole number above 0"; return null; }
                    o = o with { Frames = n };
                    break;
                case "--screenshot":
                    if (Value() is not { Length: > 0 } p) { error = "--screenshot needs a file path"; return null; }
                    o = o with { Screenshot = p };
                    break;
                case "--record-bundles":
                    if (Value() is not { Length: > 0 } recordFile) { error = "--record-bundles needs a file path"; return null; }
                    o = o with { RecordBundles = Path.GetFullPath(recordFile) };
                    break;
                case "--data":
                    if (Value() is not { Length: > 0 } d) { error = "--data needs a folder"; return null; }
                    o = o with { DataDir = d };
                    break;
                case "--account":
                    if (Value() is not { Length: > 0 } acc || !acc.All(char.IsLetterOrDigit)) { error = "--account needs a name of letters and digits"; return null; }
                    o = o with { Account = acc };
                    break;
                case "--server":
                    if (Value() is not { } s || !IsHostPort(s)) { error = "--server needs HOST:PORT"; return null; }
                    o = o with { Server = s };
                    break;
                case "--channel":
                    if (!int.TryParse(Value(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int channel)) { error = "--channel needs a channel id (0 for none)"; return null; }
                    o = o with { Channel = channel };
                    break;
                case "--beats":
                    if (Value() is not { Length: > 0 } track) { error = "--beats needs a sound file"; return null; }
                    o = o with { Beats = track };
                    break;
                case "--beatmap":
                    if (Value() is not { Length: > 0 } beatmap) { error = "--beatmap needs a beatmap file"; return null; }
                    o = o with { Beatmap = beatmap };
                    break;
                case "--jitter":
                    if (!int.TryParse(Value(), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int seed))
                    { error = "--jitter needs a whole number (the seed)"; return null; }
                    o = o with { Jitter = seed };
                    break;
                case "--faults":
                    o = o with { Faults = true };
                    break;
                case "--resources":
                    if (Value() is not { } r || !IsBaseUrl(r)) { error = "--resources needs an http:// or https:// address"; return null; }
                    o = o with { Resources = r.EndsWith('/') ? r : r + "/" };
                    break;
                default:
                    error = $"unknown option: {a}";
                    return null;
            }
        }
        if (o.Jitter is not null && o.Beatmap is null) { error = "--jitter goes with --beatmap"; return null; }
        if (o.Faults && o.Jitter is null) { error = "--faults goes with --jitter"; return null; }
        if (o.Beatmap is not null && !o.Headless) { error = "--beatmap plays headless: add --headless"; return null; }
        return o;
    }

    /// <summary>
    /// Makes sure the folder of <c>--data</c> exists or can be made; a one-line reason when it cannot (a file stands
    /// where the folder or one of its parents should be, or the folder cannot be created).
    /// </summary>
    public static string? PrepareDataDir(string? dir)
    {
        if (dir is null) return null;
        string full = Path.GetFullPath(dir);
        for (string? p = full; p is not null; p = Path.GetDirectoryName(p))
        {
            if (!File.Exists(p)) continue;
            return p == full ? $"--data names a file, not a folder: {dir}" : $"--data {dir} lies under the file {p}";
        }
        try
        {
            Directory.CreateDirectory(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"--data {dir} cannot be used: {e.Message}";
        }
    }

    private static bool IsBaseUrl(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Every screen <c>--open-screen</c> takes.</summary>
    public static string ScreenNames => string.Join(", ", Enum.GetValues<E_UItype>().Where(static t => t != E_UItype.eNull));

    /// <summary>A screen by its name, in any letter case (no numbers: "8" is not a name).</summary>
    private static bool TryScreen(string name, out E_UItype screen)
    {
        screen = default;
        if (!name.All(char.IsAsciiLetter)) return false;
        return Enum.TryParse(name, ignoreCase: true, out screen) && screen != E_UItype.eNull;
    }

    public const int MinWindowSide = 64;
    public const int MaxWindowSide = 8192;

    private static bool TryWindow(string text, out (int Width, int Height) size)
    {
        size = default;
        var parts = text.Split('x');
        if (parts.Length != 2) return false;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (!int.TryParse(parts[0], System.Globalization.NumberStyles.None, inv, out int w)
            || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, inv, out int h)) return false;
        if (w is < MinWindowSide or > MaxWindowSide || h is < MinWindowSide or > MaxWindowSide) return false;
        size = (w, h);
        return true;
    }

    private static bool IsHostPort(string s)
    {
        int colon = s.LastIndexOf(':');
        return colon > 0 && int.TryParse(s.AsSpan(colon + 1), out var port) && port is > 0 and < 65536;
    }
}
