namespace Gatehouse.Host.Figures;

/// <summary>The part roles of a humanoid figure; an avatar colours each role.</summary>
public static class FigureParts
{
    public const string Skin = "skin", Hair = "hair", Cap = "cap", Shirt = "shirt", Trousers = "trousers", Boots = "boots";
}
