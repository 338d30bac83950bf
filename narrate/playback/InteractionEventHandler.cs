namespace Narrate;

/// <summary>Handler of the manager's interaction press; the sender is the manager.</summary>
public delegate void InteractionEventHandler(object sender, EventArgs e);
