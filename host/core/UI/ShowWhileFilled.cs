namespace Gatehouse.Host.UI;

/// <summary>Shows a holder object while a fill image has something in it (a goal ring that appears as it fills).</summary>
public sealed class ShowWhileFilled : Component
{
    public Image? Fill;
    public GameObject? Holder;

    protected internal override void LateUpdate()
    {
        if (!Fill || !Holder) return;
        bool show = Fill!.FillAmount > 0 && Fill.GameObject.ActiveSelf;
        if (Holder!.ActiveSelf != show) Holder.SetActive(show);
    }
}
