using Gatehouse.Host;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Game.Actors;

/// <summary>
/// The main camera's views of the vehicle being driven: 0 is the chase camera, the others the damped
/// follow camera's presets (the CAM button and its C key step through them). Any cut scene (the
/// driving controls hidden) puts the chase camera back.
/// </summary>
public sealed class CameraViews : Component
{
    public CarCamera? Chase;
    public SmoothFollows? Follow;

    /// <summary>0 is the chase camera; the others are the follow camera's presets.</summary>
    public int View { get; private set; }

    private CarController? _vehicle;

    public void Next()
    {
        if (!Chase || !Follow || !Chase!.Target || !DrivingControlsGate.DrivingAllowed) return;
        var car = Chase.Target!;
        bool truck = car.GameObject.Name == "truck";
        int count = truck ? 6 : 5;
        View = (View + 1) % count;
        if (View == 0) { Back(); return; }
        Place(car);
        var f = Follow!;
        switch (View)
        {
            case 1: f.player_cams(); break;
            case 2: f.player_cams1(); break;
            case 3: f.player_cams2(); break;
            case 4: f.player_cams3(); break;
            default: f.Truck_Cam_rotation(); break;
        }
        if (!f.Enabled)
        {
            // Start the glide from where the chase camera stands.
            f.Enabled = true;
            Chase.Enabled = false;
        }
    }

    protected override void Update()
    {
        if (View != 0 && (!DrivingControlsGate.DrivingAllowed || !Chase || Chase!.Target != _vehicle)) Back();
    }

    private void Back()
    {
        View = 0;
        if (Follow) Follow!.Enabled = false;
        if (Chase) { Chase!.Enabled = true; Chase.Snap(); }
    }

    /// <summary>Hangs the views' anchors on the vehicle, spaced by its length.</summary>
    private void Place(CarController car)
    {
        _vehicle = car;
        var f = Follow!;
        float length = car.GetComponent<BoxCollider>() is { } hull ? hull.Size.Z : 4f;
        float half = length * 0.5f;
        void Hang(Transform? anchor, Vector3 local, float yaw)
        {
            if (anchor is null) return;
            anchor.SetParent(car.Transform, false);
            anchor.LocalPosition = local;
            anchor.LocalEulerAngles = new Vector3(0, yaw, 0);
        }
        Hang(f.playercam, new Vector3(0, 1.2f, 2 - half), 0);          // close behind
        // From the front bumper, just over the roof, down the road (ahead of the guidance arrow, which would fill the view).
        Hang(f.playercam1, new Vector3(0, -0.4f, half + 9f), 0);
        Hang(f.playercam2, new Vector3(0, 1.0f, 0), 90);              // alongside
        Hang(f.playercam3, new Vector3(0, 1.2f, half - 2), 180);      // looking back
        Hang(f.truck_camrotation, new Vector3(0, 2.0f, 0), 30);       // the truck from its quarter
    }
}
