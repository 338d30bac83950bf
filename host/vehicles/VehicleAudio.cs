using Gatehouse.Host;
using Gatehouse.Host.Physics;

namespace Gatehouse.Host.Vehicles;

/// <summary>
/// The sounds of a car: the engine hum through an audio source of its own (handed to the car's
/// controller, which sets its pitch from the speed; silent while the controller is disabled), a tyre screech once each time the body slides
/// sideways faster than <see cref="ScreechSlip"/>, and a crash when it hits something faster
/// than <see cref="CrashSpeed"/>. Put it on the object with the <see cref="CarController"/>.
/// </summary>
public sealed class VehicleAudio : Component
{
    /// <summary>Sideways speed in m/s above which the tyres screech.</summary>
    public float ScreechSlip = 4.5f;
    /// <summary>Impact speed in m/s above which a hit is a crash.</summary>
    public float CrashSpeed = 4f;
    /// <summary>Shortest time between two crash sounds, seconds (a scrape along a wall is one crash).</summary>
    public float CrashGap = 0.4f;

    public AudioSource? Source { get; private set; }
    public bool Screeching { get; private set; }

    private Rigidbody? _body;
    private CarController? _car;
    private double _lastCrash = double.NegativeInfinity;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _car = GetComponent<CarController>();
        Source = GameObject.AddComponent<AudioSource>();
        Source.Clip = VehicleSounds.EngineHum;
        Source.Loop = true;
        Source.Volume = 0.4f;
        if (_car && !_car!.EngineSound) _car.EngineSound = Source;
    }

    // The source stops whenever the car's object goes inactive; the engine runs again when it is back.
    protected override void OnEnable() { if (Source && !Source!.IsPlaying) Source.Play(); }
    protected override void OnDisable() { if (Source) Source!.Stop(); }

    protected override void Update()
    {
        _body ??= GetComponent<Rigidbody>();
        if (!_body || !Source) return;
        // A parked car with its controller switched off is a car with its engine off.
        bool running = !_car || _car!.Enabled;
        if (running != Source!.IsPlaying) { if (running) Source.Play(); else Source.Stop(); }
        float slip = MathF.Abs(Vector3.Dot(_body!.Velocity, Transform.Right));
        bool onGround = !_car || _car!.WheelsOnGround > 0;
        if (!Screeching && onGround && slip > ScreechSlip)
        {
            Screeching = true;
            Play(VehicleSounds.TyreScreech, Math.Clamp(slip / (ScreechSlip * 2), 0.5f, 0.9f));
        }
        // Re-armed only once the slide is well over, so one long slide is one screech.
        else if (Screeching && slip < ScreechSlip * 0.5f) Screeching = false;
    }

    protected override void OnCollisionEnter(Contact contact)
    {
        float speed = contact.RelativeVelocity.Length();
        if (speed <= CrashSpeed || !Source) return;
        if (Time.Now - _lastCrash < CrashGap) return;
        _lastCrash = Time.Now;
        Play(VehicleSounds.Crash, Math.Clamp(speed / 12f, 0.5f, 1f));
    }

    // One-shots go through the engine's source, whose volume the controller keeps changing: undo that.
    private void Play(AudioClip clip, float volume) => Source!.PlayOneShot(clip, volume / MathF.Max(0.05f, Source.Volume));
}
