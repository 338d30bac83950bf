/*
 * Builds the colour sets that dress the figures: each Avatar pairs the body parts from FigureParts
 * with an RGB colour. Three looks are fixed and shared as static instances, while Pedestrian
 * builds a new Avatar per call by indexing the palettes with its variant number. The same variant
 * therefore gives the same colours, with no random state involved.
 */
using Gatehouse.Host.Animation;
using Gatehouse.Host.Rendering;

using Gatehouse.Host.Figures;
using static Gatehouse.Host.Figures.FigureParts;

namespace Gatehouse.Game.Actors;

/// <summary>The looks (avatars) of the people of the missions.</summary>
public static class FigureLooks
{
    /// <summary>
    /// Static initializers run in textual order, so the skin tones must stay above the avatars and
    /// s_skins that read them; below, they would be read as zero vectors.
    /// </summary>
    private static readonly Vector4 SkinLight = Colors.Rgb255(226, 184, 150);
    private static readonly Vector4 SkinMid = Colors.Rgb255(189, 138, 100);
    private static readonly Vector4 SkinDark = Colors.Rgb255(120, 82, 58);

    /// <summary>Olive uniform, darker camouflage trousers, helmet and black boots.</summary>
    public static readonly Avatar Soldier = new("Soldier",
        (Skin, SkinMid), (Hair, Colors.Rgb255(52, 40, 30)), (Cap, Colors.Rgb255(72, 84, 46)),
        (Shirt, Colors.Rgb255(92, 104, 58)), (Trousers, Colors.Rgb255(74, 80, 48)), (Boots, Colors.Rgb255(30, 28, 26)));

    /// <summary>Orange prison jumpsuit.</summary>
    public static readonly Avatar Prisoner = new("Prisoner",
        (Skin, SkinLight), (Hair, Colors.Rgb255(70, 50, 34)), (Cap, Colors.Rgb255(70, 50, 34)),
        (Shirt, Colors.Rgb255(240, 118, 24)), (Trousers, Colors.Rgb255(226, 104, 18)), (Boots, Colors.Rgb255(60, 58, 56)));

    /// <summary>The second prisoner look: the grey-blue uniform of the other prison.</summary>
    public static readonly Avatar PrisonerAlt = new("PrisonerAlt",
        (Skin, SkinDark), (Hair, Colors.Rgb255(24, 20, 18)), (Cap, Colors.Rgb255(24, 20, 18)),
        (Shirt, Colors.Rgb255(96, 118, 150)), (Trousers, Colors.Rgb255(72, 88, 116)), (Boots, Colors.Rgb255(40, 40, 44)));

    private static readonly Vector4[] s_shirts =
    [
        Colors.Rgb255(200, 40, 48), Colors.Rgb255(40, 110, 190), Colors.Rgb255(240, 220, 90), Colors.Rgb255(235, 235, 230),
        Colors.Rgb255(60, 150, 90), Colors.Rgb255(150, 80, 160), Colors.Rgb255(230, 140, 170), Colors.Rgb255(90, 200, 210),
    ];
    /// <summary>
    /// Five entries work with the step of 7 in Pedestrian, which reaches them all; with seven
    /// entries, every small variant would get index 1.
    /// </summary>
    private static readonly Vector4[] s_trousers =
    [
        Colors.Rgb255(40, 56, 96), Colors.Rgb255(50, 50, 54), Colors.Rgb255(120, 96, 70), Colors.Rgb255(190, 180, 150), Colors.Rgb255(70, 70, 80),
    ];
    private static readonly Vector4[] s_skins = [SkinLight, SkinMid, SkinDark, Colors.Rgb255(240, 200, 170)];
    private static readonly Vector4[] s_hair = [Colors.Rgb255(30, 24, 20), Colors.Rgb255(110, 70, 40), Colors.Rgb255(200, 170, 100), Colors.Rgb255(140, 140, 140)];

    /// <summary>A townsperson; different variants mix different shirts, trousers, skin and hair.</summary>
    public static Avatar Pedestrian(int variant)
    {
        // The unsigned cast keeps the indices below from going negative when variant is.
        uint v = (uint)variant;
        // Variant 4 takes skin 1, hair 2, shirt 4 and trousers 29 % 5 = 4. Cap repeats the hair
        // colour, so no separate cap shows.
        return new Avatar($"Pedestrian{variant}",
            (Skin, s_skins[(v / 3) % s_skins.Length]), (Hair, s_hair[(v / 2) % s_hair.Length]), (Cap, s_hair[(v / 2) % s_hair.Length]),
            (Shirt, s_shirts[v % s_shirts.Length]), (Trousers, s_trousers[(v * 7 + 1) % s_trousers.Length]), (Boots, Colors.Rgb255(36, 30, 28)));
    }
}
