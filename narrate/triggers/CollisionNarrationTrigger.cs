using Gatehouse.Host;
using Gatehouse.Host.Physics;

namespace Narrate;

/// <summary>
/// Fires when a 2D or 3D contact begins with an allowed object: trigger-zone contacts when
/// <see cref="onTrigger"/> is on, collisions when <see cref="onCollision"/> is on. The other
/// object's tag (or name, with <see cref="Style.ByName"/>) must equal one entry of
/// <see cref="TriggeredBy"/> exactly; an unset or empty list allows every object.
/// Contacts are acted on while the component is disabled too, since the host delivers them to
/// disabled components; only re-arming, removal or an inactive object silences the trigger.
/// </summary>
public sealed class CollisionNarrationTrigger : NarrationTrigger
{
    public bool onCollision = true;
    public bool onTrigger = true;
    public Style ByNameOrTag = Style.ByTag;
    /// <summary>Allowed tags or names (exact, case-sensitive); unset or empty allows all.</summary>
    public List<string>? TriggeredBy;

    protected override void Awake()
    {
        if (!HasCollider())
            Log.Warning("CollisionNarrationTrigger Warning: " + GameObject.Name + " has neither a 3D nor a 2D collider attached. A collider is required to trigger.");
    }

    protected override void OnTriggerEnter(Contact contact) => Contacted(onTrigger, contact);
    protected override void OnTriggerEnter2D(Contact contact) => Contacted(onTrigger, contact);
    protected override void OnCollisionEnter(Contact contact) => Contacted(onCollision, contact);
    protected override void OnCollisionEnter2D(Contact contact) => Contacted(onCollision, contact);

    private void Contacted(bool familyOn, in Contact contact)
    {
        if (!familyOn) return;
        if (TriggeredBy is null || TriggeredBy.Count == 0)
        {
            Trigger();
            return;
        }
        string key = ByNameOrTag == Style.ByName ? contact.OtherName : contact.OtherTag;
        foreach (var allowed in TriggeredBy)
        {
            if (string.Equals(allowed, key, StringComparison.Ordinal))
            {
                Trigger();
                return;
            }
        }
    }

    private bool HasCollider() => GetComponent<Collider>() is not null || GetComponent<Collider2D>() is not null;
}
