/*
 * Loads a scene built in code, drives it for 800 frames of 0.01 s and checks the order in which
 * narrations reach the head of the manager's queue. BuildRoom runs as the scene's load callback
 * and leaves its objects in a Room, through which the test moves the player and raises the
 * counter. Moves, key presses and increments come at fixed frames before the engine steps, and the
 * queue is read after the step. Frame numbers, distances and durations depend on each other, so
 * changing one can move a narration out of its expected place.
 */
using Gatehouse.Host;
using Gatehouse.Host.Physics;
using Narrate;

namespace Narrate.Tests.Triggers;

/// <summary>
/// A small room with one trigger of each kind wired to one manager, played through by a scripted
/// player: the kinds, the chain and the counter working together, not only alone.
/// </summary>
public sealed class TriggerSceneTests : TriggerFixture
{
    /// <summary>
    /// The fields stay null until BuildRoom has run, so the scene must be loaded before the test
    /// reads them.
    /// </summary>
    private sealed class Room
    {
        public NarrationManager Manager = null!;
        public Transform Player = null!;
        public NarrationCountElement Boxes = null!;
        public CollisionNarrationTrigger Gate = null!;
        public InteractiveNarrationTrigger Lever = null!;
        public NarrationChain Chain = null!;
        public readonly List<NarrationTrigger> Triggers = new();
    }

    /// <summary>
    /// A phrase of 0.4 s takes 40 frames, well under the 100 between the scripted moves, so one
    /// narration can end before the next is earned.
    /// </summary>
    private static Narration Say(string text) => new() { phrases = new[] { new Phrase { text = text, duration = 0.4f } } };

    private static void BuildRoom(Room room)
    {
        var managerObject = new GameObject("NarrationManager");
        managerObject.AddComponent<AudioSource>();
        room.Manager = managerObject.AddComponent<NarrationManager>();

        var player = new GameObject("Hero") { Tag = "Player" };
        player.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2f, 0.5f);
        room.Player = player.Transform;

        room.Boxes = new GameObject("Boxes").AddComponent<NarrationCountElement>();

        // The chain comes to life before the triggers it locks.
        var chainObject = new GameObject("Chain");
        room.Chain = chainObject.AddComponent<NarrationChain>();

        // Returns the concrete type so the caller can fill in the fields of that kind. The
        // reactions set here are defaults; the gate replaces its success one.
        T Add<T>(string name, Vector3 at) where T : NarrationTrigger, new()
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            var t = go.AddComponent<T>();
            t.theNarration = Say(name);
            t.OnSuccess = Reaction.Destroy;
            t.OnFailure = Reaction.Destroy;
            room.Triggers.Add(t);
            return t;
        }

        Add<OnEnableNarrationTrigger>("Welcome", Vector3.Zero);
        Add<TimerNarrationTrigger>("Hint", Vector3.Zero).time = 1f;

        var door = Add<ProximityNarrationTrigger>("Door", new Vector3(10, 0, 0));
        door.triggeredBy = room.Player;
        door.proximity = 1f;
        door.timeInProximityToTrigger = 0.33f;

        room.Gate = Add<CollisionNarrationTrigger>("Gate", new Vector3(15, 0, 0));
        var gateVolume = room.Gate.GameObject.AddComponent<BoxCollider>();
        gateVolume.IsTrigger = true;
        gateVolume.Size = new Vector3(2f, 3f, 2f);
        room.Gate.TriggeredBy = new List<string> { "Player" };
        // The chain link below waits for the gate's Disable, so the Destroy set by Add must be
        // replaced.
        room.Gate.OnSuccess = Reaction.Disable;

        // The player's later stop at (21, 0, 1) is about 1.41 from the lever, within its 2; the
        // stop at the gate is 5 away.
        room.Lever = Add<InteractiveNarrationTrigger>("Lever", new Vector3(20, 0, 0));
        room.Lever.triggeredBy = room.Player;
        room.Lever.proximity = 2f;

        var tally = Add<CountingNarrationTrigger>("Tally", Vector3.Zero);
        tally.counter = room.Boxes;
        tally.relation = Relation.Equal;
        tally.targetValue = 3f;

        room.Chain.head = room.Gate;
        room.Chain.links = new List<ChainLink> { new(UnlockOn.Disable, room.Lever) };
    }

    [Fact]
    public void EveryKindPlaysItsNarration_InTheOrderThePlayerEarnsThem()
    {
        var room = new Room();
        Engine.Scenes.Register("TriggerRoom", 0, _ => BuildRoom(room));
        Engine.Scenes.LoadImmediately("TriggerRoom");
        Assert.False(room.Lever.Enabled); // locked by the chain until the gate has spoken

        var played = new List<string>();
        Narration? last = null;
        for (int frame = 1; frame <= 800; frame++)
        {
            switch (frame)
            {
                case 200: room.Player.Position = new Vector3(10, 0, 0.5f); break;
                case 300: room.Player.Position = new Vector3(15, 0, 0); break; // into the gate's volume
                case 400: room.Player.Position = new Vector3(21, 0, 1); break;
                // The key goes down one frame after the move, once the player is in range, and is
                // held for one frame.
                case 401: Engine.Input.SetKey(Key.Enter, true); break;
                case 402: Engine.Input.SetKey(Key.Enter, false); break;
                case 500: room.Boxes.Increment(1f); room.Boxes.Increment(1f); room.Boxes.Increment(1f); break;
            }
            Engine.RunFrame(Dt);
            var head = room.Manager.Queued.Count > 0 ? room.Manager.Queued[0] : null;
            // Records a narration once, when it becomes the head; the frames it stays there add
            // nothing.
            if (head is not null && head != last) played.Add(head.phrases![0].text);
            last = head;
        }

        Assert.Equal(new[] { "Welcome", "Hint", "Door", "Gate", "Lever", "Tally" }, played);
        Assert.False(room.Manager.isPlaying);
        Assert.Empty(room.Manager.Queued);
        // Destroy reactions removed every trigger but the gate, which disabled itself; the chain is done.
        Assert.All(room.Triggers, t => Assert.Equal(t == room.Gate, (bool)t));
        Assert.False(room.Chain);
        Assert.DoesNotContain(Engine.Log.Lines, l => l.Level != LogLevel.Info);
    }
}
