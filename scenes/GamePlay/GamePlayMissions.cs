namespace Gatehouse.Scenes;

/// <summary>What each mission asks of the player, and how long they have once they take the wheel.</summary>
internal static class GamePlayMissions
{
    /// <summary>The mission statements, [k] for level k+1.</summary>
    public static readonly string[] Statements =
    [
        "Our escort jeep is needed in town. Drive out of the army base, follow the arrow along the road and park inside the yellow zone.",
        "A prisoner is waiting at the central prison. Wait while he is put in your jeep, then drive him through town to the drop-off zone.",
        "Soldiers will bring the prisoner aboard the submarine at the harbour. Then steer across the bay and surface at the island outpost's dock.",
        "A soldier and his prisoner board your jeep at the base. Drive them to the second jail and park inside the zone at its gate.",
        "Soldiers are boarding the prison truck at the depot. Drive the truck to the central prison and park in the zone so the prisoners can be locked up.",
        "Winter patrol: the roads are covered in snow. Drive the jeep from the far end of the base through town and park inside the yellow zone.",
        "Snow has closed the back roads. Wait while the prisoner is put in your jeep at the central prison, then drive him to the drop-off zone.",
        "A prisoner must be flown out. Once he boards at the prison helipad, take off and land the helicopter on the mountain outpost's pad.",
        "Escort a soldier and his prisoner from the base to the second jail across the frozen town, and park inside the zone at its gate.",
        "Four prisoners are on their way. Drive the loaded truck from the depot to the central prison over icy roads and park in the transfer zone.",
    ];

    /// <summary>
    /// Seconds from the hand-over, indexed by level modulo 10 (entry 0 is level 10). Each leaves a
    /// careful first-time driver at least a quarter of it to spare on the planned routes.
    /// </summary>
    public static readonly int[] TimeLimits =
    [
        270, // 10: truck, depot → prison, slow and wide
        150, // 1: jeep, base → town
        180, // 2: jeep, prison → town
        210, // 3: submarine across the bay
        180, // 4: jeep, base → second jail
        240, // 5: truck, depot → prison
        165, // 6: jeep on snow from the far end of the base
        195, // 7: jeep on snow, prison → town
        180, // 8: helicopter to the mountain outpost
        195, // 9: jeep on snow, base → second jail
    ];
}
