/*
 * Builds a plain-text report by appending straight to the caller's StringBuilder, which it neither
 * clears nor returns, so the caller must empty it between refreshes. Write walks the manager's
 * state from top to bottom, and Name, Behavior, Reason and Clip supply the fragments it repeats.
 * It keeps no state of its own and only reads the manager and its subtitle display. Sections end
 * with a newline except the subtitle one, which comes last.
 */
using System.Globalization;
using System.Text;
using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// Writes the narration manager's state as the debug overlay's text: the narration playing, the
/// queue in order with each entry's busy behaviour, the waiting interrupt, the last answers with
/// their reasons, and the subtitle line. Called only while the overlay is on.
/// </summary>
public static class NarrationMonitor
{
    /// <summary>
    /// Bounds only a name borrowed from a phrase; a narration's own name is written in full. The
    /// two quotes come on top, giving at most 34 characters.
    /// </summary>
    private const int NameColumns = 32;
    private const int LineColumns = 60;

    public static void Write(NarrationManager manager, StringBuilder sb)
    {
        // Keeps the decimal point the same on every system: 2.5 seconds never prints as "2,5".
        var inv = CultureInfo.InvariantCulture;
        sb.Append("NARRATION").Append(manager.Enabled ? "" : "  (manager disabled)").Append('\n');

        sb.Append("playing: ");
        if (manager.Playing is { } playing)
        {
            Name(sb, playing);
            Behavior(sb, playing);
            if (manager.PlayingCutsIn) sb.Append(" cutting in");
            // Missing phrases count as 0. The index is zero-based, so index 0 of three phrases
            // prints "phrase 1/3".
            int count = playing.phrases?.Length ?? 0;
            sb.Append("  phrase ").Append(manager.PhraseIndex + 1).Append('/').Append(count);
            sb.Append(inv, $"  {manager.PhraseTimeLeft:0.0} s left, {manager.NarrationTimeLeft:0.0} s in all");
            if (manager.PhraseTimeLeft <= 0f && manager.pressToContinue) sb.Append("  (waiting for the button)");
        }
        else sb.Append(manager.isPlaying ? "(between narrations)" : "nothing");
        sb.Append('\n');

        var queue = manager.Queued;
        sb.Append("queue ").Append(queue.Count).Append('/').Append(manager.queueLength).Append(':');
        if (queue.Count == 0) sb.Append(" empty");
        for (int i = 0; i < queue.Count; i++)
        {
            sb.Append("\n  ").Append(i + 1).Append(". ");
            Name(sb, queue[i]);
            Behavior(sb, queue[i]);
            // Matches by object identity. While an interrupt plays, no row is marked, even if the
            // same narration also sits in the queue.
            if (ReferenceEquals(queue[i], manager.Playing) && !manager.PlayingCutsIn) sb.Append("  <- playing");
        }
        sb.Append('\n');

        sb.Append("interrupt: ");
        if (manager.PendingInterrupt is { } cut) { Name(sb, cut); sb.Append(" waiting to cut in"); }
        else sb.Append("none");
        sb.Append('\n');

        sb.Append("last requests:");
        if (manager.RecentCount == 0) sb.Append(" none");
        for (int age = 0; age < manager.RecentCount; age++)
        {
            var r = manager.Recent(age);
            // Right-aligns the time in seven columns so the rows line up: 12.34 becomes three
            // spaces and "12.3".
            sb.Append(inv, $"\n  {r.Time,7:0.0} s  ");
            if (r.Narration is null) sb.Append("(none)");
            else { Name(sb, r.Narration); sb.Append(' ').Append(r.Behavior); }
            sb.Append(r.Accepted ? "  accepted: " : "  REFUSED: ").Append(Reason(r));
            if (r.Dropped > 0) sb.Append(", dropped ").Append(r.Dropped).Append(" off the tail");
        }
        sb.Append('\n');

        sb.Append("subtitle: ");
        if (manager.subManager is not { } subs) sb.Append("no display");
        else
        {
            sb.Append(subs.State switch
            {
                SubtitleState.Plain => "plain",
                SubtitleState.Typing => "typing",
                SubtitleState.Lingering => "lingering",
                _ => "hidden",
            });
            // A lingering line has no end time and would report 0, so it gets no countdown.
            if (subs.State is SubtitleState.Plain or SubtitleState.Typing) sb.Append(inv, $", {subs.LineTimeLeft:0.0} s left");
            // Same test as in DisplaySubtitle: text mode overrides the setting, and any value but
            // 1 counts as off.
            if (!NarrationManager.TextMode && Settings.GetInt(SubtitleManager.PrefsKey) != 1) sb.Append(" (player has subtitles off)");
            if (subs.State != SubtitleState.Hidden)
            {
                sb.Append("\n  \"");
                // Reads the label rather than subs.Line, so a line being typed shows only the
                // letters out so far.
                Clip(sb, subs.textUI?.Content ?? "", LineColumns);
                sb.Append('"');
            }
        }
    }

    /// <summary>
    /// The last arm catches every value not listed, so a new RequestAnswer reads as an illegal
    /// behaviour until it gets its own arm.
    /// </summary>
    private static string Reason(in NarrationRequest r) => r.Why switch
    {
        RequestAnswer.Queued => "queued at the tail",
        RequestAnswer.AtHead => "put at the head",
        RequestAnswer.CutsIn => "will cut in",
        RequestAnswer.NoNarration => "no narration passed",
        RequestAnswer.QueueFull => "queue full",
        RequestAnswer.NoQueue => "queue length is 0",
        RequestAnswer.InterruptPending => "another interrupt is waiting",
        RequestAnswer.Busy => "something is queued",
        _ => "illegal busy behaviour",
    };

    private static void Behavior(StringBuilder sb, Narration n) => sb.Append(" [").Append(n.busyBehavior).Append(']');

    /// <summary>The narration's name, else the start of its first line.</summary>
    private static void Name(StringBuilder sb, Narration n)
    {
        if (!string.IsNullOrEmpty(n.name)) { sb.Append(n.name); return; }
        // Only the first phrase is tried; if it is null or has no text, the result is "(unnamed)".
        if (n.phrases is { Length: > 0 } p && p[0] is { text.Length: > 0 } first)
        {
            sb.Append('\'');
            Clip(sb, first.text, NameColumns);
            sb.Append('\'');
            return;
        }
        sb.Append("(unnamed)");
    }

    /// <summary>
    /// Needs columns of at least 3, or the slice length goes negative for longer text. With 32
    /// columns, a 40-character text keeps 29 characters plus "...". Newlines become spaces one for
    /// one, so wrapped subtitles stay on one row.
    /// </summary>
    private static void Clip(StringBuilder sb, string text, int columns)
    {
        foreach (char c in text.Length <= columns ? text.AsSpan() : text.AsSpan(0, columns - 3))
            sb.Append(c == '\n' ? ' ' : c);
        if (text.Length > columns) sb.Append("...");
    }
}
