namespace Narrate;

/// <summary>The count a <see cref="NarrationCountElement"/> holds right after one change.</summary>
public class CountEventArgs : EventArgs
{
    private readonly float currentCount;

    public CountEventArgs(float currentCount) => this.currentCount = currentCount;

    public float CurrentCount => currentCount;
}
