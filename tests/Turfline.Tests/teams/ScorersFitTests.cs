/*
 * Checks that PtStatsTable.Fit keeps a scorers line of 1, 4 or 12 entries inside a 470 by 64 box
 * without altering its text, and that the letters shrink for the longest list but not below the
 * minimum size.
 */
using System.Numerics;
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Tests.Teams;

/// <summary>The results panels' scorers line: it wraps inside its box, and a long list shrinks its letters to stay there.</summary>
public sealed class ScorersFitTests : EngineTest
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(4, false)]
    [InlineData(12, true)]
    public void TheScorersStayInsideTheirBox(int goals, bool smaller)
    {
        var label = new SceneObject("Scorers").AddComponent<Text>();
        var rt = label.SceneObject.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(470, 64);
        label.wrap = true;
        string scorers = string.Join(", ", Enumerable.Range(1, goals).Select(i => "VILLAGRA " + (i * 7) + "'"));
        PtStatsTable.Fit(label, scorers);
        Assert.Equal(scorers, label.text);
        // Measured at the box's own width of 470, so lines added by wrapping count against the 64
        // units.
        Assert.True(label.PreferredHeight(470) <= 64, $"{label.PreferredHeight(470)} units high at {label.fontSize}");
        Assert.Equal(smaller, label.fontSize < PtStatsTable.scorersSize);
        Assert.True(label.fontSize >= PtStatsTable.scorersMinSize);
    }
}
