using System.Reflection;

namespace Gatehouse.Host;

/// <summary>A component that needs more than its public fields copied when its object is instantiated.</summary>
public interface ICloneHook
{
    /// <summary>Called on the copy after its public fields were copied from <paramref name="original"/>.</summary>
    void OnCloned(Component original);
}

/// <summary>
/// Copies a template object: names, tags, layers, transforms, children and components.
/// Public instance fields are copied shallowly; references that point inside the template are
/// redirected to the copies. The copy comes to life at once if it is active.
/// </summary>
internal static class Cloner
{
    public static GameObject Clone(GameObject template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var lc = Engine.Current.Lifecycle;
        bool wasBuilding = lc.Building;
        lc.Building = true; // build the whole copy before any step runs
        GameObject copy;
        var made = new List<GameObject>();
        try
        {
            copy = CopyTree(template, parent, map, made);
            if (position is { } p) copy.Transform.Position = p;
            if (rotation is { } r) copy.Transform.Rotation = r;
            foreach (var (orig, clone) in map)
                if (orig is Component oc && clone is Component cc && oc is not Transform) CopyFields(oc, cc, map);
            foreach (var (orig, clone) in map)
                if (clone is ICloneHook hook) hook.OnCloned((Component)orig);
        }
        finally { lc.Building = wasBuilding; }
        if (!wasBuilding) lc.BringToLife(made);
        return copy;
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<GameObject> made)
    {
        var go = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        made.Add(go);
        if (!src.ActiveSelf) go.SetActive(false);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = go;
        map[src.Transform] = go.Transform;
        foreach (var c in src.ComponentList)
        {
            if (c is Transform || !c.IsAlive) continue;
            var nc = go.AddComponent(c.GetType());
            nc.Enabled = c.Enabled;
            map[c] = nc;
        }
        foreach (var child in src.Transform.Children) CopyTree(child.GameObject, go.Transform, map, made);
        return go;
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        for (var t = from.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly) continue;
                var v = f.GetValue(from);
                if (v is EngineObject eo && map.TryGetValue(eo, out var mapped)) v = mapped;
                f.SetValue(to, v);
            }
    }
}
