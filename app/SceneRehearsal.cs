using Gatehouse.Host;
using Gatehouse.Scenes;

namespace Gatehouse.App;

/// <summary>
/// Builds a scene that is loading behind a loading screen once beforehand, in a scratch headless
/// engine on a spare core, and plays two frames of it. The first build of a scene in a process
/// pays for loading its types, binding its precompiled code and first physics step, about half
/// of the frame that activates it; the rehearsal pays that while the bar fills, and the real
/// build then runs warm. Then it switches on everything the scene keeps off and plays a few
/// frames more, so what comes on later in play (a mission's walkers and their animators at the
/// hand-over, its panels) first runs here too. Nothing of the scratch engine reaches the one being played.
/// </summary>
public static class SceneRehearsal
{
    /// <summary>Starts rehearsing <paramref name="scene"/> with a copy of the engine's stored settings, read now.</summary>
    public static Task<int> Start(Engine live, string scene)
    {
        var settings = new Dictionary<string, int>(live.Settings.Values);
        int seed = live.Options.Seed;
        // A task of its own: the scratch engine becomes current only inside it.
        return Task.Run(() => Run(scene, settings, seed));
    }

    /// <summary>Builds the scene in a scratch engine and runs two frames; returns how many objects it made.</summary>
    private static int Run(string scene, IReadOnlyDictionary<string, int> settings, int seed)
    {
        using var scratch = new Engine(new EngineOptions { Headless = true, LogToConsole = false, Seed = seed });
        AudioSystem.Ensure(scratch);
        SceneCatalog.RegisterAll(scratch);
        foreach (var (key, value) in settings) scratch.Settings.SetInt(key, value);
        scratch.Scenes.LoadImmediately(scene);
        int made = scratch.Lifecycle.Objects.Count;
        for (int i = 0; i < 2; i++) scratch.RunFrame(1f / 60f);
        var off = new List<GameObject>();
        foreach (var go in scratch.Lifecycle.Objects) if (go.IsAlive && !go.ActiveSelf) off.Add(go);
        foreach (var go in off) if (go.IsAlive) go.SetActive(true);
        for (int i = 0; i < 3 && !scratch.QuitRequested; i++) scratch.RunFrame(1f / 60f);
        return made;
    }
}
