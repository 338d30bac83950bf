using Gatehouse.Game.Flow;
using Gatehouse.Game.Scripting;
using Gatehouse.Host;
using Gatehouse.Host.Packages;
using Gatehouse.Host.Physics;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Actors;

/// <summary>
/// The aircraft of level 8. The throttle slider winds the engine force up or down, the stick turns
/// and pushes forward, and every physics step applies lift (fading out toward
/// <see cref="EffectiveHeight"/>), yaw, forward thrust and a visual tilt to
/// <see cref="HelicopterModel"/>. Holding it inside the "Level6" volume fills the level manager's
/// progress image; a full image wins the level.
/// </summary>
public sealed class HelicopterController : Component
{
    private bool checkSuccess;
    public AudioSource? HelicopterSound;
    public Rigidbody? HelicopterModel;
    public HeliRotorController? MainRotorController;
    public HeliRotorController? SubRotorController;
    public float TurnForce = 3f;
    public float ForwardForce = 10f;
    public float ForwardTiltForce = 20f;
    public float TurnTiltForce = 30f;
    public float EffectiveHeight = 100f;
    public float turnTiltForcePercent = 1.5f;
    public float turnForcePercent = 1.3f;
    public Slider? upSlider;
    public OnScreenStick? joy;
    private float _engineForce;
    /// <summary>x: turn input, y: forward input, each within −1…1.</summary>
    public Vector2 hMove;
    /// <summary>x: roll tilt, y: pitch tilt, in degrees.</summary>
    public Vector2 hTilt;
    /// <summary>Smoothed yaw factor.</summary>
    public float hTurn;
    /// <summary>A collision contact is going on (one flag: any start sets it, any end clears it).</summary>
    public bool IsOnGround = true;

    /// <summary>Whether the goal fill is running.</summary>
    public bool Filling => checkSuccess;

    /// <summary>The engine force; setting it spins the rotors and tunes the engine sound to match.</summary>
    public float EngineForce
    {
        get => _engineForce;
        set
        {
            MainRotorController!.RotarSpeed = value * 80f;
            SubRotorController!.RotarSpeed = value * 40f;
            HelicopterSound!.Pitch = Math.Clamp(value / 40f, 0f, 1.2f);
            _engineForce = value;
        }
    }

    protected override void Update()
    {
        var fill = GameManager_QV01.instance!.successPoint!;
        // Per frame, not per second: from 0 the fill is exactly 1 on the 51st frame.
        if (checkSuccess) fill.FillAmount += 0.02f;
        if (fill.FillAmount == 1f && checkSuccess)
        {
            checkSuccess = false;
            GameManager_QV01.instance.Success();
        }
    }

    protected override void FixedUpdate()
    {
        LiftProcess();
        MoveProcess();
        TiltProcess();
        Controller();
    }

    private void LiftProcess()
    {
        var body = HelicopterModel!;
        body.AddRelativeForce(Vector3.UnitY * Lift);
    }

    /// <summary>The lift the rotor gives this step, along the mast: the engine force, fading out toward <see cref="EffectiveHeight"/>.</summary>
    public float Lift
    {
        get
        {
            var body = HelicopterModel!;
            return EngineForce * (1f - Clamp01(HeightShare(body.Position.Y))) * body.Mass;
        }
    }

    // Share of the lift ceiling reached. A ceiling at or below 0 would divide by zero: at or above
    // it there is no lift, below it full lift, as with any other ceiling.
    private float HeightShare(float height) => EffectiveHeight > 0 ? height / EffectiveHeight : height >= EffectiveHeight ? 1f : 0f;

    private void MoveProcess()
    {
        var body = HelicopterModel!;
        float turn = TurnForce * Lerp(hMove.X, hMove.X * (turnTiltForcePercent - MathF.Abs(hMove.Y)), MathF.Max(0f, hMove.Y));
        hTurn = Lerp(hTurn, turn, Time.FixedDeltaTime * TurnForce);
        body.AddRelativeTorque(new Vector3(0f, hTurn * body.Mass, 0f));
        body.AddRelativeForce(Vector3.UnitZ * MathF.Max(0f, hMove.Y * ForwardForce * body.Mass));
    }

    private void TiltProcess()
    {
        float s = Time.FixedDeltaTime;
        hTilt.X = Lerp(hTilt.X, hMove.X * TurnTiltForce, s);
        hTilt.Y = Lerp(hTilt.Y, hMove.Y * ForwardTiltForce, s);
        var t = HelicopterModel!.Transform;
        t.LocalEulerAngles = new Vector3(hTilt.Y, t.LocalEulerAngles.Y, -hTilt.X);
    }

    private void Controller()
    {
        float s = Time.FixedDeltaTime;
        float dy = hMove.Y > 0 ? -s : hMove.Y < 0 ? s : 0f;
        float dx = hMove.X > 0 ? -s : hMove.X < 0 ? s : 0f;

        float throttle = upSlider!.Value;
        if (throttle > 0.6f) EngineForce += 0.15f;
        else if (throttle < 0.4f)
        {
            float e = EngineForce - 0.2f;
            EngineForce = e < 0f ? 0f : e;
        }

        var stick = joy!;
        if (stick.v >= 6 && !IsOnGround) dy = s;
        else if (stick.v <= -6 && !IsOnGround) dy = -s;

        var body = HelicopterModel!;
        float yaw = (turnForcePercent - MathF.Abs(hMove.Y)) * body.Mass;
        if (stick.h >= 13)
        {
            Log.Info("forward");
            if (!IsOnGround)
            {
                body.AddRelativeTorque(new Vector3(0f, yaw, 0f));
                dx = 0.01f;
            }
        }
        else if (stick.h <= -13 && !IsOnGround)
        {
            body.AddRelativeTorque(new Vector3(0f, -yaw, 0f));
            dx = -0.01f;
        }

        hMove.X = Math.Clamp(hMove.X + dx, -1f, 1f);
        hMove.Y = Math.Clamp(hMove.Y + dy, -1f, 1f);
    }

    protected override void OnCollisionEnter(Contact contact) => IsOnGround = true;

    protected override void OnCollisionExit(Contact contact) => IsOnGround = false;

    protected override void OnTriggerEnter(Contact contact)
    {
        if (MissionActions.TagIs(contact, "Level6")) checkSuccess = true;
    }

    protected override void OnTriggerExit(Contact contact)
    {
        if (!MissionActions.TagIs(contact, "Level6")) return;
        checkSuccess = false;
        GameManager_QV01.instance!.successPoint!.FillAmount = 0;
    }

    private static float Clamp01(float x) => Math.Clamp(x, 0f, 1f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
}
