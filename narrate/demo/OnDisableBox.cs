using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// A box to find. Touched by an object tagged "Player" (3D trigger contact) it deactivates its
/// object; every disabling of the box, whatever caused it, counts it on the global box counter.
/// </summary>
public sealed class OnDisableBox : Component
{
    protected override void OnTriggerEnter(Contact contact)
    {
        if (contact.Other.CompareTag("Player")) GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        var counter = BoxCounter.instance;
        if (!Alive(counter)) return;
        // A scene unload disables every box on its way out; a counter that is itself being torn
        // down must not count them, or its counting triggers would queue narrations in the
        // manager that outlives the scene.
        if (Leaving(counter.GameObject)) return;
        counter.BoxCollected();
    }

    private static bool Leaving(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.IsDestroyPending || !t.GameObject.IsAlive) return true;
        return false;
    }
}
