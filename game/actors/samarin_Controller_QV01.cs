using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Game.Actors;

/// <summary>
/// The submarine's own part of level 3: <see cref="submarin"/> hands it to the player after the
/// boarding scene, and the rise and dive buttons move this object between scene-set points. A move
/// always starts at <see cref="startPosition"/> and covers a fifth of a unit per second of game
/// time; once at its end it keeps the object pinned there until the other move is picked.
/// </summary>
[CallsByName("buttonUp", "buttonDown")]
public sealed class samarin_Controller_QV01 : Component
{
    /// <summary>Seconds before the pressed button's partner comes back.</summary>
    public const float ButtonPause = 4f;

    public GameObject? btnUp;
    public GameObject? btnDown;
    public CarCamera? cam;
    public static samarin_Controller_QV01? instance { get => s_instance.Value; set => s_instance.Value = value; }
    private static readonly EngineStatic<samarin_Controller_QV01?> s_instance = new(StaticScope.Scene);
    private bool check;
    private bool check1;
    private bool oneTime;
    public Transform? startPosition;
    public Transform? endPosition;
    public Transform? endPosition1;
    private float startTime;
    private float startToDestination;

    /// <summary>True while the rising move is picked.</summary>
    public bool Rising => check;
    /// <summary>True while the lowering move is picked.</summary>
    public bool Lowering => check1;

    protected override void Start()
    {
        instance = this;
        check = false;
        check1 = false;
    }

    public void pressUp()
    {
        if (oneTime) return;
        check = true;
        check1 = false;
        btnDown!.SetActive(false);
        startTime = Time.Now;
        Invoke("buttonUp", ButtonPause);
        startToDestination = Vector3.Distance(startPosition!.Position, endPosition!.Position);
        Log.Info("hi");
        oneTime = true;
    }

    public void pressDown()
    {
        if (!oneTime) return;
        check = false;
        check1 = true;
        btnUp!.SetActive(false);
        startTime = Time.Now;
        Invoke("buttonDown", ButtonPause);
        startToDestination = Vector3.Distance(startPosition!.Position, endPosition1!.Position);
        Log.Info("hi");
        oneTime = false;
    }

    private void buttonUp() => btnUp!.SetActive(true);

    private void buttonDown() => btnDown!.SetActive(true);

    protected override void Update()
    {
        Transform? end = check ? endPosition : check1 ? endPosition1 : null;
        if (end is null) return;
        // An end point on the start point is reached at once; dividing by its zero distance would
        // put the submarine at a point that is not a number.
        float t = startToDestination > 0 ? (Time.Now - startTime) / startToDestination / 5f : 1f;
        Transform.Position = Vector3.Lerp(startPosition!.Position, end.Position, Math.Clamp(t, 0f, 1f));
    }

    /// <summary>Starts the submarine run: main camera and driving controls on, camera far back, countdown running.</summary>
    public void submarin()
    {
        var gm = GameManager_QV01.instance!;
        gm.mainCamera!.GetComponent<Camera>()!.Enabled = true;
        gm.drivingControls!.SetActive(true);
        cam!.ThirdPersonDistance = 120f;
        cam.ThirdPersonHeight = 22f;
        TimeController.instance!.StartTime();
        gm.drivingControls.SetActive(true);
        gm.timeCheck = true;
    }
}
