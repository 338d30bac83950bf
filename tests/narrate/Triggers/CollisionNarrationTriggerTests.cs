/*
 * Checks which physics contacts make a CollisionNarrationTrigger request its narration. Contact
 * builds a zone with a collider and a trigger, Touch hands it a contact through the engine's
 * lifecycle dispatch, and the length of the manager's queue tells how many requests were made. No
 * bodies move, so the outcome depends only on the kind of contact, the tag or name of the other
 * object, and the state of the trigger. The tests that count requests create the manager before
 * the zone.
 */
using Gatehouse.Host;
using Gatehouse.Host.Physics;
using Narrate;

namespace Narrate.Tests.Triggers;

public sealed class CollisionNarrationTriggerTests : TriggerFixture
{
    /// <summary>
    /// The collider is added before the trigger, which warns when it finds none. The setup runs
    /// last, so a test can override the default reaction or narration set here.
    /// </summary>
    private CollisionNarrationTrigger Contact(Action<CollisionNarrationTrigger>? setup = null)
    {
        CollisionNarrationTrigger? made = null;
        Build("zone", go =>
        {
            go.AddComponent<BoxCollider>().IsTrigger = true;
            made = go.AddComponent<CollisionNarrationTrigger>();
            made.theNarration = Line();
            made.OnSuccess = Reaction.Disable;
            setup?.Invoke(made);
        });
        return made!;
    }

    /// <summary>
    /// Makes a new object for each contact, so a trigger cannot recognise an earlier visitor. Only
    /// its tag and name are filled in; the rest of the contact is null or default.
    /// </summary>
    private void Touch(NarrationTrigger t, ContactKind kind, string tag = "Player", string name = "Hero")
    {
        var other = new GameObject(name) { Tag = tag };
        Engine.Lifecycle.DispatchContact(t.GameObject, kind, new Gatehouse.Host.Contact(other, null, default, default, default));
    }

    /// <summary>
    /// onTrigger governs the two trigger-enter kinds and onCollision the two collision-enter kinds,
    /// with 2D and 3D treated alike. The exit rows have both switches on, so only the kind of
    /// contact can be what stops them.
    /// </summary>
    public static TheoryData<ContactKind, bool, bool, bool> Families => new()
    {
        // kind, onTrigger, onCollision, fires
        { ContactKind.TriggerEnter, true, true, true },
        { ContactKind.TriggerEnter2D, true, true, true },
        { ContactKind.CollisionEnter, true, true, true },
        { ContactKind.CollisionEnter2D, true, true, true },
        { ContactKind.TriggerEnter, false, true, false },
        { ContactKind.TriggerEnter2D, false, true, false },
        { ContactKind.CollisionEnter, false, true, true },
        { ContactKind.CollisionEnter2D, false, true, true },
        { ContactKind.CollisionEnter, true, false, false },
        { ContactKind.CollisionEnter2D, true, false, false },
        { ContactKind.TriggerEnter, true, false, true },
        { ContactKind.TriggerEnter2D, true, false, true },
        // leaving or staying in contact never counts
        { ContactKind.TriggerExit, true, true, false },
        { ContactKind.TriggerExit2D, true, true, false },
        { ContactKind.CollisionExit, true, true, false },
        { ContactKind.CollisionExit2D, true, true, false },
    };

    /// <summary>
    /// The default reaction disables the trigger, but with a single contact for each new zone the
    /// count is simply 1 or 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Families))]
    public void FamilySwitches(ContactKind kind, bool onTrigger, bool onCollision, bool fires)
    {
        var m = Manager();
        var t = Contact(x => { x.onTrigger = onTrigger; x.onCollision = onCollision; });
        Touch(t, kind);
        Assert.Equal(fires ? 1 : 0, m.Queued.Count);
    }

    /// <summary>
    /// Entries are compared whole and with case, against the tag or the name but not both. An
    /// allowed visitor is expected to queue two requests, one for each contact below, although the
    /// first already disables the trigger.
    /// </summary>
    [Theory]
    [InlineData(Style.ByTag, null, true)]                          // unset list: everyone
    [InlineData(Style.ByTag, "", true)]                            // empty list: everyone
    [InlineData(Style.ByTag, "Enemy|Player", true)]
    [InlineData(Style.ByTag, "player", false)]                     // case-sensitive
    [InlineData(Style.ByTag, "Play", false)]                       // whole string
    [InlineData(Style.ByTag, "Hero", false)]                       // the name is not the tag
    [InlineData(Style.ByName, "Hero", true)]
    [InlineData(Style.ByName, "Player", false)]                    // the tag is not the name
    [InlineData(Style.ByName, "Villain", false)]
    public void MatchingByTagOrName(Style style, string? allowed, bool fires)
    {
        var m = Manager();
        var t = Contact(x =>
        {
            x.ByNameOrTag = style;
            // The empty string needs its own case: splitting it would give a list with one empty
            // entry, not an empty list, and the "everyone" rule would go untested.
            x.TriggeredBy = allowed is null ? null : allowed.Length == 0 ? new List<string>() : allowed.Split('|').ToList();
        });
        Touch(t, ContactKind.TriggerEnter, tag: "Player", name: "Hero");
        Touch(t, ContactKind.CollisionEnter2D, tag: "Player", name: "Hero");
        Assert.Equal(fires ? 2 : 0, m.Queued.Count);
    }

