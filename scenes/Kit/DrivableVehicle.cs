using Gatehouse.Host;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Scenes.Kit;

/// <summary>Turns a vehicle model into something the player drives: body, hull, car controller on the model's wheels, wheel travel and sounds.</summary>
public static class DrivableVehicle
{
    public static CarController Make(VehicleModel model, float mass, float angularDrag, Vector3 hullSize, Vector3 hullCenter, Vector3[] wheelPoints, float wheelRadius)
    {
        var go = model.Root;
        go.Tag = "Vehicle";
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.AngularDrag = angularDrag;
        body.Interpolate = true; // the chase camera follows the drawn pose
        var hull = go.AddComponent<BoxCollider>();
        hull.Size = hullSize;
        hull.Center = hullCenter;
        var car = go.AddComponent<CarController>();
        car.WheelPoints = (Vector3[])wheelPoints.Clone();
        car.WheelRadius = wheelRadius;
        car.WheelVisuals = model.Wheels;
        go.AddComponent<WheelTravel>();
        go.AddComponent<VehicleAudio>();
        return car;
    }
}
