namespace Narrate;

/// <summary>Handler of <see cref="NarrationCountElement.CountChanged"/>; the sender is the counter.</summary>
public delegate void CountEventHandler(object? sender, CountEventArgs e);
