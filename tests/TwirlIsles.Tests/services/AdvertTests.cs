/*
 * Checks how the hub paces adverts by seconds of counted play. CountAd turns counting on, stepping
 * the game adds to adTimer, and ShowAd at a death either requests an advert, once adTimer has
 * passed adThreshold, or shows the one an earlier death requested. The pacing tests make these
 * calls themselves through RunAndDie or by setting adTimer. The last two tests start runs from the
 * buttons instead, to see which of them turn counting on by themselves.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Run;
using TwirlIsles.Game.Services;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Services;

/// <summary>Advert pacing over counted play, the local advert card, and which runs count.</summary>
public class AdvertTests
{
    /// <summary>Counts <paramref name="seconds"/> of play, then takes the advert step of a death.</summary>
    private static void RunAndDie(HeadlessGame game, float seconds)
    {
        // ShowAd leaves counting off, so each run has to turn it on again before its seconds can
        // reach adTimer. ShowAd comes last because it judges the time gathered up to then.
        game.Hub.CountAd();
        game.StepSeconds(seconds);
        game.Hub.ShowAd();
    }

    [Fact]
    public void Runs_of_9_11_5_25_and_3_seconds_request_at_the_second_and_fourth_death_and_show_at_the_third_and_fifth()
    {
        var game = HeadlessGame.Create(recordSounds: false);
        game.ToMenu();
        var calls = game.Ads.Calls;
        string unit = game.Hub.services.interstitialUnit;
        Assert.Equal(new[] { "Initialize", "CreateInterstitial " + unit, "LoadAd" }, calls);
        // Start-up has already requested one advert. Clearing its calls leaves each death's list
        // with that death's own calls.
        calls.Clear();

        // run seconds, calls at its death, threshold after it
        (float seconds, string calls, float threshold)[] deaths =
        {
            (9, "", 10),
            (11, "CreateInterstitial " + unit + ",LoadAd", 10),
            (5, "Show", 20),
            (25, "CreateInterstitial " + unit + ",LoadAd", 20),
            (3, "Show", 30),
        };
        // Nine seconds stay under the threshold of 10, so nothing is asked for; the 11-second run
        // passes it and requests. The next death shows the advert although its run took just 5
        // seconds, sets the timer back to 0 and lifts the threshold to 20, which the 25-second run
        // then passes.
        for (int i = 0; i < deaths.Length; i++)
        {
            RunAndDie(game, deaths[i].seconds);
            Assert.True(deaths[i].calls == string.Join(",", calls), $"death {i + 1}: {string.Join(",", calls)}");
            Assert.Equal(deaths[i].threshold, game.Hub.adThreshold);
            Assert.False(game.Hub.adCounting);
            calls.Clear();
        }
        Assert.Equal(0, game.Hub.adTimer);
    }

    [Fact]
    public void The_threshold_grows_to_40_seconds_and_stays()
    {
        var game = HeadlessGame.Create(recordSounds: false);
        var gm = game.Hub;
        foreach (float expected in new float[] { 20, 30, 40, 40 })
        {
            // One second over the threshold is enough for the first ShowAd to request and the
            // second to show. The threshold rises by 10 at each showing: 11 seconds give 20, 21
            // give 30, 31 give 40, and 41 leave it at 40.
            gm.adTimer = gm.adThreshold + 1;
            gm.ShowAd();
            gm.ShowAd();
            Assert.Equal(expected, gm.adThreshold);
        }
    }

    [Fact]
    public void The_local_card_shows_when_the_advert_has_loaded_and_a_tap_closes_it_without_touching_the_game()
    {
        var store = Save(Record(50));
        var game = ServiceFixture.LocalGame(store);
        game.ToMenu();
        var overlay = game.Overlay();
        RunAndDie(game, 9);
        RunAndDie(game, 11);
        Assert.False(overlay.IsOpen);
        RunAndDie(game, 5);
        Assert.Equal(ServiceScreen.Advert, overlay.Showing);
        Assert.Contains("More from the studio", game.CardTexts());
        Assert.Contains("Tap to close", game.CardTexts());

        var stage = game.Hub.gameStage;
        int writes = store.WriteCount;
        // A tap right away was meant for the game: the card stays. A later one closes it.
        game.TapScreen();
        Assert.True(overlay.IsOpen);
        game.WaitOutGrace();
        // The tap lands on the start button beneath the card, so an unchanged stage and write
        // count show that the card kept the tap to itself.
        game.TapNode("MMStart");
        Assert.False(overlay.IsOpen);
        Assert.False(game.Node("OverlayScreen").ActiveInHierarchy);
        Assert.Equal(stage, game.Hub.gameStage);
        Assert.Equal(writes, store.WriteCount);

        // The next advert is another of the studio's.
        string first = overlay.adHeadline.text;
        RunAndDie(game, 25);
        RunAndDie(game, 3);
        Assert.Equal(ServiceScreen.Advert, overlay.Showing);
        Assert.NotEqual(first, overlay.adHeadline.text);
        // The back key closes the card at once; unlike a tap, it needs no wait for the grace time.
        game.PressKey(Key.Back);
        Assert.False(overlay.IsOpen);
    }

    /// <summary>
    /// With a load time of 2 seconds, an advert is not ready after 1 second and is ready after 2.5.
    /// In all three cases the second death still lifts the threshold to 20, empties the timer and
    /// drops the pending request, so a missed advert is not carried over to a later death.
    /// </summary>
    [Theory]
    // adverts on, seconds between the request and the death that shows it
    [InlineData(true, 1f, false)]
    [InlineData(true, 2.5f, true)]
    [InlineData(false, 5f, false)]
    public void An_advert_that_is_off_or_not_loaded_by_its_death_is_skipped_and_pacing_goes_on(bool adverts, float seconds, bool shown)
    {
        var game = ServiceFixture.LocalGame(settings: new ServiceSettings { adverts = adverts, advertLoadSeconds = 2 });
        game.ToMenu();
        RunAndDie(game, 11);
        RunAndDie(game, seconds);
        Assert.Equal(shown, game.Overlay().IsOpen);
        Assert.Equal(20, game.Hub.adThreshold);
        Assert.Equal(0, game.Hub.adTimer);
        Assert.False(game.Hub.adShowing);
    }

    [Fact]
    public void A_guided_first_run_does_not_count_towards_adverts()
    {
        // No save is passed, so the start button leads into the tutorial.
        var game = HeadlessGame.Create(recordSounds: false);
        game.ToMenu();
        game.TapNode("MMStart");
        Assert.True(game.Controls.tutorial);
        game.StepSeconds(1);
        Assert.Equal(GameStage.Playing, game.Hub.gameStage);
        Assert.False(game.Hub.adCounting);
        Assert.Equal(0, game.Hub.adTimer);
    }

    [Fact]
    public void A_run_started_from_the_game_over_panel_counts_its_play()
    {
        var game = HeadlessGame.Create(settings: Save(Record(50)), recordSounds: false);
        game.ToMenu();
        game.TapNode("MMStart");
        // No tap is given during the run, so it ends in a crash. The wait lasts until the buttons
        // are unfrozen, as the restart button is tapped next.
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.GameOver && !game.Controls.freezeBtns && game.Controls.DeathState == 0));
        float before = game.Hub.adTimer;
        Assert.False(game.Hub.adCounting);

        game.TapNode("GOStart");
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.Playing));
        game.StepSeconds(0.5f);
        Assert.True(game.Hub.adCounting);
        // Half a second was stepped, and the check leaves a tenth of slack. Measuring from the
        // earlier value allows for time the first run left on the timer.
        Assert.True(game.Hub.adTimer > before + 0.4f, $"{before} -> {game.Hub.adTimer}");
    }
}
