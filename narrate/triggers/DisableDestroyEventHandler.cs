namespace Narrate;

/// <summary>
/// Handler of a trigger's <see cref="NarrationTrigger.DisableEvent"/> and
/// <see cref="NarrationTrigger.DestroyEvent"/>. Triggers raise both with a null sender and a fresh
/// empty argument record, so a listener that cares which trigger spoke must know it itself.
/// </summary>
public delegate void DisableDestroyEventHandler(object? sender, EventArgs e);
