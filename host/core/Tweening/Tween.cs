namespace Gatehouse.Host.Tweening;

/// <summary>
/// Moves and scales scene objects over time with named arguments (<see cref="TweenArgs"/>).
///
/// A request waits "delay" seconds, then reads where the object is, and moves the named axes
/// ("x", "y", "z"; a missing one keeps that coordinate) to the target over "time" seconds along
/// "easeType". After delay + time the object rests exactly at the target. Tweens start counting
/// in the frame after the request and run on scaled time, so they halt while the game is paused,
/// unless "ignoretimescale" is true. They halt too while their object is inactive. A move that
/// starts takes over the axes it shares with earlier running moves of the same object, which end.
/// </summary>
public static class Tween
{
    public const float DefaultTime = 1f;
    public const EaseType DefaultEase = EaseType.easeOutExpo;

    /// <summary>Moves the object to the given coordinates ("x", "y", "z" or "position").</summary>
    public static void MoveTo(GameObject target, TweenArgs args) => Request(target, args, TweenKind.Move, from: false);

    /// <summary>Moves the object to a world position (or local with <paramref name="local"/>) over <paramref name="time"/> seconds.</summary>
    public static void MoveTo(GameObject target, Vector3 position, float time, bool local = false)
        => MoveTo(target, TweenArgs.Hash("position", position, "time", time, "islocal", local));

    /// <summary>Puts the object at the given coordinates when the move starts and brings it back to where it was.</summary>
    public static void MoveFrom(GameObject target, TweenArgs args) => Request(target, args, TweenKind.Move, from: true);

    /// <summary>Scales the object's local scale to "x", "y", "z" (or "scale", a vector).</summary>
    public static void ScaleTo(GameObject target, TweenArgs args) => Request(target, args, TweenKind.Scale, from: false);

    /// <summary>Stops every tween of the object, running or waiting; the object stays where it is.</summary>
    public static void Stop(GameObject target)
    {
        if (target is not null && target.IsAlive && target.GetComponent<TweenDriver>() is { } d) d.StopAll();
    }

    /// <summary>
    /// Ends every tween of the object at once, running or waiting: each puts the object where it would
    /// have come to rest, in the order they were asked for, and its completion runs.
    /// </summary>
    public static void Finish(GameObject target)
    {
        if (target is not null && target.IsAlive && target.GetComponent<TweenDriver>() is { } d) d.FinishAll();
    }

    /// <summary>Tweens of the object still running or waiting for their delay.</summary>
    public static int Count(GameObject target)
        => target is not null && target.IsAlive && target.GetComponent<TweenDriver>() is { } d ? d.Count : 0;

    public static bool IsTweening(GameObject target) => Count(target) > 0;

    private static void Request(GameObject target, TweenArgs args, TweenKind kind, bool from)
    {
        if (target is null || !target.IsAlive) throw new ArgumentException("a tween needs a live scene object", nameof(target));
        ArgumentNullException.ThrowIfNull(args);
        string vectorKey = kind == TweenKind.Move ? "position" : "scale";
        var vector = args.GetVector(vectorKey);
        float? x = args.GetFloat("x") ?? vector?.X, y = args.GetFloat("y") ?? vector?.Y, z = args.GetFloat("z") ?? vector?.Z;
        float time = args.GetFloat("time") ?? DefaultTime;
        float delay = args.GetFloat("delay") ?? 0f;
        if (time < 0) throw new ArgumentException($"tween argument \"time\" must be 0 or more (got {time})");
        if (delay < 0) throw new ArgumentException($"tween argument \"delay\" must be 0 or more (got {delay})");
        var run = new TweenRun
        {
            Kind = kind,
            From = from,
            Local = kind == TweenKind.Scale || args.GetBool("islocal", false),
            HasX = x.HasValue, HasY = y.HasValue, HasZ = z.HasValue,
            Goal = new Vector3(x ?? 0, y ?? 0, z ?? 0),
            Time = time,
            Delay = delay,
            Ease = args.GetEase(DefaultEase),
            Unscaled = args.GetBool("ignoretimescale", false),
            OnComplete = args.GetAction("oncomplete"),
            RequestFrame = Time.FrameCount,
        };
        foreach (var key in args.UnknownKeys())
            Log.Warning($"tween on '{target.Name}': unknown argument \"{key}\" ignored");
        if (!run.HasX && !run.HasY && !run.HasZ)
            Log.Warning($"tween on '{target.Name}': no \"x\", \"y\", \"z\" or \"{vectorKey}\" given; it only waits");
        var driver = target.GetComponent<TweenDriver>() ?? target.AddComponent<TweenDriver>();
        driver.Add(run);
    }
}

