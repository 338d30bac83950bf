using System.Runtime.CompilerServices;

// The window tests check the renderer's batching and projection helpers directly.
[assembly: InternalsVisibleTo("Gatehouse.App.Tests")]
