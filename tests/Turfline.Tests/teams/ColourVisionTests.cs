/*
 * Checks that the marker and mini-map colours can be told apart under each kind of colour vision,
 * and that the player's choice is stored. Distances come from PtKits.Distance, which takes the
 * vision to simulate, and must reach PtKits.clashDistance. The first test reads the palettes
 * directly, while the others go through the current vision held in PtColourVision.
 */
using Turfline.Platform;

namespace Turfline.Tests.Teams;

/// <summary>The colour-vision palettes, checked with the sight simulation the kits use.</summary>
public sealed class ColourVisionTests : EngineTest
{
    [Theory]
    [InlineData(PtKits.visions.normal)]
    [InlineData(PtKits.visions.protan)]
    [InlineData(PtKits.visions.deutan)]
    [InlineData(PtKits.visions.tritan)]
    public void EachPalettesColoursStayApartUnderItsOwnVision(PtKits.visions vision)
    {
        // The vision's enum value is the index, so the palettes must stay in the order of
        // PtKits.visions.
        var p = PtColourVision.palettes[(int)vision];
        var pairs = new (string, Color, Color)[]
        {
            ("person 1 / person 2", p.person1, p.person2),
            ("person 1 / ball dot", p.person1, p.ballDot),
            ("person 2 / ball dot", p.person2, p.ballDot),
            ("person 1 / computer's ball", p.person1, p.computerBall),
            ("person 2 / computer's ball", p.person2, p.computerBall),
            ("ball dot / computer's ball", p.ballDot, p.computerBall),
            ("person 1 / grass", p.person1, PtColourVision.grass),
            ("person 2 / grass", p.person2, PtColourVision.grass),
            ("computer's ball / grass", p.computerBall, PtColourVision.grass),
            ("person 1 / pass marker", p.person1, PtColourVision.passMarker),
            ("person 2 / pass marker", p.person2, PtColourVision.passMarker),
            ("computer's ball / pass marker", p.computerBall, PtColourVision.passMarker),
        };
        foreach (var (what, a, b) in pairs)
        {
            float d = PtKits.Distance(a, b, vision);
            // A distance equal to the limit passes. The message names the pair, since one run
            // checks them all.
            Assert.True(d >= PtKits.clashDistance, $"{what}: OKLab distance {d:F3} under {vision}");
        }
    }

    [Theory]
    [InlineData(PtKits.visions.normal, "#FFFFFF", "#1F3A93")]
    [InlineData(PtKits.visions.protan, "#FFFFFF", "#D32F2F")]
    [InlineData(PtKits.visions.deutan, "#151515", "#FFFFFF")]
    [InlineData(PtKits.visions.tritan, "#FF7A00", "#FFFFFF")]
    public void TheBallsMiniMapDotKeepsApartFromBothKitsAndBothPeople(PtKits.visions vision, string kit1, string kit2)
    {
        // Must come first: BallDot and Person take no vision and work from the current one.
        PtColourVision.Set(vision);
        Color a = Color.FromHex(kit1), b = Color.FromHex(kit2);
        var dot = PtColourVision.BallDot(a, b);
        foreach (var other in new[] { a, b, PtColourVision.Person(0), PtColourVision.Person(1) })
            Assert.True(PtKits.Distance(dot, other, vision) >= PtKits.clashDistance, $"dot {dot} against {other} under {vision}");
    }

    [Fact]
    public void TheDefaultPaletteIsTodaysAndTheChoiceIsKept()
    {
        Assert.Equal(MarkersContent.personColours, new[] { PtColourVision.Person(0), PtColourVision.Person(1) });
        PtColourVision.Set(PtKits.visions.deutan);
        PtAccessOptions.sprintToggle = true;
        PtAccessOptions.Save();
        // Both settings are put back by hand after the save, so only what Load reads can bring
        // deutan and true back.
        PtColourVision.ResetStatics();
        PtAccessOptions.sprintToggle = false;
        PtAccessOptions.Load();
        Assert.Equal((PtKits.visions.deutan, true), (PtColourVision.Current, PtAccessOptions.sprintToggle));
        // Index 2 is deutan's palette, so the loaded choice reaches the colours as well as
        // Current.
        Assert.Equal(PtColourVision.palettes[2].person2, PtColourVision.Person(1));

        // A damaged value falls back to normal sight.
        Prefs.SetInt(PtColourVision.prefKey, 17);
        // Deutan is current before this load, so ending at normal shows that a bad value replaces
        // the choice, unlike the dead zone, which keeps its current value.
        PtColourVision.Load();
        Assert.Equal(PtKits.visions.normal, PtColourVision.Current);
    }
}
