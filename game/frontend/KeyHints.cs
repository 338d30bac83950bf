using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>
/// Shows the keys of the level's vehicle when this object comes on: for a while at the hand-over
/// (on the driving controls, once), or for as long as it is shown (on the pause panel).
/// </summary>
public sealed class KeyHints : Component
{
    public Text? label;
    /// <summary>Shown with the hint and hidden after it; may be the label itself.</summary>
    public GameObject? holder;
    /// <summary>Seconds of game time the hint stays (it waits while paused); 0 keeps it while this object is on.</summary>
    public float seconds = 10;
    /// <summary>The scene has a camera button that C works.</summary>
    public bool cameraKey;
    /// <summary>
    /// Width in UI units a line of the label may take: lines then break only between two keys'
    /// entries, evenly, never inside one. 0 leaves the wrapping to the label.
    /// </summary>
    public float lineWidth;
    /// <summary>With a line width: the holder's height is the lines' height plus this much (0 leaves it).</summary>
    public float holderPadding;

    private float _left;
    private bool _shownOnce, _pending;

    protected override void OnEnable()
    {
        if (seconds <= 0) Show();
        // The driving controls are on for a moment while the scene is built, before the manager hides
        // them: the hint waits for a frame in which they are really shown.
        else _pending = !_shownOnce;
        // The text is made now, while the scene is built, not in the frame the player takes over.
        if (_pending) Hint(Settings.GetInt(ProgressKeys.CurrentLevel));
    }

    // The plane's hint is off while the scene loads: its text is made then all the same.
    protected override void PrepareWhileOff() => Hint(Settings.GetInt(ProgressKeys.CurrentLevel));

    private int _seen = -1;

    protected override void Update()
    {
        if (_pending) { _pending = false; _shownOnce = true; Show(); }
        // A rebind on the options screen over the pause panel shows at once.
        if (seconds <= 0 && label && GameOptions.Current.Version != _seen) { _seen = GameOptions.Current.Version; Show(); }
        if (seconds <= 0 || holder is null || !holder.ActiveSelf) return;
        _left -= Time.DeltaTime;
        if (_left <= 0) holder.SetActive(false);
    }

    protected override void OnDisable()
    {
        _pending = false;
        if (seconds > 0) holder?.SetActive(false);
    }

    private void Show()
    {
        if (label) label!.Content = Hint(Settings.GetInt(ProgressKeys.CurrentLevel));
        holder?.SetActive(true);
        _left = seconds;
    }

    private string? _hint;
    private int _lines;
    private (int level, bool camera, InputActions? map, int version) _hintFor;

    // Any option saved shows the hint again; its text is made anew only when the keys could differ.
    private string Hint(int level)
    {
        var map = GameControls.Current;
        var key = (level, cameraKey, map, map.Version);
        if (_hint is null || key != _hintFor)
        {
            var rows = RowsFor(level, cameraKey);
            if (lineWidth > 0 && label)
            {
                var metrics = UiSystem.Ensure(Engine.Current).Metrics;
                _hint = Lay(rows, lineWidth, label!.FontSize, metrics, out _lines);
                FitHolder(metrics.LineHeight(label.FontSize) * label.LineSpacing);
            }
            else _hint = Join(rows);
            _hintFor = key;
        }
        return _hint;
    }

