/*
 * Turns the words of a command line into a command, its options and flags, or one error message.
 * Parse walks the words twice: the first walk finds the command and its argument, the second
 * checks each option against the command's list in PerCommand and stores it. Problems come back in
 * Error rather than as exceptions, so a caller looks there before using the rest. Option values
 * stay as text; a command reads them through Get, TryGetInt or TryGetLong, and number and range
 * checks happen only then.
 */
using System.Globalization;

namespace Velmora;

/// <summary>A parsed command line: the command, its options, and what went wrong, if anything.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Stays "play" when the line names no command, so options alone start the game.
    /// </summary>
    public string Command { get; private init; } = "play";
    /// <summary>
    /// Keyed by the option's name without its dashes, in exact case: "--seed 7" is stored as "seed"
    /// with "7". Only options that take a value land here.
    /// </summary>
    public Dictionary<string, string> Options { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the flags that are on. One that was never given and one given as =false look the same:
    /// absent.
    /// </summary>
    public HashSet<string> Flags { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Null means the line was accepted. When it is set, Options and Flags are empty, because a
    /// failed parse returns a new object instead of the half-filled one.
    /// </summary>
    public string? Error { get; private init; }
    /// <summary>The word after the command for the commands that take one (a file, a match id); null otherwise.</summary>
    public string? Argument { get; private init; }
    /// <summary>True when the words on the line named no command this program has: the usage helps then.</summary>
    public bool CommandUnknown { get; private init; }
    /// <summary>Plain words after the command (the address of "open").</summary>
    public List<string> Arguments { get; } = new();

    // options every command takes, then each command's own; a trailing '!' marks a flag
    static readonly string[] Common = ["data-dir", "seed", "verbose!"];
    /// <summary>
    /// The keys double as the list of known commands, so a command without options of its own still
    /// needs an empty entry. A name must be a flag in all its commands or in none: the first walk
    /// in Parse asks IsFlag, which looks across the commands, before it knows which command is
    /// meant.
    /// </summary>
    static readonly Dictionary<string, string[]> PerCommand = new()
    {
        ["play"] = ["scene", "width", "height", "quick-action", "platform", "uneven-frames"],
        ["open"] = ["scene", "width", "height", "platform", "uneven-frames"],
        ["screenshot"] = ["scene", "frames", "out", "width", "height", "aim", "spin", "show-spin!", "pull", "shoot", "json!"],
        ["shot"] = ["angle", "power", "spin", "rack-x", "balls", "json!"],
        ["autoplay"] = ["matches", "window!", "json!", "records", "real-time!", "out", "width", "height", "power-ups!", "platform", "uneven-frames"],
        ["verify"] = ["json!", "worker!"],
        ["replay"] = ["width", "height", "speed", "out", "uneven-frames"],
        ["export-match"] = ["out"],
        ["version"] = [],
        ["icon"] = ["out"],
        ["serve"] = ["port", "bind", "workers", "bots!", "duel-seconds", "season-days", "rate", "sign-ins", "cluster", "silo-port"],
        ["loadtest"] = ["platform", "players", "matches", "record", "score"],
        ["help"] = [],
    };

    /// <summary>
    /// Written by hand and not derived from PerCommand, so a new option or command has to be added
    /// in both places.
    /// </summary>
    public const string Usage = """
        usage: velmora [command] [options]     (from the source tree: ./play [command] [options])
          (no command), play            play in a window, the menu first
              [--scene NAME] [--width W --height H]
              [--uneven-frames SEED]    ...on slow, uneven frames stretched at random (also for replay, open
                                        and autoplay --window), to try the game as a loaded machine runs it
          screenshot --out FILE.png [--scene NAME] [--frames N] [--width W --height H] [--json]
                                        run a scene (the menu unless named) in the window for N frames
                                        (30 unless given) and save the last as PNG
              [--aim DEG] [--spin X,Y [--show-spin]] [--pull P | --shoot P]
                                        ...playing the match like a player first (scene game_main)
          shot --angle DEG --power P [--spin X,Y] [--rack-x X] [--balls "N:x,z;..."] [--json]
                                        simulate one shot headless and print what happened
          autoplay [--matches N] [--seed S] [--window] [--json]
                                        play N matches (seeds S, S+1, ...) with the built-in bot; one line each
              [--records DIR]           ...writing each match's record to DIR (and re-playing it headless)
              [--power-ups]             ...in the practice with power-ups (the bot takes the first offered)
              [--window --real-time]    ...in the window on the display's own frame times, as in play
              [--window --out FILE.png] ...saving the frame on which the last match ends
              [--window --width W --height H]
          verify FILE [--json]          re-play a match record headless: exit 0 when it holds, 1 when not,
                                        2 when FILE is not a record
          verify --worker               re-play the records read one JSON line each on standard input, a
                                        verdict line each (the tournament server's warm re-players)
          replay FILE [--speed N] [--out FILE.png] [--width W --height H]
                                        show a recorded match again in the window (Space pauses, hold F
                                        for four times the speed); --out saves its last frame and closes
          export-match ID --out FILE    write the record the platform keeps for match ID
          serve [--port N] [--bind ADDRESS] [--workers N] [--bots] [--duel-seconds S] [--season-days D] [--rate N]
              [--sign-ins N] [--cluster "CONNECTION STRING" [--silo-port N]]
                                        run the tournament server on the data folder; prints its address
                                        first; with --cluster, as one silo of the cluster whose state is in
                                        that PostgreSQL database
          loadtest --platform URL --record FILE --score N [--players N] [--matches M]
                                        simulated players submitting FILE over and over to the server at
                                        URL (run it with --seed of the record): latencies, backlog, losses
          --platform URL                play (play, open, autoplay) on the tournament server at URL
          open URL                      hand the game a deep link, as a desktop launcher does: to the game
                                        running on the data folder, else starting it on that link
          --quick-action NAME           run a launcher's quick action ("Gift", "Facebook") the same way
          icon --out DIR                write the game's icon as PNG files at the usual sizes
          version, --version            print the version and the commit it was built from
          help                          show this text
        common options (anywhere on the line):  --data-dir DIR   --seed N
          --verbose                     show every log line on the console, not only warnings and errors
                                        (the log file in the data folder has them all)
        flags take no value, or =true / =false (e.g. --json=false)
        """;

    // the commands that take one word after them, and what it is
    static readonly Dictionary<string, string> ArgumentOf = new()
    {
        ["verify"] = "the record FILE to re-play",
        ["replay"] = "the record FILE to show",
        ["export-match"] = "the ID of a match",
    };

    /// <summary>Whether an option name is a flag (takes no value) for any command that has it.</summary>
    static bool IsFlag(string name) => Common.Contains(name + "!") || PerCommand.Values.Any(list => list.Contains(name + "!"));

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        // Checked before anything else, so a request for help wins over mistakes elsewhere on the
        // line, and even where the word stands in the place of an option's value.
        if (args.Any(a => a is "--help" or "-h")) return new CommandLine { Command = "help" };
        if (args.Any(a => a is "--version")) return new CommandLine { Command = "version" };

        // the command is the one word that is neither an option nor an option's value, wherever it stands
        string? command = null, argument = null;
        // The positions are kept, not just the words, because the second walk must step over these
        // two and an option's value may be spelled the same as the command.
        int commandAt = -1, argumentAt = -1;
        // First walk: options are only stepped over here, since they cannot be checked until the
        // command is known. In "--seed 7 autoplay", the 7 is skipped as the seed's value and
        // autoplay at index 2 becomes the command.
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a.StartsWith("--", StringComparison.Ordinal) && a.Length > 2)
            {
                var name = a[2..];
                // The extra step jumps over the option's value, which would otherwise be taken for
                // the command. A name found in no list counts as taking a value here; the second
                // walk reports it. This test has to agree with the one that reads values in the
                // second walk, or the two would disagree on which words are values.
                if (!name.Contains('=') && !IsFlag(name) && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) i++;
                continue;
            }
            if (command == null && !a.StartsWith('-')) { command = a; commandAt = i; continue; }
            // "open" may be followed by several plain words; they are let through here and
            // gathered in Arguments by the second walk.
            if (command == "open" && !a.StartsWith('-')) continue;
            // A lone "-" is accepted as the argument although it starts with a dash. A second
            // plain word finds the argument already filled and is refused below.
            if (command != null && argument == null && ArgumentOf.ContainsKey(command) && (a == "-" || !a.StartsWith('-'))) { argument = a; argumentAt = i; continue; }
            return Fail(command ?? "play", $"unexpected argument '{a}'");
        }
        command ??= "play";
        // Only this failure sets CommandUnknown, and Command keeps the word as typed.
        if (!PerCommand.TryGetValue(command, out var own))
            return new CommandLine { Command = command, Error = $"unknown command '{command}'", CommandUnknown = true };
        // the re-play worker reads its records from standard input
        bool worker = command == "verify" && args.Contains("--worker");
        if (ArgumentOf.TryGetValue(command, out var what) && string.IsNullOrWhiteSpace(argument) && !worker)
            return Fail(command, $"'{command}' needs {what}");

        // The entries keep their trailing '!', so a lookup with "!" added matches flags and a
        // lookup of the bare name matches options with a value.
        var known = Common.Concat(own).ToArray();
        var cl = new CommandLine { Command = command, Argument = argument };
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (i == commandAt || i == argumentAt) continue;
            // Only words after "open" get here, as the first walk has refused spare words for the
            // other commands.
            if (!a.StartsWith('-')) { cl.Arguments.Add(a); continue; }
            // Cutting two characters cannot run past the end: the first walk refused "--" and
            // single-dash words, and a "-" taken as the argument was skipped by its position.
            var name = a[2..];
            string? inlineValue = null;
            // Splits at the first '=' only, so a value may contain more of them:
            // "--cluster=Host=a;Port=1" gives the name "cluster" and the value "Host=a;Port=1".
            var eq = name.IndexOf('=');
            if (eq >= 0) { inlineValue = name[(eq + 1)..]; name = name[..eq]; }
            if (known.Contains(name + "!"))
            {
                if (inlineValue == null) { cl.Flags.Add(name); continue; }
                // Each "continue" moves on to the next word of the line, not the next case. Later
                // words win: "--json --json=false" leaves the flag off.
                switch (inlineValue.Trim().ToLowerInvariant())
                {
                    case "true" or "yes" or "on" or "1": cl.Flags.Add(name); continue;
                    case "false" or "no" or "off" or "0": cl.Flags.Remove(name); continue;
                    default: return Fail(command, $"--{name} is a flag: give it alone or as --{name}=true or --{name}=false, not '{inlineValue}'");
                }
            }
            if (!known.Contains(name))
            {
                // Tells an option that belongs to another command from one that no command has, so
                // that the message fits the mistake.
                if (IsFlag(name) || PerCommand.Values.Any(list => list.Contains(name)))
                    return Fail(command, $"'{command}' does not take --{name}");
                return Fail(command, $"unknown option '--{name}' for '{command}'");
            }
            string? value = inlineValue;
            if (value == null)
            {
                // Only a double dash marks a missing value, so "--angle -30" reads -30, while
                // "--out --json" fails. A value that does start with two dashes can be given after
                // '='.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else return Fail(command, $"option '--{name}' needs a value");
            }
            // a blank folder name would quietly mean the player's own folder
            if (name == "data-dir" && string.IsNullOrWhiteSpace(value)) return Fail(command, "--data-dir names no folder (it is empty)");
            // An option given twice keeps its last value.
            cl.Options[name] = value;
        }
        return cl;
    }

    static CommandLine Fail(string command, string error) => new() { Command = command, Error = error };

    /// <summary>
    /// Null means the option was not given, which differs from an empty value such as "--out=".
    /// </summary>
    public string? Get(string name) => Options.GetValueOrDefault(name);

    /// <summary>A whole-number option, null when it is not given; records an error message when it is not a number.</summary>
    public bool TryGetLong(string name, out long? value, out string? error)
    {
        error = null;
        value = null;
        // An absent option is a success with a null value, so callers test the result for errors
        // and the value for presence.
        if (!Options.TryGetValue(name, out var text)) return true;
        // A number too large for a long fails here too and gets the same message as text that is
        // no number.
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            error = $"--{name} must be a whole number, not '{text}'";
            return false;
        }
        value = v;
        return true;
    }

    /// <summary>An integer option in [min, max]; records an error message when it is not one.</summary>
    public bool TryGetInt(string name, int min, int max, int fallback, out int value, out string? error)
    {
        error = null;
        value = fallback;
        // The fallback is returned without a range check, so it need not lie between min and max.
        if (!Options.TryGetValue(name, out var text)) return true;
        // TryParse overwrites the fallback, so after a failure the value is 0 or the out-of-range
        // number and must not be used. With a range of 1 to 100000, "0" parses but is refused by
        // the min test.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) || value < min || value > max)
        {
            error = $"--{name} must be a whole number from {min} to {max}, not '{text}'";
            return false;
        }
        return true;
    }
}