internal enum TweenKind { Move, Scale }

internal sealed class TweenRun
{
    public TweenKind Kind;
    public bool From, Local, HasX, HasY, HasZ, Unscaled;
    public Vector3 Goal, Start, End;
    public float Time, Delay, Elapsed;
    public EaseType Ease;
    public Action? OnComplete;
    public int RequestFrame;
    public bool Started, Done;

    public bool SharesAxis(TweenRun o) => Kind == o.Kind && (HasX && o.HasX || HasY && o.HasY || HasZ && o.HasZ);
}

/// <summary>Holds and runs the tweens of one object; added by <see cref="Tween"/> when first needed.</summary>
internal sealed class TweenDriver : Component
{
    private readonly List<TweenRun> _runs = new(2);

    public int Count => _runs.Count;

    public void Add(TweenRun run)
    {
        // A move with no delay takes over its axes now, so an older one cannot step once more first.
        if (run.Delay <= 0)
            foreach (var o in _runs)
                if (o.Started && !o.Done && o.SharesAxis(run)) o.Done = true;
        _runs.Add(run);
    }

    public void FinishAll()
    {
        var runs = _runs.ToArray();
        _runs.Clear();
        foreach (var r in runs)
        {
            if (r.Done) continue;
            if (!r.Started) Begin(r);
            r.Elapsed = r.Time;
            Write(r, r.End);
            r.Done = true;
        }
        foreach (var r in runs) Completed(r);
    }

    public void StopAll()
    {
        foreach (var r in _runs) r.Done = true;
        _runs.Clear();
    }

    protected internal override void Update()
    {
        int frame = Time.FrameCount;
        // Index loop: a completion callback may add or stop tweens.
        for (int i = 0; i < _runs.Count; i++)
        {
            var r = _runs[i];
            if (r.Done || r.RequestFrame == frame) continue;
            float dt = r.Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
            Step(r, dt);
        }
        for (int i = 0; i < _runs.Count; i++)
        {
            var r = _runs[i];
            if (!r.Done) continue;
            _runs.RemoveAt(i--);
            Completed(r);
        }
    }

    // A tween that ran its whole time calls its completion; one taken over or stopped does not.
    private void Completed(TweenRun r)
    {
        if (!r.Started || r.Elapsed < r.Time || r.OnComplete is not { } done) return;
        try { done(); }
        catch (Exception ex) { Log.Error($"tween completion on '{Name}' threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}"); }
    }

    private void Step(TweenRun r, float dt)
    {
        if (!r.Started)
        {
            r.Delay -= dt;
            if (r.Delay > 0) return;
            dt = -r.Delay; // the part of this frame after the delay ran out
            Begin(r);
        }
        r.Elapsed += dt;
        float p = r.Time <= 0 ? 1f : Math.Min(1f, r.Elapsed / r.Time);
        if (p >= 1f) r.Elapsed = r.Time;
        float e = Tweening.Ease.Evaluate(r.Ease, p);
        var v = p >= 1f ? r.End : r.Start + (r.End - r.Start) * e;
        Write(r, v);
        if (p >= 1f) r.Done = true;
    }

    private void Begin(TweenRun r)
    {
        r.Started = true;
        foreach (var o in _runs)
            if (o != r && o.Started && !o.Done && o.SharesAxis(r)) o.Done = true; // the newer move wins
        var now = Read(r);
        var goal = new Vector3(r.HasX ? r.Goal.X : now.X, r.HasY ? r.Goal.Y : now.Y, r.HasZ ? r.Goal.Z : now.Z);
        if (r.From)
        {
            r.Start = goal;
            r.End = now;
            Write(r, goal);
        }
        else
        {
            r.Start = now;
            r.End = goal;
        }
    }

    private Vector3 Read(TweenRun r) => r.Kind == TweenKind.Scale ? Transform.LocalScale : r.Local ? Transform.LocalPosition : Transform.Position;

    // Only the tweened axes are written, so a tween of y leaves x to whoever else moves it.
    private void Write(TweenRun r, Vector3 v)
    {
        var cur = Read(r);
        var next = new Vector3(r.HasX ? v.X : cur.X, r.HasY ? v.Y : cur.Y, r.HasZ ? v.Z : cur.Z);
        if (r.Kind == TweenKind.Scale) Transform.LocalScale = next;
        else if (r.Local) Transform.LocalPosition = next;
        else Transform.Position = next;
    }
}
