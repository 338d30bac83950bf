using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Game.Actors;

/// <summary>
/// The mission side of the player's jeep: keeps the chase camera on it in the jeep levels, fills the
/// arrival image while the jeep stands in a goal zone, and ends the level (or, in levels 4 and 9,
/// starts their closing sequence) when the image is full. <see cref="prison"/> hands the jeep back
/// after a boarding scene.
/// </summary>
public sealed class Controller_QV01 : Component
{
    private bool successPoint;
    public Image? checkSuccess;
    public CarCamera? cam;
    private GameObject? obj;
    public GameObject? prisons;
    public GameObject? Level4_End;
    public GameObject? Cam1;
    public Transform? position;
    public static Controller_QV01? instance { get => s_instance.Value; set => s_instance.Value = value; }
    private static readonly EngineStatic<Controller_QV01?> s_instance = new(StaticScope.Scene);

    /// <summary>Whether the arrival fill is running.</summary>
    public bool Filling => successPoint;

    protected override void Start() => instance = this;

    protected override void Update()
    {
        int level = Settings.GetInt(ProgressKeys.CurrentLevel);
        if (level is 1 or 2 or 4 or 6 or 7 or 9)
        {
            cam!.Target = GetComponent<CarController>();
            cam.ThirdPersonDistance = 13.5f;
            cam.ThirdPersonHeight = 4.5f;
        }
        // Per frame, not per second: from 0 the fill is exactly 1 on the 51st frame.
        if (successPoint) checkSuccess!.FillAmount += 0.02f;
        if (checkSuccess!.FillAmount == 1f && successPoint)
        {
            if (level is not (4 or 9))
            {
                successPoint = false;
                GameManager_QV01.instance!.Success();
            }
            else
            {
                obj?.SetActive(false);
                successPoint = false;
                checkSuccess.GameObject.SetActive(false);
                var gm = GameManager_QV01.instance!;
                gm.timeCheck = false;
                gm.drivingControls!.SetActive(false);
                Level4_End!.SetActive(true);
                Cam1!.GetComponent<Camera>()!.Enabled = false;
                GameObject.SetActive(false);
            }
        }
    }

    protected override void OnTriggerEnter(Contact contact)
    {
        var tag = contact.Other.Tag;
        if (tag is "Level1" or "Level2") successPoint = true;
        else if (tag == "Level4")
        {
            obj = contact.Other;
            successPoint = true;
        }
    }

    protected override void OnTriggerExit(Contact contact)
    {
        if (contact.Other.Tag is not ("Level1" or "Level2" or "Level4")) return;
        successPoint = false;
        checkSuccess!.FillAmount = 0;
    }

    /// <summary>Hands the jeep back to the player after the prisoner has boarded.</summary>
    public void prison()
    {
        prisons!.SetActive(false);
        Transform.Position = position!.Position;
        var gm = GameManager_QV01.instance!;
        gm.mainCamera!.GetComponent<Camera>()!.Enabled = true;
        gm.drivingControls!.SetActive(true);
        gm.jeep!.SetActive(true);
        gm.timeCheck = true;
    }
}
