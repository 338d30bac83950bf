using Gatehouse.Host.Rendering;
using Texture = Gatehouse.Host.Rendering.Texture;
using Mesh = Gatehouse.Host.Rendering.Mesh;

namespace Gatehouse.Host.Desktop;

internal sealed partial class SceneRenderer
{
    private readonly List<MeshRenderer> _upcoming = new(1024);
    private readonly List<Mesh> _upcomingMeshes = new();
    private readonly List<Texture> _upcomingTextures = new();
    private object? _upcomingScene;
    private int _upcomingUploaded;

    /// <summary>
    /// While a scene built ahead waits behind its loading screen, gets its first frame's GPU work
    /// done: the static batches are cut on spare cores and uploaded, then the meshes of its moving
    /// renderers and its textures, a few a frame. The new scene's first frame then finds them made.
    /// </summary>
    private void PrepareUpcoming(RenderWorld world)
    {
        var scene = world.Upcoming;
        if (scene is null)
        {
            if (_upcomingScene is not null) ForgetUpcoming();
            return;
        }
        if (!ReferenceEquals(scene, _upcomingScene))
        {
            ForgetUpcoming();
            _upcomingScene = scene;
            world.CollectUpcoming(_upcoming);
            _batches.Prepare(_upcoming);
            var seenMeshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
            var seenTextures = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
            foreach (var r in _upcoming)
            {
                for (int s = 0; r.Mesh is { } mesh && s < mesh.SubMeshCount; s++)
                    if (!StaticBatches.IsBatched(r, r.MaterialFor(s)) && seenMeshes.Add(mesh)) _upcomingMeshes.Add(mesh);
                foreach (var m in r.Materials)
                {
                    if (m is null) continue;
                    if (m.MainTexture is { } t && seenTextures.Add(t)) _upcomingTextures.Add(t);
                    if (m.ActiveDetailMap is { } d && seenTextures.Add(d)) _upcomingTextures.Add(d);
                    if (m.ActiveEmissionMap is { } e && seenTextures.Add(e)) _upcomingTextures.Add(e);
                }
            }
            _upcoming.Clear();
            return;
        }
        // One upload a frame, and only once the batches are in: the loading screen keeps its pace.
        // What is uploaded is asked for again every frame, so the cache keeps it until the scene comes in.
        if (!_batches.AheadReady) return;
        int total = _upcomingMeshes.Count + _upcomingTextures.Count;
        if (_upcomingUploaded < total) _upcomingUploaded++;
        for (int i = 0; i < _upcomingUploaded; i++)
        {
            if (i < _upcomingMeshes.Count) _cache.Get(_upcomingMeshes[i]);
            else _cache.Get(_upcomingTextures[i - _upcomingMeshes.Count]);
        }
    }

    /// <summary>The renderers the waiting scene will bring, as the engine foresees them (see <see cref="RenderWorld"/>).</summary>
    internal static bool CollectUpcoming(RenderWorld world, List<MeshRenderer> sink) => world.CollectUpcoming(sink);

    private void ForgetUpcoming()
    {
        _upcomingScene = null;
        _upcomingMeshes.Clear();
        _upcomingTextures.Clear();
        _upcomingUploaded = 0;
    }
}
