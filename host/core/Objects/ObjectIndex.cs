using System.Collections;

namespace Gatehouse.Host;

/// <summary>
/// A read-only view of objects in creation order that walks without allocating (its enumerator is
/// a struct), so per-frame scans of the scene make no garbage.
/// </summary>
public readonly struct ObjectList : IReadOnlyList<GameObject>
{
    private static readonly List<GameObject> s_empty = new(0);
    private readonly List<GameObject>? _items;

    internal ObjectList(List<GameObject>? items) => _items = items;

    public int Count => (_items ?? s_empty).Count;
    public GameObject this[int index] => (_items ?? s_empty)[index];
    public List<GameObject>.Enumerator GetEnumerator() => (_items ?? s_empty).GetEnumerator();
    IEnumerator<GameObject> IEnumerable<GameObject>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>
/// Objects by name and by tag, kept as they are created, renamed, retagged and destroyed, each list
/// in creation order, so finding one by name or walking one tag costs what it finds, not the scene.
/// </summary>
internal sealed class ObjectIndex
{
    private readonly Dictionary<string, List<GameObject>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);
    private bool _dirty;

    public void Add(GameObject go)
    {
        Insert(_byName, go.Name, go);
        Insert(_byTag, go.Tag, go);
    }

    public void Renamed(GameObject go, string from)
    {
        Remove(_byName, from, go);
        Insert(_byName, go.Name, go);
    }

    public void Retagged(GameObject go, string from)
    {
        Remove(_byTag, from, go);
        Insert(_byTag, go.Tag, go);
    }

    public List<GameObject>? Named(string name) => _byName.GetValueOrDefault(name);
    public List<GameObject>? Tagged(string tag) => _byTag.GetValueOrDefault(tag);

    /// <summary>Destroyed objects leave at the next <see cref="Compact"/>.</summary>
    public void MarkDirty() => _dirty = true;

    public void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        Prune(_byName);
        Prune(_byTag);
    }

    private static void Prune(Dictionary<string, List<GameObject>> map)
    {
        foreach (var list in map.Values) list.RemoveAll(static g => !g.IsAlive);
    }

    private static void Insert(Dictionary<string, List<GameObject>> map, string key, GameObject go)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<GameObject>(1);
        // Creation order, so the first match is the one a scan of the scene would find first.
        int i = list.Count;
        if (i == 0 || list[i - 1].Created < go.Created) { list.Add(go); return; }
        int lo = 0, hi = i;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].Created < go.Created) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, go);
    }

    private static void Remove(Dictionary<string, List<GameObject>> map, string key, GameObject go)
    {
        if (map.TryGetValue(key, out var list)) list.Remove(go);
    }
}
