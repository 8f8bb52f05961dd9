/*
 * Steps the HUD's timed effects frame by frame: the super-jump glow, the crash flash, the tutorial
 * prompt and the pop-up badges. Each test starts an effect by a HUD call or by play, steps for the
 * length of a stage and reads opacity, scale or active state. Frames(rate) turns a stage's rate
 * into its frame count, so a rate of 5 lasts 0.2 s. Fading out and switching the node off are
 * separate steps, which is why several checks advance one more frame.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Hud;
using static TwirlIsles.Tests.Hud.HudPlay;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Hud;

public class EffectsTests
{
    [Fact]
    public void The_super_jump_glow_strengthens_along_a_streak_and_starts_over_with_the_next()
    {
        var game = AtMenu();
        var hud = game.Hud;
        var glow = game.Sprite("SuperEffect");
        var node = game.Node("SuperEffect");
        Assert.False(node.ActiveSelf);

        // First streak: in over 0.4 s to 0.15, then 0.2 and 0.25 over 0.2 s each, and no further.
        hud.FadeSuper(SuperFade.Start);
        Assert.True(node.ActiveSelf);
        game.Step(Frames(2.5f));
        Near(0.15f, glow.color.a);
        // Without a Grow the glow holds its level, however long the streak lasts.
        game.Step(30);
        Near(0.15f, glow.color.a);
        hud.FadeSuper(SuperFade.Grow);
        game.Step(Frames(5));
        Near(0.2f, glow.color.a);
        hud.FadeSuper(SuperFade.Grow);
        game.Step(Frames(5));
        Near(0.25f, glow.color.a);
        hud.FadeSuper(SuperFade.Grow);
        game.Step(10);
        Near(0.25f, glow.color.a);

        // The crash ends the streak while the flash comes in; both run side by side.
        hud.FadeSuper(SuperFade.End);
        hud.FadeFlash(FlashFade.In);
        game.Step(Frames(5));
        Near(0f, glow.color.a);
        Near(0.15f, game.Sprite("Flash").color.a);
        // The glow reaches zero on the fade's last frame, and its node is switched off on the
        // next.
        game.Step();
        Assert.False(node.ActiveSelf);

        // The next streak starts again from the weakest glow.
        hud.FadeSuper(SuperFade.Start);
        game.Step(Frames(2.5f));
        Near(0.15f, glow.color.a);
        hud.FadeSuper(SuperFade.Grow);
        game.Step(Frames(5));
        Near(0.2f, glow.color.a);
    }

    [Fact]
    public void A_step_up_at_full_strength_freezes_the_glow_where_it_stands()
    {
        var game = AtMenu();
        var hud = game.Hud;
        var glow = game.Sprite("SuperEffect");
        hud.FadeSuper(SuperFade.Start);
        game.Step(Frames(2.5f));
        hud.FadeSuper(SuperFade.Grow);
        game.Step(Frames(5));
        hud.FadeSuper(SuperFade.Grow);
        // Three frames into a 0.2 s stage, the glow is still on its way from 0.2 to 0.25.
        game.Step(3);
        float midway = glow.color.a;
        Assert.InRange(midway, 0.2f, 0.249f);
        hud.FadeSuper(SuperFade.Grow);
        game.Step(20);
        // Compared without tolerance, because the extra Grow stops the running fade and 20 more
        // frames must not move the glow at all.
        Assert.Equal(midway, glow.color.a);
    }

    [Fact]
    public void The_crash_flash_comes_in_over_a_tenth_and_goes_out_over_a_twentieth_of_a_second()
    {
        var game = AtMenu();
        var flash = game.Sprite("Flash");
        game.Hud.FadeFlash(FlashFade.In);
        Assert.True(game.Node("Flash").ActiveSelf);
        // One frame short of the 0.1 s stage, the flash must still be below its peak; the next
        // step completes it.
        game.Step(Frames(10) - 1);
        Assert.True(flash.color.a < 0.15f);
        game.Step();
        Near(0.15f, flash.color.a);
        game.Step(20);
        Near(0.15f, flash.color.a);

        game.Hud.FadeFlash(FlashFade.Out);
        game.Step(Frames(20));
        Near(0f, flash.color.a);
        Assert.True(game.Node("Flash").ActiveSelf);
        game.Step();
        Assert.False(game.Node("Flash").ActiveSelf);
    }

    [Theory]
    [InlineData(1, "TutorialOne")]
    [InlineData(2, "TutorialTwo")]
    [InlineData(3, "TutorialThree")]
    public void A_hint_fades_in_settles_and_fades_out(int hint, string clip)
    {
        var game = AtMenu();
        var hud = game.Hud;
        var tutorial = game.Node("Tutorial");
        hud.ToggleTutorial(true, hint);
        Assert.True(tutorial.ActiveSelf);
        Assert.Equal(clip, tutorial.Require<AnimController>().LastTrigger);
        // The hint nodes are checked after a step, whereas the prompt and its clip trigger are
        // checked straight after the call.
        game.Step();
        for (int h = 1; h <= 3; h++) Assert.Equal(h == hint, game.Node("TutHint" + h).ActiveSelf);
        Assert.False(string.IsNullOrWhiteSpace(game.Label("TutHint" + hint).text));

        // A tap only releases the pause once the prompt has come in.
        game.Step(Frames(4) - 1);
        // tutState is 1 while the prompt comes in, 0 once it has settled and 2 while it goes out.
        // Here the prompt is already fully drawn, yet the state needs one more frame to return to
        // 0.
        Assert.Equal(1, hud.tutState);
        Assert.Equal(Rgba.white, game.Sprite("Tap").color);
        Assert.Equal(1f, game.Node("TutHint" + hint).Opacity);
        game.Step();
        Assert.Equal(0, hud.tutState);

        hud.ToggleTutorial(false, 0);
        Assert.Equal(2, hud.tutState);
        // The text is gone after the fade's last frame; the following frame clears the hint, hides
        // the prompt and resets tutState.
        game.Step(Frames(6));
        Assert.Equal(0f, game.Sprite("TutText").color.a);
        game.Step();
        Assert.Equal(0f, game.Node("TutHint" + hint).Opacity);
        Assert.False(tutorial.ActiveSelf);
        Assert.Equal(0, hud.tutState);
    }

    /// <summary>
    /// Numbers outside 1 to 3 fire no trigger, but the prompt still enters its coming-in state.
    /// </summary>
    [Fact]
    public void A_prompt_without_a_hint_number_plays_no_clip()
    {
        var game = AtMenu();
        var anim = game.Node("Tutorial").Require<AnimController>();
        int fired = anim.TriggerCount;
        game.Hud.ToggleTutorial(true, 4);
        game.Hud.ToggleTutorial(true, 0);
        Assert.Equal(fired, anim.TriggerCount);
        Assert.Equal(1, game.Hud.tutState);
    }

    [Fact]
    public void A_fresh_installs_first_run_stops_on_the_first_hint()
    {
        var game = AtMenu();
        game.TapNode("MMStart");
        Assert.True(game.StepUntil(() => game.Node("Tutorial").ActiveSelf), "the guided run showed no hint");
        Assert.Equal("TutorialOne", game.Node("Tutorial").Require<AnimController>().LastTrigger);
        // Half a second is longer than the prompt's 0.25 s fade-in, so the hint should be fully
        // opaque by then.
        game.StepSeconds(0.5f);
        Assert.True(game.Node("TutHint1").ActiveSelf);
        Assert.Equal(1f, game.Node("TutHint1").Opacity);
    }

    [Theory]
    [InlineData("HS", "EffectHS", "EffectCU")]
    [InlineData("CU", "EffectCU", "EffectHS")]
    public void A_badge_pops_up_and_goes_away_by_itself(string trigger, string shown, string hidden)
    {
        var game = AtMenu();
        game.Hud.MakeUIEffect(trigger);
        // The badge should have settled near full size by now; the tolerance of 0.06 allows for a
        // little movement in its scale.
        game.StepSeconds(0.5f);
        Assert.True(game.Node(shown).ActiveSelf);
        Assert.False(game.Node(hidden).ActiveSelf);
        Assert.Equal(1f, game.Node(shown).Opacity);
        Near(1f, game.Node(shown).localScale.x, 0.06f);
        // Nothing asks the badge to hide, so by 1.8 s after the trigger it must have switched
        // itself off.
        game.StepSeconds(1.3f);
        Assert.False(game.Node(shown).ActiveSelf);
    }
}
