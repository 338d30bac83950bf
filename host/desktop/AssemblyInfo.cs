using System.Runtime.CompilerServices;

// The window tests check the renderer's batching and projection helpers directly.
[assembly: InternalsVisibleTo("Gatehouse.App.Tests")]
// The render bench flips the renderer's comparison switches between blocks of frames.
[assembly: InternalsVisibleTo("Gatehouse.Bench")]
