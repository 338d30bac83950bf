using Gatehouse.Host;
using Gatehouse.Host.Physics;

namespace Narrate;

/// <summary>
/// Keeps idle chatter for a player who really stands about: while the body on this object moves,
/// the enabled <see cref="timers"/> keep being restarted from their full time, so a player busy
/// walking and jumping is not stopped by a line about doing nothing.
/// </summary>
public sealed class IdleOnlyTimers : Component
{
    public TimerNarrationTrigger[] timers = [];
    /// <summary>Speed in units per second above which the player counts as moving.</summary>
    public float movingSpeed = 0.3f;
    /// <summary>Seconds between restarts while moving; each restart starts a new countdown.</summary>
    public float restartEvery = 0.5f;

    private Rigidbody2D? _body2D;
    private Rigidbody? _body;
    private float _sinceRestart;
    private bool _wasMoving;

    protected override void Awake()
    {
        _body2D = GetComponent<Rigidbody2D>();
        _body = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        _sinceRestart += Time.DeltaTime;
        bool moving = Moving();
        // Once more as the player stops, so the wait counts from his standing still.
        bool stopped = _wasMoving && !moving;
        _wasMoving = moving;
        if (!stopped && (!moving || _sinceRestart < restartEvery)) return;
        _sinceRestart = 0f;
        foreach (var t in timers)
            if (Alive(t) && t.IsActiveAndEnabled) t.ResetClock();
    }

    private bool Moving()
    {
        float speed = Alive(_body2D) ? _body2D.Velocity.Length() : Alive(_body) ? _body.Velocity.Length() : 0f;
        return speed > movingSpeed;
    }
}
