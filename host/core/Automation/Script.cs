/*
 * Turns script text into a checked list of commands, or into a list of errors and no script at
 * all. Decode makes text from a file's bytes and Parse takes such text line by line: it looks the
 * command word up in a table that gives the shape of its arguments, splits the rest of the line to
 * suit, and checks count and values. A bad line adds one error and parsing goes on, so one run
 * reports many mistakes. Nothing is executed here, and no state outlives a call apart from the
 * read-only command table.
 */
using System.Globalization;
using System.Text;

namespace Gatehouse.Host.Automation;

/// <summary>One parsed line of a script.</summary>
public sealed record ScriptCommand(int Line, string Name, IReadOnlyList<string> Args, string Source)
{
    public string Arg(int i) => Args[i];
    /// <summary>
    /// Parse has checked the numeric arguments with the same culture and style, so those convert; a
    /// name that is no number throws FormatException. An optional timeout that was left out has no
    /// entry in Args, so look at Args.Count before asking for it.
    /// </summary>
    public float Number(int i) => float.Parse(Args[i], NumberStyles.Float, CultureInfo.InvariantCulture);
    public override string ToString() => Source;
}

/// <summary>A parsed script: its commands in order.</summary>
public sealed class Script
{
    /// <summary>
    /// The list is kept, not copied, so whoever passes it must not change it afterwards; Parse lets
    /// go of it on return.
    /// </summary>
    internal Script(string fileName, List<ScriptCommand> commands) { FileName = fileName; Commands = commands; }
    public string FileName { get; }
    public IReadOnlyList<ScriptCommand> Commands { get; }
}

/// <summary>The outcome of parsing: a script, or every error found (each with its line number).</summary>
public sealed record ScriptParseResult(Script? Script, IReadOnlyList<string> Errors)
{
    /// <summary>
    /// Parse gives a script only when the error list is empty, so this is also the test for "no
    /// errors".
    /// </summary>
    public bool Ok => Script is not null;
}

