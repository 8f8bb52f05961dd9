/*
 * Exercises the objectives of the GameManager: which one comes next, what it asks and pays, when a
 * run meets it, and how a new player moves through the first ones. The tests set the hub's fields
 * directly and call one step: GenerateNewObjective picks the successor and fills its entry,
 * LevelUpObjective fills the entry of the current objective, and TryCompleteObjective judges the
 * run and raises a level. rsLevel drives objective 2 and sjLevel objective 3. The last test joins
 * these steps by playing game overs and reading the menu texts and the saved record.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Hud;
using TwirlIsles.Tests.Hud;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Hub;

public class ObjectivesTests
{
    /// <summary>
    /// No target or reward expected in these tests is −99, so an entry still holding it was not
    /// written.
    /// </summary>
    private const int Unset = -99;

    /// <summary>A started game whose objective entries carry marks, so that an untouched entry shows.</summary>
    private static GameManager MarkedHub(int rsLevel = 4, int sjLevel = 6)
    {
        // The marks go in after the game has started, so they replace whatever the start put into
        // the entries.
        var hub = HeadlessGame.Create().Hub;
        hub.rsLevel = rsLevel;
        hub.sjLevel = sjLevel;
        for (int i = 0; i < hub.gameObjectives.Length; i++)
        {
            hub.gameObjectives[i].targetValue = Unset;
            hub.gameObjectives[i].goldReward = Unset;
        }
        return hub;
    }

    /// <summary>
    /// Both values as one pair, so that a single comparison covers target and reward.
    /// </summary>
    private static (int target, int reward) Entry(GameManager hub, int index) =>
        (hub.gameObjectives[index].targetValue, hub.gameObjectives[index].goldReward);

    /// <summary>
    /// Objective 3 has no row because its successor is drawn at random; the next test covers it.
    /// Numbers outside the known objectives (−1, 5, −7) start again at 0. Entries 0 and 1 keep
    /// their marks, while 2 and 3 are filled from their levels: score level 4 gives 75 points for
    /// 12 gold, streak level 6 a streak of 7 for 20.
    /// </summary>
    [Theory]
    // current, next, the next entry's target and reward afterwards (score level 4, streak level 6)
    [InlineData(-1, 0, Unset, Unset)]
    [InlineData(0, 1, Unset, Unset)]
    [InlineData(1, 2, 75, 12)]
    [InlineData(2, 3, 7, 20)]
    [InlineData(4, 2, 75, 12)]
    [InlineData(5, 0, Unset, Unset)]
    [InlineData(-7, 0, Unset, Unset)]
    public void Each_objective_leads_to_its_successor(int current, int next, int target, int reward)
    {
        var hub = MarkedHub();
        hub.currentObjective = current;
        hub.GenerateNewObjective();
        Assert.Equal(next, hub.currentObjective);
        Assert.Equal((target, reward), Entry(hub, next));
    }

    /// <summary>After objective 3 a fair coin picks 4 or 2, each paid as its own table says (record 120, score level 4).</summary>
    [Fact]
    public void After_objective_3_a_coin_toss_picks_objective_4_or_2()
    {
        var picks = new List<int>();
        for (int seed = 1; seed <= 60; seed++)
        {
            var hub = MarkedHub();
            hub.highscore = 120;
            hub.currentObjective = 3;
            // Reseeded right before the call, so that the toss depends on the seed and not on
            // random numbers used up during the start.
            hub.scene.Random.Reseed(seed);
            hub.GenerateNewObjective();
            int next = hub.currentObjective;
            Assert.Contains(next, new[] { 2, 4 });
            // Objective 4 has no target of its own to write, so its mark stays and only the reward
            // is set: 20 for a record of 120.
            Assert.Equal(next == 4 ? (Unset, 20) : (75, 12), Entry(hub, next));
            picks.Add(next);
        }
        // A fair coin over 60 tosses: each side comes up between 15 and 45 times but for one chance in a thousand.
        Assert.InRange(picks.Count(p => p == 4), 15, 45);
    }

    /// <summary>
    /// Levels below 1 count as level 1. For objective 3 the target is the level plus one up to
    /// level 9, so level 4 asks for a streak of 5; the targets and rewards of objective 2 follow no
    /// such formula.
    /// </summary>
    [Theory]
    // objective, level, target, reward
    [InlineData(2, -3, 15, 3)]
    [InlineData(2, 0, 15, 3)]
    [InlineData(2, 1, 15, 3)]
    [InlineData(2, 2, 30, 5)]
    [InlineData(2, 3, 50, 10)]
    [InlineData(2, 4, 75, 12)]
    [InlineData(2, 5, 100, 15)]
    [InlineData(2, 6, 125, 20)]
    [InlineData(2, 7, 150, 25)]
    [InlineData(2, 8, 200, 30)]
    [InlineData(2, 9, 250, 50)]
    [InlineData(3, -3, 2, 5)]
    [InlineData(3, 0, 2, 5)]
    [InlineData(3, 1, 2, 5)]
    [InlineData(3, 2, 3, 10)]
    [InlineData(3, 3, 4, 12)]
    [InlineData(3, 4, 5, 15)]
    [InlineData(3, 5, 6, 18)]
    [InlineData(3, 6, 7, 20)]
    [InlineData(3, 7, 8, 25)]
    [InlineData(3, 8, 9, 30)]
    [InlineData(3, 9, 10, 50)]
    public void Objectives_2_and_3_grow_with_their_level(int objective, int level, int target, int reward)
    {
        // The level of the other objective is held at 1, so a mix-up of the two levels gives a
        // wrong target from level 2 on.
        var hub = MarkedHub(rsLevel: objective == 2 ? level : 1, sjLevel: objective == 3 ? level : 1);
        hub.currentObjective = objective;
        hub.LevelUpObjective();
        Assert.Equal((target, reward), Entry(hub, objective));
        // 5 − objective turns 2 into 3 and 3 into 2: the entry of the other objective must keep
        // its marks.
        Assert.Equal((Unset, Unset), Entry(hub, 5 - objective));
    }

    /// <summary>
    /// From level 10 objective 2 asks for 125, 150, 200 or 250 points, paid 20, 25, 30 and 50, each about as
    /// often; from level 10 objective 3 asks for a streak of 5 to 10, paid 15, 18, 20, 25, 30 and 50.
    /// </summary>
    [Theory]
    [InlineData(2, 10)]
    [InlineData(2, 15)]
    [InlineData(3, 10)]
    [InlineData(3, 12)]
    public void From_level_10_the_target_is_drawn_and_paid_by_its_size(int objective, int level)
    {
        // These pairs repeat the fixed table, for objective 2 from level 6 to 9 and for objective
        // 3 from level 4 to 9, so a drawn target is paid as at its own level.
        var paid = objective == 2
            ? new Dictionary<int, int> { [125] = 20, [150] = 25, [200] = 30, [250] = 50 }
            : new Dictionary<int, int> { [5] = 15, [6] = 18, [7] = 20, [8] = 25, [9] = 30, [10] = 50 };
        var drawn = new List<int>();
        // With 240 draws objective 2 expects 60 for each of its 4 targets and accepts 30 to 120;
        // objective 3 expects 40 for each of its 6 and accepts 20 to 80. The seeds are fixed, so
        // the outcome is the same on every run.
        const int draws = 240;
        for (int seed = 1; seed <= draws; seed++)
        {
            var hub = MarkedHub(rsLevel: objective == 2 ? level : 1, sjLevel: objective == 3 ? level : 1);
            hub.currentObjective = objective;
            hub.scene.Random.Reseed(seed);
            hub.LevelUpObjective();
            var (target, reward) = Entry(hub, objective);
            // A target outside the table fails here with its value, before the reward is compared.
            Assert.True(paid.TryGetValue(target, out int expected), $"target {target} at level {level}");
            Assert.Equal(expected, reward);
            drawn.Add(target);
        }
        // Every target comes up, none much more often than its share.
        foreach (int target in paid.Keys)
            Assert.InRange(drawn.Count(t => t == target), draws / paid.Count / 2, draws / paid.Count * 2);
    }

    /// <summary>
    /// The rows stand on both sides of the steps: 49 still pays 5 and 50 pays 10, 449 pays 80 and
    /// 450 pays 90. From 500 on the reward stays at 100.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(49, 5)]
    [InlineData(50, 10)]
    [InlineData(99, 10)]
    [InlineData(100, 20)]
    [InlineData(199, 30)]
    [InlineData(250, 50)]
    [InlineData(449, 80)]
    [InlineData(450, 90)]
    [InlineData(499, 90)]
    [InlineData(500, 100)]
    [InlineData(100000, 100)]
    public void Objective_4_pays_more_the_higher_the_record(int highscore, int reward)
    {
        var hub = MarkedHub();
        hub.highscore = highscore;
        hub.currentObjective = 4;
        hub.LevelUpObjective();
        Assert.Equal((Unset, reward), Entry(hub, 4));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(6)]
    public void Other_objectives_are_left_as_the_scene_gives_them(int objective)
    {
        // Every entry is marked and checked, so a write to a wrong index shows as well; −1 and 6
        // must not throw either.
        var hub = MarkedHub();
        hub.currentObjective = objective;
        hub.LevelUpObjective();
        for (int i = 0; i < hub.gameObjectives.Length; i++) Assert.Equal((Unset, Unset), Entry(hub, i));
    }

    /// <summary>
    /// Reaching the target exactly is enough: 15 points meet objective 2 and a streak of 4 meets
    /// objective 3. Objectives 2 and 3 stop raising their level at 10, while objective 1 raises the
    /// streak level without that limit, from 10 to 11. Objectives 0 and 4 raise no level.
    /// </summary>
    [Theory]
    // objective, record, run score, longest streak, new record, streak level, score level → met, levels after
    [InlineData(0, 0, 0, 0, false, 1, 1, false, 1, 1)]
    [InlineData(0, 1, 1, 0, true, 1, 1, true, 1, 1)]
    [InlineData(1, 5, 5, 0, false, 1, 1, false, 1, 1)]
    [InlineData(1, 5, 5, 1, false, 1, 1, true, 2, 1)]
    [InlineData(1, 5, 5, 1, false, 10, 1, true, 11, 1)]
    [InlineData(2, 50, 14, 3, false, 1, 1, false, 1, 1)]
    [InlineData(2, 50, 15, 0, false, 1, 1, true, 1, 2)]
    [InlineData(2, 50, 15, 0, false, 1, 9, true, 1, 10)]
    [InlineData(2, 50, 15, 0, false, 1, 10, true, 1, 10)]
    [InlineData(3, 50, 40, 3, false, 5, 1, false, 5, 1)]
    [InlineData(3, 50, 40, 4, false, 5, 1, true, 6, 1)]
    [InlineData(3, 50, 40, 4, false, 9, 1, true, 10, 1)]
    [InlineData(3, 50, 40, 4, false, 10, 1, true, 10, 1)]
    [InlineData(4, 50, 40, 9, false, 1, 1, false, 1, 1)]
    [InlineData(4, 50, 50, 0, true, 1, 1, true, 1, 1)]
    public void The_objective_test_checks_the_run_and_raises_a_level(int objective, int record, int score, int streak,
        bool newRecord, int sjLevel, int rsLevel, bool met, int sjAfter, int rsAfter)
    {
        var hub = HeadlessGame.Create().Hub;
        // Fixed targets, so that the rows do not depend on the levels they also set.
        hub.gameObjectives[2].targetValue = 15;
        hub.gameObjectives[3].targetValue = 4;
        hub.currentObjective = objective;
        hub.highscore = record;
        hub.controls.score = score;
        hub.controls.consecutiveDoubleJumps = streak;
        hub.controls.newHighscore = newRecord;
        hub.sjLevel = sjLevel;
        hub.rsLevel = rsLevel;

        Assert.Equal(met, hub.TryCompleteObjective());
        Assert.Equal((sjAfter, rsAfter), (hub.sjLevel, hub.rsLevel));
        // Meeting an objective does not move on to the next one; that is left to
        // GenerateNewObjective.
        Assert.Equal(objective, hub.currentObjective);
    }

    [Fact]
    public void A_fresh_install_goes_from_objective_0_to_1_to_2_to_3()
    {
        var game = AtMenu();
        var hud = game.Hud;
        Assert.Equal(0, game.Hub.currentObjective);
        Assert.Equal("SCORE YOUR VERY\nFIRST POINT", hud.objectiveText.text);
        Assert.Equal("5", hud.goldReward.text);

        // A run that scores nothing leaves objective 0 standing.
        PlayGameOver(game, 0, 0);
        // Field 3 of the record is the current objective.
        Assert.Equal("0", game.SavedStat(3));

        // The first points of a fresh game are a new record, which is what objective 0 waits for.
        PlayGameOver(game, 3, 0);
        Assert.Equal(1, game.Hub.currentObjective);
        Assert.Equal("SPIN A FULL TURN\nFOR '1' SUPER JUMP", hud.objectiveText.text);
        Assert.Equal("10", hud.goldReward.text);

        // The score of 2 is below the record of 3: the single super jump alone meets objective 1.
        PlayGameOver(game, 2, 1);
        Assert.Equal(2, game.Hub.currentObjective);
        Assert.Equal("SCORE '15' POINTS\nIN A SINGLE RUN", hud.objectiveText.text);
        Assert.Equal("3", hud.goldReward.text);

        PlayGameOver(game, 20, 0);
        Assert.Equal(3, game.Hub.currentObjective);
        // Objective 1 raised the streak level to 2, so the streak to chain is 3.
        Assert.Equal("CHAIN '3' SUPER JUMPS\nIN A ROW", hud.objectiveText.text);
        Assert.Equal("10", hud.goldReward.text);
        // Record 20; gold 18, the rewards 5 + 10 + 3 of the three objectives met; character 0;
        // objective 3; sound level 2; then both levels, each raised once to 2.
        Assert.Equal("20|18|0|3|2|2|2|1", game.Saved());
    }

    /// <summary>A game over played to its idle phase, then left as play again leaves it.</summary>
    private static void PlayGameOver(HeadlessGame game, int score, int streak)
    {
        HudPlay.EndRun(game, score, streak);
        game.StepSeconds(3f);
        game.Hud.FastForwardMenu();
        // The menu closes in a task that advances as the game steps, so the second that follows
        // lets it finish before the next run is ended.
        game.Scene.Tasks.Start(game.Hud.ToggleMenu(MenuType.GameOver, false));
        game.StepSeconds(1f);
    }
}
