namespace Narrate;

/// <summary>Which key of a contact's other object a <see cref="CollisionNarrationTrigger"/> compares.</summary>
public enum Style
{
    ByTag = 0,
    ByName = 1,
}
