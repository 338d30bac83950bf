using Gatehouse.Host;
using Gatehouse.Host.Physics;

namespace Narrate;

/// <summary>
/// Keeps idle chatter for a player who really stands about: while the body on this object moves,
/// the enabled <see cref="timers"/> keep being restarted from their full time, so a player busy
/// walking and jumping is not stopped by a line about doing nothing. Each is restarted once half its
/// time has gone (a restart starts a new countdown, so not every frame), and once more as he stops.
/// </summary>
public sealed class IdleOnlyTimers : Component
{
    public TimerNarrationTrigger[] timers = [];
    /// <summary>Speed in units per second above which the player counts as moving.</summary>
    public float movingSpeed = 0.3f;

    private Rigidbody2D? _body2D;
    private Rigidbody? _body;
    private float[] _sinceRestart = [];
    private bool _wasMoving;

    protected override void Awake()
    {
        _body2D = GetComponent<Rigidbody2D>();
        _body = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (_sinceRestart.Length != timers.Length) _sinceRestart = new float[timers.Length];
        bool moving = Moving();
        // Once more as the player stops, so the wait counts from his standing still.
        bool stopped = _wasMoving && !moving;
        _wasMoving = moving;
        for (int i = 0; i < timers.Length; i++)
        {
            var t = timers[i];
            if (!Alive(t)) continue;
            _sinceRestart[i] += Time.DeltaTime;
            if (!stopped && (!moving || _sinceRestart[i] < t.time / 2)) continue;
            _sinceRestart[i] = 0f;
            if (t.IsActiveAndEnabled) t.ResetClock();
        }
    }

    private bool Moving()
    {
        float speed = Alive(_body2D) ? _body2D.Velocity.Length() : Alive(_body) ? _body.Velocity.Length() : 0f;
        return speed > movingSpeed;
    }
}
