using System.Runtime.CompilerServices;
using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Packages;
using Gatehouse.Host.Paths;
using Gatehouse.Host.Rendering;

namespace Gatehouse.Game.Scripting;

/// <summary>
/// The shared vocabulary of the mission scripting: matching a contact by tag or name, switching
/// objects, copying poses. Cut-scene components say what they do in these words, so each rule is
/// written once. A reference the scene left empty fails with the component's field by name (the
/// component is the calling file: one component per file), not with a bare null reference.
/// </summary>
public static class MissionActions
{
    /// <summary>The other object's tag is exactly one of the given tags.</summary>
    public static bool TagIs(in Contact contact, string tag) => string.Equals(contact.Other.Tag, tag, StringComparison.Ordinal);

    public static bool TagIs(in Contact contact, string tag1, string tag2) => TagIs(contact, tag1) || TagIs(contact, tag2);

    public static bool TagIs(in Contact contact, string tag1, string tag2, string tag3) => TagIs(contact, tag1) || TagIs(contact, tag2) || TagIs(contact, tag3);

    /// <summary>The other object's name is exactly the given name.</summary>
    public static bool NameIs(in Contact contact, string name) => string.Equals(contact.Other.Name, name, StringComparison.Ordinal);

    public static void Activate(GameObject? target, [CallerArgumentExpression(nameof(target))] string field = "", [CallerFilePath] string caller = "")
        => Need(target, field, caller).SetActive(true);

    public static void Deactivate(GameObject? target, [CallerArgumentExpression(nameof(target))] string field = "", [CallerFilePath] string caller = "")
        => Need(target, field, caller).SetActive(false);

    /// <summary>Local scale, then world position, then world Euler angles of <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static void CopyPose(Transform from, Transform to)
    {
        to.LocalScale = from.LocalScale;
        to.Position = from.Position;
        to.EulerAngles = from.EulerAngles;
    }

    /// <summary>Switches on the object's animator; it plays from its default state.</summary>
    public static void EnableAnimator(GameObject? target, [CallerArgumentExpression(nameof(target))] string field = "", [CallerFilePath] string caller = "")
        => Need<Animator>(target, field, caller).Enabled = true;

    /// <summary>Plays a state on the object's animator at once, on layer 0, at normalized time 1.</summary>
    public static void PlayState(GameObject? target, string state, [CallerArgumentExpression(nameof(target))] string field = "", [CallerFilePath] string caller = "")
        => Need<Animator>(target, field, caller).Play(state, 0, 1f);

    /// <summary>Halts the object's path mover where it stands (it can resume).</summary>
    public static void PauseMover(GameObject? target, [CallerArgumentExpression(nameof(target))] string field = "", [CallerFilePath] string caller = "")
        => Need<PathMover>(target, field, caller).Pause();

    /// <summary>Ends the object's path movement for good.</summary>
    public static void StopMover(GameObject? target, [CallerArgumentExpression(nameof(target))] string field = "", [CallerFilePath] string caller = "")
        => Need<PathMover>(target, field, caller).Stop();

    /// <summary>The level manager of the running mission; cut scenes hand the vehicle back through its objects.</summary>
    public static GameManager_QV01 Manager => GameManager_QV01.instance ?? throw new InvalidOperationException("No level manager is running (GameManager_QV01.instance is empty).");

    /// <summary>Switches on the camera component of the object (the main camera after a cut scene).</summary>
    public static void EnableCamera(GameObject? target, [CallerArgumentExpression(nameof(target))] string field = "", [CallerFilePath] string caller = "")
        => Need<Camera>(target, field, caller).Enabled = true;

    /// <summary>The follow-with-offset component of a camera that watches a walking figure.</summary>
    public static FollowOffset Follow(GameObject? camera, [CallerArgumentExpression(nameof(camera))] string field = "", [CallerFilePath] string caller = "")
        => Need<FollowOffset>(camera, field, caller);

    /// <summary>
    /// Stands a figure up again: the rotation's own quaternion x and y, read as Euler degrees with no roll.
    /// Those lie within ±1, so whatever the figure's rotation was it ends up within 1.5 degrees of upright.
    /// </summary>
    public static void Straighten(Transform t)
    {
        var q = t.Rotation;
        t.Rotation = Angles.FromEuler(q.X, q.Y, 0);
    }

    /// <summary>The object behind a scene reference, or an error naming the component's field.</summary>
    public static GameObject Need(GameObject? target, [CallerArgumentExpression(nameof(target))] string field = "", [CallerFilePath] string caller = "")
        => target ?? throw new InvalidOperationException($"{Where(field, caller)} is not set in the scene.");

    /// <summary>The <typeparamref name="T"/> on the object behind a scene reference, or an error naming the field and what is missing.</summary>
    public static T Need<T>(GameObject? target, [CallerArgumentExpression(nameof(target))] string field = "", [CallerFilePath] string caller = "") where T : Component
        => Need(target, field, caller).GetComponent<T>()
           ?? throw new InvalidOperationException($"{Where(field, caller)} (\"{target!.Name}\") has no {typeof(T).Name}.");

    private static string Where(string field, string caller)
    {
        string component = Path.GetFileNameWithoutExtension(caller.Replace('\\', '/'));
        string name = field.StartsWith("this.", StringComparison.Ordinal) ? field[5..] : field;
        return $"{component}.{name.TrimEnd('!')}";
    }
}
