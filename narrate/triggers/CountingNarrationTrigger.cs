using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// Fires when <see cref="counter"/> changes to a count that meets <see cref="relation"/> against
/// <see cref="targetValue"/>. Only changes are tested: the count held when the trigger is enabled
/// is not. A fresh subscription is made at every enabling and dropped at every disabling.
/// </summary>
public sealed class CountingNarrationTrigger : NarrationTrigger
{
    public NarrationCountElement? counter;
    public float targetValue;
    public Relation relation = Relation.GreaterThan;

    private CountEventHandler? subscription;

    protected override void Awake()
    {
        if (!Alive(counter))
        {
            Log.Info("CountTrigger attached to " + GameObject.Name + " has no CountElement.  Destroying.");
            Destroy(this);
        }
    }

    protected override void OnEnable()
    {
        subscription = CounterWatcher;
        if (Alive(counter)) counter.CountChanged += subscription;
    }

    protected override void OnDisable()
    {
        if (Alive(counter) && subscription is not null) counter.CountChanged -= subscription;
        Disabled();
    }

    private void CounterWatcher(object? sender, CountEventArgs e)
    {
        float count = e.CurrentCount;
        bool holds = relation switch
        {
            Relation.GreaterThan => count > targetValue,
            Relation.GreaterThanOrEqualTo => count >= targetValue,
            Relation.Equal => count == targetValue,
            Relation.LessThan => count < targetValue,
            Relation.LessThanOrEqualTo => count <= targetValue,
            _ => false,
        };
        if (holds) Trigger();
    }
}