    /// <summary>
    /// Contacts are still delivered to a disabled component, and the trigger does not look at
    /// Enabled before firing. Reaction.Disable therefore does not make a contact trigger fire only
    /// once; anything that relies on it for that must keep this in mind.
    /// </summary>
    [Fact]
    public void DisabledContactTrigger_FiresOnEveryAllowedContact()
    {
        var m = Manager();
        var t = Contact();
        Touch(t, ContactKind.TriggerEnter);
        Assert.False(t.Enabled);
        Touch(t, ContactKind.TriggerEnter2D);
        Touch(t, ContactKind.CollisionEnter);
        Assert.Equal(3, m.Queued.Count);
    }

    /// <summary>
    /// The cooldown of 0.5 s spans fifty frames here. A contact after 49 is dropped, not saved for
    /// later: the queue still holds one request after the fiftieth frame until a new contact comes.
    /// </summary>
    [Fact]
    public void ResetReaction_IgnoresContactsDuringTheCooldown()
    {
        var m = Manager();
        var t = Contact(x => { x.OnSuccess = Reaction.Reset; x.ResetCooldown = 0.5f; });
        Touch(t, ContactKind.TriggerEnter);
        Frames(49);
        Touch(t, ContactKind.TriggerEnter);
        Assert.Single(m.Queued);
        Frames(1);
        Touch(t, ContactKind.TriggerEnter);
        Assert.Equal(2, m.Queued.Count);
    }

    /// <summary>
    /// Deactivating the whole object does stop contacts, unlike disabling the component, so the
    /// second touch adds nothing.
    /// </summary>
    [Fact]
    public void InactiveObject_HasNoContacts()
    {
        var m = Manager();
        var t = Contact(x => x.OnSuccess = Reaction.DisableGameobject);
        Touch(t, ContactKind.TriggerEnter);
        Touch(t, ContactKind.TriggerEnter);
        Assert.Single(m.Queued);
    }

    /// <summary>
    /// The chain disables its linked trigger and would unlock it when A is disabled, which does not
    /// happen here. A contact gets through the lock all the same, because the lock is nothing more
    /// than the Enabled flag that contacts ignore.
    /// </summary>
    [Fact]
    public void LockedByAChain_StillFiresOnContact()
    {
        var m = Manager();
        var a = Spawn<NarrationTrigger>("A");
        var t = Contact();
        Spawn<NarrationChain>("chain", c => { c.head = a; c.links = new List<ChainLink> { new(UnlockOn.Disable, t) }; });
        Assert.False(t.Enabled);
        Touch(t, ContactKind.TriggerEnter);
        Assert.Single(m.Queued);
    }

    /// <summary>
    /// The missing collider is reported with the object's name but is not treated as fatal, so the
    /// component is left enabled.
    /// </summary>
    [Fact]
    public void WithoutAnyCollider_WarnsButStaysEnabled()
    {
        var t = Spawn<CollisionNarrationTrigger>("Gate");
        Assert.True(Logged(LogLevel.Warning, "CollisionNarrationTrigger Warning: Gate has neither a 3D nor a 2D collider attached. A collider is required to trigger."));
        Assert.True(t.Enabled);
    }

    /// <summary>
    /// Either kind of collider satisfies the check, and it need not be marked as a trigger. Two
    /// separate objects are used so that each collider has to pass without the other.
    /// </summary>
    [Fact]
    public void WithA2DOr3DCollider_NoWarning()
    {
        Build("box3", go => { go.AddComponent<BoxCollider>(); go.AddComponent<CollisionNarrationTrigger>(); });
        Build("box2", go => { go.AddComponent<BoxCollider2D>(); go.AddComponent<CollisionNarrationTrigger>(); });
        Assert.Equal(0, LogCount("CollisionNarrationTrigger Warning"));
    }
}
