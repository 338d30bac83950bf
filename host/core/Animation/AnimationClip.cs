namespace Gatehouse.Host.Animation;

/// <summary>
/// Keyframes of one joint: local rotations and, optionally, local positions, at times in seconds
/// from the clip's start. Between keys rotations are slerped and positions lerped; before the
/// first key and after the last the nearest key holds.
/// </summary>
public sealed class JointTrack
{
    internal JointTrack(string joint) => Joint = joint;

    /// <summary>Name of the joint (a descendant of the animator's object); "" is the object itself.</summary>
    public string Joint { get; }
    internal float[] RotTimes = [];
    internal Quaternion[] Rotations = [];
    internal float[] PosTimes = [];
    internal Vector3[] Positions = [];

    public bool HasRotation => Rotations.Length > 0;
    public bool HasPosition => Positions.Length > 0;

    internal Quaternion SampleRotation(float t)
    {
        int i = Span(RotTimes, t, out float f);
        return f <= 0 ? Rotations[i] : Quaternion.Slerp(Rotations[i], Rotations[i + 1], f);
    }

    internal Vector3 SamplePosition(float t)
    {
        int i = Span(PosTimes, t, out float f);
        return f <= 0 ? Positions[i] : Vector3.Lerp(Positions[i], Positions[i + 1], f);
    }

    // Index of the key at or before t, and the fraction toward the next one.
    private static int Span(float[] times, float t, out float f)
    {
        f = 0;
        if (t <= times[0]) return 0;
        int last = times.Length - 1;
        if (t >= times[last]) return last;
        int i = 0;
        while (times[i + 1] < t) i++;
        float span = times[i + 1] - times[i];
        f = span > 0 ? (t - times[i]) / span : 1f;
        return i;
    }
}

/// <summary>
/// A procedural clip: keyframed joint poses over <see cref="Length"/> seconds. Clips are built in
/// code once and shared by every animator that plays them; they are not changed while playing.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<JointTrack> _tracks = new();

    public AnimationClip(string name, float length)
    {
        if (!(length > 0) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), $"clip \"{name}\" needs a length above 0 seconds (got {length})");
        Name = name;
        Length = length;
    }

    public string Name { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }
    public IReadOnlyList<JointTrack> Tracks => _tracks;

    /// <summary>Adds rotation keys for a joint, each a time in seconds and local Euler degrees (pitch, yaw, roll).</summary>
    public AnimationClip Rotate(string joint, params (float time, Vector3 euler)[] keys)
    {
        var track = TrackFor(joint);
        if (track.HasRotation) throw new InvalidOperationException($"clip \"{Name}\" already rotates \"{joint}\"");
        CheckKeys(joint, keys.Select(k => k.time).ToArray());
        track.RotTimes = keys.Select(k => k.time).ToArray();
        track.Rotations = keys.Select(k => Angles.FromEuler(k.euler)).ToArray();
        return this;
    }

    /// <summary>Adds local position keys for a joint.</summary>
    public AnimationClip Move(string joint, params (float time, Vector3 position)[] keys)
    {
        var track = TrackFor(joint);
        if (track.HasPosition) throw new InvalidOperationException($"clip \"{Name}\" already moves \"{joint}\"");
        CheckKeys(joint, keys.Select(k => k.time).ToArray());
        track.PosTimes = keys.Select(k => k.time).ToArray();
        track.Positions = keys.Select(k => k.position).ToArray();
        return this;
    }

    private JointTrack TrackFor(string joint)
    {
        foreach (var t in _tracks) if (t.Joint == joint) return t;
        var track = new JointTrack(joint);
        _tracks.Add(track);
        return track;
    }

    private void CheckKeys(string joint, float[] times)
    {
        if (times.Length == 0) throw new ArgumentException($"clip \"{Name}\": no keys for \"{joint}\"");
        for (int i = 0; i < times.Length; i++)
        {
            if (float.IsNaN(times[i]) || times[i] < 0 || times[i] > Length + 1e-5f)
                throw new ArgumentOutOfRangeException(nameof(times), $"clip \"{Name}\": key time {times[i]} of \"{joint}\" is outside 0..{Length}");
            if (i > 0 && times[i] < times[i - 1])
                throw new ArgumentException($"clip \"{Name}\": keys of \"{joint}\" are not in time order");
        }
    }
}
