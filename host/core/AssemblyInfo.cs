using System.Runtime.CompilerServices;

// The window prepares the GPU copies of a scene built ahead (see RenderWorld.CollectUpcoming).
[assembly: InternalsVisibleTo("Gatehouse.Host.Desktop")]
