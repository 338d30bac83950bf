using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// Slides its object by <see cref="moveBy"/> over <see cref="duration"/> once it is enabled, then
/// disables itself. The slide happens once: the timer is never reset, so enabling it again later
/// puts the object at the end at once. Scene data leaves it disabled until the puzzle opens it.
/// </summary>
public sealed class SimpleTranslate : Component
{
    /// <summary>Offset of the slide, world axes.</summary>
    public Vector3 moveBy;
    /// <summary>Seconds of scaled time; 0 or less becomes 0.5 at creation.</summary>
    public float duration;

    private Vector3 startPos;
    private float timer;
    private bool active;

    protected override void Awake()
    {
        active = false;
        timer = 0f;
        startPos = Transform.Position;
        if (duration <= 0f) duration = 0.5f;
    }

    protected override void OnEnable() => active = true;

    protected override void Update()
    {
        if (!active) return;
        timer += Time.DeltaTime;
        float t = MathF.Min(timer / duration, 1f);
        Transform.Position = startPos + t * moveBy;
        if (t >= 1f) Enabled = false;
    }
}