    private void FitHolder(float lineHeight)
    {
        if (holderPadding <= 0 || holder?.GetComponent<RectTransform>() is not { } rect) return;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, _lines * lineHeight + holderPadding);
    }

    /// <summary>Between two entries on a line.</summary>
    public const string Gap = "    ";

    /// <summary>The keys of the vehicle a level gives the player, keyboard first, then the pad, as they are bound now.</summary>
    public static string ForLevel(int level, bool cameraKey = false) => Join(RowsFor(level, cameraKey));

    private static string Join(IReadOnlyList<string[]> rows) => string.Join("\n", rows.Select(r => string.Join(Gap, r)));

    /// <summary>
    /// The hint's rows, each a list of entries ("Space  hand brake"): what belongs together stays
    /// on one row, and a row too wide for the box breaks between entries only.
    /// </summary>
    public static List<string[]> RowsFor(int level, bool cameraKey = false)
    {
        var map = GameControls.Current;
        string K(string a) => map.KeysText(a);
        string P(string a) => map.PadText(a) ?? "—";
        string vehicle = level >= 1 && level <= MissionCatalog.Vehicles.Length ? MissionCatalog.Vehicles[level - 1] : "Jeep";
        string[] cam = cameraKey ? [$"{K(GameControls.Camera)}  camera"] : [], padCam = cameraKey ? [$"{P(GameControls.Camera)}  camera"] : [];
        string[] move = [$"{K(GameControls.Throttle)}  throttle", $"{K(GameControls.Brake)}  brake, reverse", $"{K(GameControls.SteerLeft)} · {K(GameControls.SteerRight)}  steer"];
        string pause = $"{K(GameControls.Pause)}  pause", padPause = $"{P(GameControls.Pause)}  pause";
        return vehicle switch
        {
            "Helicopter" =>
            [
                // Each stick key for what it does, as the line that stays under the hint says it.
                [$"{K(GameControls.HeliThrottleUp)}  throttle up", $"{K(GameControls.HeliThrottleDown)}  throttle down",
                 $"{K(GameControls.StickForward)}  fly", $"{K(GameControls.StickBack)}  brake", $"{K(GameControls.StickLeft)} · {K(GameControls.StickRight)}  turn"],
                [$"{K(GameControls.Horn)}  horn", .. cam, pause],
                [$"Pad:  {P(GameControls.HeliThrottleUp)} / {P(GameControls.HeliThrottleDown)}  throttle", "stick  fly", $"{P(GameControls.Horn)}  horn", .. padCam, padPause],
            ],
            // A boat has no hand brake to pull.
            "Submarine" =>
            [
                move,
                [$"{K(GameControls.Rise)}  rise", $"{K(GameControls.Dive)}  dive", $"{K(GameControls.Horn)}  horn", .. cam, $"{K(GameControls.BackOnRoute)}  back on the route", pause],
                ["Pad:  stick  drive", $"{P(GameControls.Rise)}  rise", $"{P(GameControls.Dive)}  dive", $"{P(GameControls.Horn)}  horn", .. padCam, $"{P(GameControls.BackOnRoute)}  back on the route", padPause],
            ],
            _ =>
            [
                [.. move, $"{K(GameControls.HandBrake)}  hand brake"],
                [$"{K(GameControls.Horn)}  horn", .. cam, $"{K(GameControls.BackOnRoad)}  back on the road", pause],
                ["Mouse: click GAS to keep it down, BRAKE lets go"],
                ["Pad:  stick  drive", $"{P(GameControls.HandBrake)}  hand brake", $"{P(GameControls.Horn)}  horn", .. padCam, $"{P(GameControls.BackOnRoad)}  back on the road", padPause],
            ],
        };
    }

    /// <summary>
    /// Lays the rows out in lines no wider than <paramref name="width"/>: a row that fits is one
    /// line; one that does not breaks between entries into as few lines as it must, as even as they
    /// can be, so no line ends in a lone word and no entry is split.
    /// </summary>
    public static string Lay(IReadOnlyList<string[]> rows, float width, int fontSize, IFontMetrics metrics, out int lines)
    {
        var sb = new System.Text.StringBuilder();
        float gap = metrics.MeasureWidth(Gap, fontSize, false);
        lines = 0;
        foreach (var row in rows)
        {
            if (row.Length == 0) continue;
            var w = row.Select(e => metrics.MeasureWidth(e, fontSize, false)).ToArray();
            int breaks = FewestBreaks(w, gap, width);
            int best = 0;
            float bestWidest = float.MaxValue;
            // Rows hold a handful of entries: every way to place that many breaks can be tried.
            for (int mask = 0; mask < 1 << (row.Length - 1); mask++)
            {
                if (System.Numerics.BitOperations.PopCount((uint)mask) != breaks) continue;
                float widest = 0, line = 0;
                for (int i = 0; i < row.Length; i++)
                {
                    line += (line > 0 ? gap : 0) + w[i];
                    if (i == row.Length - 1 || (mask >> i & 1) != 0) { widest = MathF.Max(widest, line); line = 0; }
                }
                if (widest < bestWidest - 0.01f) { bestWidest = widest; best = mask; }
            }
            if (sb.Length > 0) sb.Append('\n');
            for (int i = 0; i < row.Length; i++)
            {
                sb.Append(row[i]);
                if (i == row.Length - 1) break;
                if ((best >> i & 1) != 0) { sb.Append('\n'); lines++; }
                else sb.Append(Gap);
            }
            lines++;
        }
        return sb.ToString();
    }

    // Greedy packing gives the fewest lines; the even split then uses the same number.
    private static int FewestBreaks(float[] w, float gap, float width)
    {
        int breaks = 0;
        float line = 0;
        foreach (var x in w)
        {
            if (line > 0 && line + gap + x > width) { breaks++; line = x; }
            else line += (line > 0 ? gap : 0) + x;
        }
        return breaks;
    }
}
