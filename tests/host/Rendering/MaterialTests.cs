/*
 * Checks how Material tracks changes, gates its named texture slots and copies its state, and how
 * Colors.Hex parses text. Each test makes its own data, sets it through the public members and
 * reads it back. Only the shared-material test creates an Engine, before the game objects that
 * carry its renderers, and disposes it when the test ends.
 */
using Gatehouse.Host.Rendering;

namespace Gatehouse.Host.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void SharedMaterial_ChangeIsSeenByEveryRenderer_AndBumpsVersionOnlyOnRealChange()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var shared = new Material("ground");
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.Material = shared; b.Material = shared;
        var tex = TextureGen.Checker(Colors.White, Colors.Black, size: 8);

        int v0 = shared.Version;
        a.Material!.MainTexture = tex;
        Assert.Same(tex, b.Material!.MainTexture);
        Assert.True(shared.Version > v0);

        // The four repeats below may raise Version by one in total: the texture and the colour
        // equal what is already set, the first EnableKeyword is a real change, and the second
        // finds "_X" already on.
        int v1 = shared.Version;
        shared.MainTexture = tex;        // same texture again
        shared.Color = shared.Color;     // same colour again
        shared.EnableKeyword("_X"); shared.EnableKeyword("_X");
        Assert.Equal(v1 + 1, shared.Version);
    }

    [Theory]
    [InlineData(Material.EmissionMap, true, true)]
    [InlineData(Material.EmissionMap, false, false)]   // a map in the slot does nothing until its keyword is on
    [InlineData(Material.DetailAlbedoMap, true, true)]
    [InlineData(Material.DetailAlbedoMap, false, false)]
    public void NamedSlots_CountOnlyWhileTheirKeywordIsOn(string slot, bool keywordOn, bool used)
    {
        var m = new Material("m");
        var tex = TextureGen.Solid("t", Colors.White);
        if (keywordOn) m.EnableKeyword(slot);
        m.SetTexture(slot, tex);
        // GetTexture returns the stored texture whether or not the keyword is on; the gate sits in
        // the Active properties alone, so switching a keyword off hides the map without losing it.
        Assert.Same(tex, m.GetTexture(slot));
        var active = slot == Material.EmissionMap ? m.ActiveEmissionMap : m.ActiveDetailMap;
        Assert.Equal(used, active is not null);
        m.DisableKeyword(slot);
        Assert.False(m.IsKeywordEnabled(slot));
        Assert.Null(slot == Material.EmissionMap ? m.ActiveEmissionMap : m.ActiveDetailMap);
    }

    [Fact]
    public void CopiedMaterial_HasItsOwnStateButSharesTextures()
    {
        var tex = TextureGen.Solid("t", Colors.White);
        var m = new Material("m", Colors.Rgb(1, 0, 0), tex);
        m.EnableKeyword(Material.EmissionMap);
        var copy = new Material(m, "copy");
        copy.Color = Colors.Rgb(0, 1, 0);
        copy.DisableKeyword(Material.EmissionMap);
        Assert.Equal(Colors.Rgb(1, 0, 0), m.Color);
        Assert.True(m.IsKeywordEnabled(Material.EmissionMap));
        Assert.Same(tex, copy.MainTexture);
    }

    /// <summary>
    /// Six digits leave alpha at 1, eight give it last, and the leading # is optional. Hex 80 is
    /// 128, and 128 / 255 = 0.50196; formatting both sides to three decimals hides float rounding.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", 1f, 0.50196f, 0f, 1f)]
    [InlineData("00ff0080", 0f, 1f, 0f, 0.50196f)]
    public void Hex_ParsesColours(string hex, float r, float g, float b, float a)
    {
        var c = Colors.Hex(hex);
        Assert.Equal(new Vector4(r, g, b, a).ToString("F3", null), c.ToString("F3", null));
    }

    [Theory]
    [InlineData("#ff80")]
    [InlineData("#gg0000")]
    [InlineData("")]
    public void Hex_RejectsMalformedColours(string hex)
        => Assert.Contains(hex, Assert.Throws<FormatException>(() => Colors.Hex(hex)).Message);
}
