/*
 * Triggers a streak reward of 3 on a themed island and follows the label for 60 frames to check
 * its text, accent colour, opacity and outline.
 */
using TwirlIsles.Engine;
using TwirlIsles.Tests.Content;

namespace TwirlIsles.Tests.Hud;

public class StreakFeedbackTests
{
    [Theory]
    // theme, its accent as the content file gives it
    [InlineData(2, "#3aaeff")]
    [InlineData(4, "#ff6ac6")]
    public void A_streak_reward_pops_up_opaque_in_the_island_accent_with_a_solid_outline(int theme, string accent)
    {
        var game = ThemeContrastTests.InTheme(theme);
        var bonus = game.Node("Bonus").Require<TextLabel>();
        game.Hud.TriggerBonus(3);
        float peak = 0;
        Rgba atPeak = default;
        for (int f = 0; f < 60; f++)
        {
            game.Step();
            // The label's opacity changes as it animates, so the colour is taken from its most
            // opaque frame, not from the last one.
            if (bonus.color.a > peak) { peak = bonus.color.a; atPeak = bonus.color; }
        }
        Assert.Equal("+3", bonus.text);
        Assert.Equal(1f, peak, 2);
        var want = Rgba.FromHex(accent, default);
        Assert.True(Contrast.DeltaE(want, atPeak) < 1, $"the reward is drawn in {atPeak}, not the accent {accent}");
        Assert.Equal(1f, bonus.outlineColor.a, 2);
    }
}
