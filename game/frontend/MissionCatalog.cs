/*
 * Holds the fixed texts of the ten missions in four parallel arrays, all in the same mission
 * order. One index reads the same mission in each of them: index 2 gives "Silent Crossing",
 * "Submarine", the brief about crossing the bay and the tip about the buoy gates. Adding, removing
 * or moving a mission therefore means the same edit at the same position in all four, since no
 * code here ties them together.
 */
namespace Gatehouse.Game.Frontend;

/// <summary>The names the menu shows for the ten missions, and the tips of the loading screen.</summary>
public static class MissionCatalog
{
    /// <summary>
    /// Indexes count from 0, while Script_Holder_QV01.Levels takes levels from 1, so level 1
    /// matches entry 0.
    /// </summary>
    public static readonly string[] Titles =
    [
        "Base Run", "Prison Pick-up", "Silent Crossing", "Jail Transfer", "Cell Block Convoy",
        "Frozen Patrol", "Snowbound Pick-up", "Mountain Airlift", "Winter Transfer", "Iron Convoy",
    ];

    /// <summary>
    /// Repeats are intended: this is one entry per mission, not a list of distinct vehicles, so the
    /// duplicates must stay.
    /// </summary>
    public static readonly string[] Vehicles =
    [
        "Jeep", "Jeep", "Submarine", "Jeep", "Prison truck", "Jeep", "Jeep", "Helicopter", "Jeep", "Prison truck",
    ];

    public static readonly string[] Briefs =
    [
        "Drive from the army base through town to the checkpoint.",
        "Collect a prisoner at the central prison and bring him in.",
        "Take the submarine across the bay to the island outpost.",
        "Escort a soldier and his prisoner to the second jail.",
        "Bring soldiers from the depot to the prison in the truck.",
        "Winter patrol from the far side of the base to the checkpoint.",
        "Pick up a prisoner through the snow-bound streets.",
        "Fly a prisoner from the prison helipad to the mountain outpost.",
        "Escort a transfer to the second jail on icy roads.",
        "Drive the loaded truck from the depot to the prison.",
    ];

    /// <summary>One tip per level, about what that level asks of the player.</summary>
    public static readonly string[] Tips =
    [
        "Follow the arrow above your vehicle: it points to the next checkpoint.",
        "People cross in town at the striped crossings. Hitting one ends the mission.",
        "Steer the submarine through the buoy gates across the bay to the island.",
        "Hold the vehicle inside the goal zone until the ring is full.",
        "The truck is long and heavy: brake early and take the corners wide.",
        "The clock starts when you take the wheel, not during the briefing.",
        "Snow or not, people still cross in town: slow down at the striped crossings.",
        "Lift off gently, then fly toward the beacons on the mountain pad.",
        "Pause any time with the button at the top of the screen.",
        "The loaded truck is long and heavy: slow down when the banner says so, before the corner.",
    ];
}
