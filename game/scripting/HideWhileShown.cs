using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>Takes the player's truck off the road while the boarding scene plays; the soldier's hand-over brings it back.</summary>
public sealed class HideWhileShown : Component
{
    public GameObject? Target;
    protected override void OnEnable() { if (Target) Target!.SetActive(false); }
}
