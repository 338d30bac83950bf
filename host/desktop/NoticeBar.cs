using Raylib_cs;

namespace Gatehouse.Host.Desktop;

/// <summary>
/// The log's notices (progress that cannot be saved, a data folder that cannot be used) as a small
/// bar at the top of the window: each is shown once, for a few seconds, one after the other.
/// </summary>
internal static class NoticeBar
{
    public const double ShowSeconds = 8;

    public static void Draw(GameLog log, int width, int height, double now)
    {
        foreach (var notice in log.Notices)
        {
            notice.ShownAt ??= now;
            if (now - notice.ShownAt.Value >= ShowSeconds) continue;
            DrawOne(notice.Text, width, now - notice.ShownAt.Value);
            return; // one at a time; the next waits its turn
        }
    }

    private static void DrawOne(string text, int width, double age)
    {
        const int size = 18, pad = 10;
        int maxW = Math.Max(200, width - 40);
        var lines = Wrap(text, maxW - 2 * pad, size);
        int h = lines.Count * (size + 4) + 2 * pad - 4;
        int w = 0;
        foreach (var l in lines) w = Math.Max(w, Raylib.MeasureText(l, size));
        w += 2 * pad;
        // Fades out over its last second.
        float alpha = (float)Math.Clamp(ShowSeconds - age, 0, 1);
        int x = (width - w) / 2, y = 12;
        Raylib.DrawRectangle(x, y, w, h, new Color(20, 16, 10, (int)(220 * alpha)));
        Raylib.DrawRectangleLines(x, y, w, h, new Color(235, 180, 60, (int)(255 * alpha)));
        for (int i = 0; i < lines.Count; i++)
            Raylib.DrawText(lines[i], x + pad, y + pad + i * (size + 4), size, new Color(250, 236, 200, (int)(255 * alpha)));
    }

    private static List<string> Wrap(string text, int maxW, int size)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            string next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureText(next, size) > maxW) { lines.Add(line); line = word; }
            else line = next;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