/// <summary>
/// Reads the plain-text script format: one command a line, '#' starts a comment line, blank lines
/// are skipped. Arguments are separated by blanks; a name with blanks is written in double quotes.
/// For <c>expect-text</c> and <c>expect-log</c> the text is the rest of the line, as written; put it in
/// double quotes to keep blanks at its ends (the quotes are not part of the text).
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// The shape of a command's arguments. Rest and NameRest take raw text and are handled before
    /// the line is split; the others need an arm in the switch inside Parse, because a value
    /// without one falls to the default and is accepted unchecked.
    /// </summary>
    private enum Arity { Name, NameSeconds, NameOptTimeout, KeyAction, AxisValue, Seconds, Frames, NameRest, Rest, KeyInt, Path, None, Focus, NameMetres }

    /// <summary>
    /// Lookup is case-sensitive: "click" is known, "Click" is an error.
    /// </summary>
    private static readonly Dictionary<string, Arity> s_commands = new(StringComparer.Ordinal)
    {
        ["click"] = Arity.Name,
        ["expect-interactable"] = Arity.Name,
        ["expect-focused"] = Arity.Name,
        ["expect-not-interactable"] = Arity.Name,
        ["hold"] = Arity.NameSeconds,
        ["key"] = Arity.KeyAction,
        ["axis"] = Arity.AxisValue,
        ["wait"] = Arity.Seconds,
        ["wait-frames"] = Arity.Frames,
        ["wait-until-scene"] = Arity.NameOptTimeout,
        ["wait-until-active"] = Arity.NameOptTimeout,
        ["expect-active"] = Arity.Name,
        ["expect-inactive"] = Arity.Name,
        ["expect-text"] = Arity.NameRest,
        ["expect-setting"] = Arity.KeyInt,
        ["expect-option"] = Arity.KeyInt,
        ["window-focus"] = Arity.Focus,
        ["remember-position"] = Arity.Name,
        ["expect-moved"] = Arity.NameMetres,
        ["expect-not-moved"] = Arity.NameMetres,
        ["expect-log"] = Arity.Rest,
        ["screenshot"] = Arity.Path,
        ["quit"] = Arity.None,
        ["drive"] = Arity.NameOptTimeout,
    };

    public static IEnumerable<string> CommandNames => s_commands.Keys;

    // A text wholly in double quotes loses them, so trailing blanks can be expected.
    private static string Unquote(string text) => text.Length >= 2 && text[0] == '"' && text[^1] == '"' ? text[1..^1] : text;

    public static ScriptParseResult Parse(string text, string fileName)
    {
        var errors = new List<string>();
        var commands = new List<ScriptCommand>();
        // Supplies the axis and button names that "axis" and "key" lines are checked against, so a
        // name must be one a newly made InputState knows.
        var defaults = new InputState();
        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            int lineNo = n + 1;
            string line = lines[n].Trim();
            // Tested after trimming, so an indented '#' line is a comment too. A '#' further along
            // is ordinary text: "click #ok" looks for "#ok".
            if (line.Length == 0 || line[0] == '#') continue;
            // Script text goes through Printable because a line may hold control characters that
            // would otherwise reach the terminal with the message.
            void Err(string msg) => errors.Add($"{fileName}:{lineNo}: {Printable(msg, 300)} (in \"{Printable(line, 120)}\")");

            int sp = IndexOfBlank(line);
            string name = sp < 0 ? line : line[..sp];
            string rest = sp < 0 ? "" : line[(sp + 1)..].TrimStart();
            if (!s_commands.TryGetValue(name, out var arity)) { Err($"unknown command \"{name}\"; known: {string.Join(", ", s_commands.Keys)}"); continue; }

            List<string> args;
            if (arity is Arity.Rest)
            {
                // The line is already trimmed, so the rest is empty only when the command word
                // stands alone.
                if (rest.Length == 0) { Err($"{name} needs a text"); continue; }
                commands.Add(new ScriptCommand(lineNo, name, [Unquote(rest)], line));
                continue;
            }
            if (arity is Arity.NameRest)
            {
                // With a limit of one token the text after the name stays uncut: expect-text "Main
                // Title" Two  words gives the name Main Title and the text Two  words, both blanks
                // kept. An unclosed quote in the name sets the reason; an absent name leaves it
                // null, hence the two messages.
                if (!TryTokenize(rest, out var toks, out var why, maxTokens: 1, out var remainder) || toks.Count == 0) { Err(toks.Count == 0 && why is null ? $"{name} needs a NAME and a TEXT" : why!); continue; }
                commands.Add(new ScriptCommand(lineNo, name, [toks[0], Unquote(remainder)], line));
                continue;
            }
            if (!TryTokenize(rest, out args, out var tokErr, maxTokens: int.MaxValue, out _)) { Err(tokErr!); continue; }

            // Null means the arguments are good. Count comes first in each arm and ?? stops at the
            // first problem, so args[1] is read only once it is known to exist.
            string? problem = arity switch
            {
                Arity.Name => Count(args, 1, 1, "NAME"),
                Arity.Path => Count(args, 1, 1, "PATH"),
                Arity.None => Count(args, 0, 0, ""),
                Arity.Focus => Count(args, 1, 1, "lost|gained") ?? (args[0] is "lost" or "gained" ? null : $"the focus is lost or gained, not \"{args[0]}\""),
                Arity.NameMetres => Count(args, 2, 2, "NAME METRES") ?? NonNegative(args[1], "METRES"),
                Arity.NameSeconds => Count(args, 2, 2, "NAME SECONDS") ?? NonNegative(args[1], "SECONDS"),
                Arity.NameOptTimeout => Count(args, 1, 2, "NAME [TIMEOUT]") ?? (args.Count == 2 ? NonNegative(args[1], "TIMEOUT") : null),
                Arity.Seconds => Count(args, 1, 1, "SECONDS") ?? NonNegative(args[0], "SECONDS"),
                Arity.Frames => Count(args, 1, 1, "N") ?? (int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? null : $"N must be a whole number ≥ 0, not \"{args[0]}\""),
                Arity.KeyInt => Count(args, 2, 2, "KEY VALUE") ?? (int.TryParse(args[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _) ? null : $"VALUE must be an integer, not \"{args[1]}\""),
                Arity.AxisValue => Count(args, 2, 2, "AXIS VALUE")
                    ?? (defaults.IsKnownAxis(args[0]) ? null : $"unknown axis \"{args[0]}\"")
                    ?? (TryNumber(args[1], out float v) && v >= -1 && v <= 1 ? null : $"VALUE must be a number from -1 to 1, not \"{args[1]}\""),
                Arity.KeyAction => Count(args, 2, 2, "BUTTON tap|down|up")
                    ?? (IsKeyOrButton(args[0], defaults) ? null : $"\"{args[0]}\" is neither a key ({string.Join(", ", Enum.GetNames<Key>().Where(k => k is not "None" and not "Count").Take(6))}…) nor a named button")
                    ?? (args[1] is "tap" or "down" or "up" ? null : $"the action must be tap, down or up, not \"{args[1]}\""),
                _ => null,
            };
            if (problem is not null) { Err($"{name}: {problem}"); continue; }
            commands.Add(new ScriptCommand(lineNo, name, args, line));
        }
        if (errors.Count > MaxErrorsShown)
        {
            // With 25 errors the first 20 stay and a last entry says "… and 5 more errors", so the
            // list holds at most 21 entries.
            int more = errors.Count - MaxErrorsShown;
            errors.RemoveRange(MaxErrorsShown, more);
            errors.Add($"{fileName}: … and {more} more error{(more == 1 ? "" : "s")}");
        }
        return errors.Count > 0 ? new ScriptParseResult(null, errors) : new ScriptParseResult(new Script(fileName, commands), errors);
    }

    /// <summary>Errors listed before the rest are only counted (a binary file gives one per line).</summary>
    public const int MaxErrorsShown = 20;

    /// <summary>
    /// Script text from a file's bytes: UTF-8 (a BOM is dropped); a byte that is not UTF-8 becomes
    /// the text \xNN, so it can be shown and never reaches the terminal raw.
    /// </summary>
    public static string Decode(byte[] bytes)
    {
        // An Encoding is read-only as constructed and setting its fallback would throw; a clone
        // can be changed.
        var utf8 = (Encoding)new UTF8Encoding(false).Clone();
        utf8.DecoderFallback = new EscapingFallback();
        ReadOnlySpan<byte> b = bytes;
        // GetString does not drop a BOM, and one left in would become part of the first command
        // word.
        if (b.StartsWith("\uFEFF"u8)) b = b[3..];
        return utf8.GetString(b);
    }

    /// <summary>
    /// Text fit for a terminal: control characters, stray escapes and direction overrides are shown
    /// as \xNN or \uNNNN, and anything beyond <paramref name="max"/> characters is cut with an ellipsis.
    /// </summary>
    public static string Printable(string text, int max)
    {
        var sb = new StringBuilder(Math.Min(text.Length, max) + 8);
        foreach (char c in text)
        {
            // The limit counts characters written, not read, and is tested before each one. "abcd"
            // with max 3 gives "abc…", while "abc" stays whole. An escape begun just under the
            // limit is finished, so the result can run a few characters over.
            if (sb.Length >= max) { sb.Append('…'); break; }
            if (c == '\t') sb.Append("\\t");
            else if (c < 0x20 || c == 0x7F) sb.Append($"\\x{(int)c:X2}");
            else if (c is >= '\u0080' and <= '\u009F' or >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\uFFFD') sb.Append($"\\u{(int)c:X4}");
            else sb.Append(c);
        }
        return sb.ToString();
    }

    private sealed class EscapingFallback : DecoderFallback
    {
        /// <summary>
        /// Each byte becomes four characters (\xNN), with room for four bytes in one call; the
        /// decoder sizes its output by this, so a longer escape needs a larger value.
        /// </summary>
        public override int MaxCharCount => 4 * 4;
        public override DecoderFallbackBuffer CreateFallbackBuffer() => new Buffer();

        private sealed class Buffer : DecoderFallbackBuffer
        {
            private string _text = "";
            private int _pos;
            /// <summary>
            /// Takes the undecodable bytes together: FF alone becomes the four characters \xFF.
            /// Returning true tells the decoder to fetch them through GetNextChar.
            /// </summary>
            public override bool Fallback(byte[] bytesUnknown, int index)
            {
                _text = string.Concat(bytesUnknown.Select(b => $"\\x{b:X2}"));
                _pos = 0;
                return true;
            }
            /// <summary>
            /// The '\0' tells the decoder that the replacement text is used up.
            /// </summary>
            public override char GetNextChar() => _pos < _text.Length ? _text[_pos++] : '\0';
            public override bool MovePrevious() { if (_pos == 0) return false; _pos--; return true; }
            public override int Remaining => _text.Length - _pos;
            public override void Reset() { _text = ""; _pos = 0; }
        }
    }

    internal static bool IsKeyOrButton(string s, InputState input) => TryKey(s, out _) || input.IsKnownButton(s);

    /// <summary>
    /// Enum.TryParse also accepts numbers, so "5" would pass as whichever key has that value; the
    /// int test refuses it. The out key may be set even when the result is false, so use it only on
    /// true.
    /// </summary>
    internal static bool TryKey(string s, out Key key)
        => Enum.TryParse(s, ignoreCase: true, out key) && key is not Key.None and not Key.Count && !int.TryParse(s, out _);

    /// <summary>
    /// Both bounds are inclusive; null means the count fits, which lets callers chain further
    /// checks with ??.
    /// </summary>
    private static string? Count(List<string> args, int min, int max, string usage)
    {
        if (args.Count >= min && args.Count <= max) return null;
        return max == 0 ? "takes no arguments" : $"expects {usage}, got {args.Count} argument{(args.Count == 1 ? "" : "s")}";
    }

    /// <summary>
    /// The finite test is needed because "NaN" and "Infinity" parse as floats, and infinity would
    /// pass a check for ≥ 0.
    /// </summary>
    private static bool TryNumber(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    private static string? NonNegative(string s, string what)
        => TryNumber(s, out float v) && v >= 0 ? null : $"{what} must be a number ≥ 0, not \"{s}\"";

    private static int IndexOfBlank(string s)
    {
        for (int i = 0; i < s.Length; i++) if (s[i] == ' ' || s[i] == '\t') return i;
        return -1;
    }

    /// <summary>
    /// Splits at spaces and tabs. Once maxTokens are taken, whatever follows is handed back in
    /// remainder without looking at its quotes; remainder is empty if nothing follows. False comes
    /// only from an unclosed quote, and then error is set.
    /// </summary>
    private static bool TryTokenize(string s, out List<string> tokens, out string? error, int maxTokens, out string remainder)
    {
        tokens = new List<string>();
        error = null;
        remainder = "";
        int i = 0;
        while (i < s.Length)
        {
            while (i < s.Length && (s[i] == ' ' || s[i] == '\t')) i++;
            if (i >= s.Length) break;
            // Checked after the blanks are skipped, so the remainder starts at its first visible
            // character.
            if (tokens.Count == maxTokens) { remainder = s[i..]; return true; }
            if (s[i] == '"')
            {
                // A quote opens a name only at the start of a token, and the next quote closes it,
                // as there is no escape. "a b"c therefore gives two tokens, a b and c, while a"b
                // stays one.
                int close = s.IndexOf('"', i + 1);
                if (close < 0) { error = "a quoted name is not closed"; return false; }
                tokens.Add(s[(i + 1)..close]);
                i = close + 1;
                continue;
            }
            var sb = new StringBuilder();
            while (i < s.Length && s[i] != ' ' && s[i] != '\t') sb.Append(s[i++]);
            tokens.Add(sb.ToString());
        }
        return true;
    }
}
