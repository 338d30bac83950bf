using Gatehouse.Host;

namespace Narrate;

/// <summary>
/// Shows <see cref="shown"/> once <see cref="watched"/> has risen to <see cref="height"/>, then stops
/// watching. The side-view room ends on its final lift with nothing more to do; this tells the
/// player so.
/// </summary>
public sealed class ShowWhenAbove : Component
{
    public Transform? watched;
    public float height;
    public GameObject? shown;

    protected override void Update()
    {
        if (!Alive(watched) || watched.Position.Y < height) return;
        if (Alive(shown)) shown.SetActive(true);
        Enabled = false;
    }
}
