using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// Hands out one of several narrations per request: in order, in order over and over, or at
/// random. <see cref="Play"/> asks the manager for the current narration and prepares the next,
/// whatever the manager answers (a refused narration is skipped, not retried). An ordered list
/// that does not loop applies <see cref="whenEndReached"/> to itself inside the call that
/// requested its last narration.
/// </summary>
public sealed class NarrationList : Component
{
    /// <summary>What the list does to itself when it has no narration left.</summary>
    public enum OnFinish
    {
        Disable = 0,
        /// <summary>The list component is removed at the end of the frame.</summary>
        Destroy = 1,
        /// <summary>The list's object is destroyed at the end of the frame.</summary>
        DestroyGameObject = 2,
        DisableGameObject = 3,
        Nothing = 4,
    }

    public OnFinish whenEndReached = OnFinish.Disable;
    public bool loopNarrations;
    /// <summary>Pick each narration at random; the list then never ends (unless it is empty).</summary>
    public bool shuffle;
    public Narration[]? narrations;
    private int next;
    private Narration? curNar;

    /// <summary>The narration the next <see cref="Play"/> will request; null once the list has ended.</summary>
    public Narration? Current => curNar;

    protected override void Awake()
    {
        next = 0;
        PrepNextNarration();
    }

    /// <summary>
    /// Requests the current narration and moves on. Answers the manager's yes or no, and true
    /// when the list has no current narration.
    ///
    /// With no manager in the game the answer is false: nothing will sound, and a trigger
    /// reacting to a refusal is the honest outcome. The list still moves on, as it does after
    /// any refusal.
    /// </summary>
    public bool Play()
    {
        bool answer = true;
        if (curNar is not null)
        {
            var manager = NarrationManager.instance;
            answer = manager && manager.PlayNarration(curNar);
        }
        PrepNextNarration();
        return answer;
    }

    private void PrepNextNarration()
    {
        if (narrations is null || narrations.Length == 0)
        {
            curNar = null;
            EndReached();
            return;
        }
        if (shuffle)
        {
            // Rounding a uniform draw over count - 1 gives both ends half the share of the others.
            float r = GameRandom.Value;
            int index = (int)MathF.Round(r * (narrations.Length - 1), MidpointRounding.ToEven);
            curNar = narrations[Math.Clamp(index, 0, narrations.Length - 1)];
            return;
        }
        if (next >= narrations.Length)
        {
            if (!loopNarrations)
            {
                curNar = null;
                EndReached();
                return;
            }
            next %= narrations.Length;
        }
        curNar = narrations[next];
        next++;
    }

    private void EndReached()
    {
        switch (whenEndReached)
        {
            case OnFinish.Disable: Enabled = false; break;
            case OnFinish.Destroy: Destroy(this); break;
            case OnFinish.DestroyGameObject: Destroy(GameObject); break;
            case OnFinish.DisableGameObject: GameObject.SetActive(false); break;
            default: break; // Nothing, and any stray stored value
        }
    }
}
