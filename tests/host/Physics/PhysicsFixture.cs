/*
 * Gives physics tests a shared base: an engine built with the test object, short builders for
 * colliders and bodies, and a component that records contact callbacks. A derived test places
 * objects with Box, adds Body or Listen where needed, then calls Steps so the simulation acts
 * before transforms or the log are read. The builders name no engine when they create objects, so
 * the Engine field has to exist first; Dispose ends it after the test.
 */
using Gatehouse.Host.Physics;

namespace Gatehouse.Host.Tests.Physics;

/// <summary>Writes every contact its object hears as "Kind:OtherName" into <see cref="Log"/>.</summary>
public sealed class ContactLog : Component
{
    public readonly List<string> Log = new();
    public readonly List<Contact> Contacts = new();
    /// <summary>
    /// Throws while nothing has been heard, so check Log before reading it.
    /// </summary>
    public Contact Last => Contacts[^1];
    private void Add(string kind, Contact c) { Log.Add($"{kind}:{c.OtherName}"); Contacts.Add(c); }
    protected override void OnTriggerEnter(Contact c) => Add("TriggerEnter", c);
    protected override void OnTriggerExit(Contact c) => Add("TriggerExit", c);
    protected override void OnCollisionEnter(Contact c) => Add("CollisionEnter", c);
    protected override void OnCollisionExit(Contact c) => Add("CollisionExit", c);
    protected override void OnTriggerEnter2D(Contact c) => Add("TriggerEnter2D", c);
    protected override void OnTriggerExit2D(Contact c) => Add("TriggerExit2D", c);
    protected override void OnCollisionEnter2D(Contact c) => Add("CollisionEnter2D", c);
    protected override void OnCollisionExit2D(Contact c) => Add("CollisionExit2D", c);
}

/// <summary>A fresh engine per test; one frame of <see cref="Dt"/> runs exactly one physics step.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected const float Dt = 0.02f;
    protected readonly Engine Engine = new(new EngineOptions { LogToConsole = false });

    public virtual void Dispose() => Engine.Dispose();

    protected void Steps(int n = 1)
    {
        // At 0.02 s a frame, 50 rounds make one simulated second.
        for (int i = 0; i < n; i++) Engine.RunFrame(Dt);
    }

    /// <summary>
    /// Position is a world position set after parenting, so a child box lands at the given point
    /// wherever its parent stands.
    /// </summary>
    protected static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, GameObject? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    protected static Rigidbody Body(GameObject go, float mass = 1f, bool kinematic = false, bool gravity = true)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        return rb;
    }

    protected static ContactLog Listen(GameObject go) => go.AddComponent<ContactLog>();
}
