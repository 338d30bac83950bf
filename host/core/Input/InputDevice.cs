namespace Gatehouse.Host;

/// <summary>
/// One source of input (the physical keyboard, mouse and gamepad, or the virtual device). A device
/// records held keys, the edges since the last frame, its stick, its wheel and its pointers;
/// <see cref="InputState.BeginFrame"/> merges every device into the frame's view, so a press and
/// a release between two frames still count once each.
/// </summary>
public sealed class InputDevice
{
    internal readonly bool[] Held = new bool[(int)Key.Count];
    internal readonly bool[] PressedSince = new bool[(int)Key.Count];
    internal readonly bool[] ReleasedSince = new bool[(int)Key.Count];
    internal readonly List<PointerSlot> Pointers = new(2);
    internal Vector2 Stick;
    internal float ScrollSince;
    private readonly InputState _owner;

    internal InputDevice(InputState owner, string name, int pointerIdBase)
    {
        _owner = owner;
        Name = name;
        PointerIdBase = pointerIdBase;
    }

    public string Name { get; }
    /// <summary>Added to this device's pointer ids in <see cref="InputState.Pointers"/>.</summary>
    public int PointerIdBase { get; }

    public void SetKey(Key key, bool held)
    {
        int i = (int)key;
        if ((uint)i >= (uint)Held.Length || key == Key.Count) throw new ArgumentOutOfRangeException(nameof(key));
        if (held && !Held[i]) PressedSince[i] = true;
        if (!held && Held[i]) ReleasedSince[i] = true;
        Held[i] = held;
    }

    public bool IsHeld(Key key) => Held[(int)key];

    /// <summary>Left stick, each axis −1..1 (y up).</summary>
    public void SetStick(Vector2 value) => Stick = Vector2.Clamp(value, -Vector2.One, Vector2.One);

    /// <summary>Wheel steps (positive: away from the user, which scrolls up).</summary>
    public void AddScroll(float steps) { if (float.IsFinite(steps)) ScrollSince += steps; }

    /// <summary>Moves a pointer to a position in window pixels (origin top-left).</summary>
    public void MovePointer(int id, Vector2 position)
    {
        var p = Slot(id);
        p.Position = position;
        p.Moved = true;
        _owner.LastPointerPosition = position;
    }

    /// <summary>Presses or releases a pointer at its current position.</summary>
    public void SetPointerDown(int id, bool down)
    {
        var p = Slot(id);
        if (down && !p.Held) { p.PressedSince = true; p.DownPosition = p.Position; }
        if (!down && p.Held) { p.ReleasedSince = true; p.UpPosition = p.Position; }
        p.Held = down;
    }

    /// <summary>Releases every key, the stick and every pointer.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < Held.Length; i++) SetKey((Key)i, false);
        Stick = Vector2.Zero;
        foreach (var p in Pointers) SetPointerDown(p.Id, false);
    }

    private PointerSlot Slot(int id)
    {
        foreach (var p in Pointers) if (p.Id == id) return p;
        var s = new PointerSlot { Id = id };
        Pointers.Add(s);
        return s;
    }

    internal sealed class PointerSlot
    {
        public int Id;
        public Vector2 Position, DownPosition, UpPosition;
        public bool Held, PressedSince, ReleasedSince, Moved;
    }
}

/// <summary>
/// One pointer as seen this frame. <see cref="WentDown"/> and <see cref="WentUp"/> can both be true
/// when it was pressed and released between two frames; <see cref="DownPosition"/> and
/// <see cref="UpPosition"/> say where.
/// </summary>
public readonly record struct PointerState(int Id, Vector2 Position, bool Held, bool WentDown, bool WentUp, Vector2 DownPosition, Vector2 UpPosition);
