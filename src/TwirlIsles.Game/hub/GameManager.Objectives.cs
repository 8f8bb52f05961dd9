/*
 * Tests the current objective after a run, rotates to the next one and fills in its target and
 * reward. The methods share currentObjective, which picks the case in each, and the levels rsLevel
 * (score) and sjLevel (streak), which index the tables. Completion must be tested before rotating,
 * since rotating changes the index being tested. A raised level takes effect only when
 * LevelUpObjective next runs for that objective, on rotation or at scene start.
 */
using TwirlIsles.Engine;

namespace TwirlIsles.Game.Hub;

// The current objective: its completion test, the rotation to the next one and the level tables.
public sealed partial class GameManager
{
    /// <summary>
    /// Each target table pairs with its reward table by index, so they must stay equally long; the
    /// nine entries here serve levels 1 to 9.
    /// </summary>
    private static readonly int[] ScoreTargets = { 15, 30, 50, 75, 100, 125, 150, 200, 250 };
    private static readonly int[] ScoreRewards = { 3, 5, 10, 12, 15, 20, 25, 30, 50 };
    private static readonly int[] ScorePairTargets = { 125, 150, 200, 250 };
    private static readonly int[] ScorePairRewards = { 20, 25, 30, 50 };
    private static readonly int[] StreakRewards = { 5, 10, 12, 15, 18, 20, 25, 30, 50 };
    private static readonly int[] StreakRewardByTarget = { 15, 18, 20, 25, 30, 50 }; // targets 5..10
    private static readonly int[] HighscoreRewards = { 5, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100 };

    /// <summary>Whether the run that has just ended completed the current objective; raises its level if so.</summary>
    public bool TryCompleteObjective()
    {
        switch (currentObjective)
        {
            case 0:
                return highscore > 0;
            case 1:
                if (controls.consecutiveDoubleJumps < gameObjectives[1].targetValue) return false;
                sjLevel += 1;
                return true;
            case 2:
                if (controls.score < gameObjectives[2].targetValue) return false;
                // The level stops at 10, which LevelUpObjective treats as the tier of random
                // targets.
                if (rsLevel <= 9) rsLevel += 1;
                return true;
            case 3:
                if (controls.consecutiveDoubleJumps < gameObjectives[3].targetValue) return false;
                if (sjLevel <= 9) sjLevel += 1;
                return true;
            case 4:
                return controls.newHighscore;
            default:
                return false;
        }
    }

    /// <summary>Moves to the next objective: 0 → 1 → 2 → 3, then 3 → 2 or 4 and 4 → 2 for ever.</summary>
    public void GenerateNewObjective()
    {
        switch (currentObjective)
        {
            // Objective 1 has no case in LevelUpObjective, so it keeps its template's target and
            // reward.
            case 0: currentObjective = 1; break;
            case 1: currentObjective = 2; LevelUpObjective(); break;
            case 2: currentObjective = 3; LevelUpObjective(); break;
            case 3: currentObjective = scene.Random.Range(0, 2) == 0 ? 4 : 2; LevelUpObjective(); break;
            case 4: currentObjective = 2; LevelUpObjective(); break;
            default: currentObjective = 0; break;
        }
    }

    /// <summary>Sets the target and reward of the current objective from the levels or the high score.</summary>
    public void LevelUpObjective()
    {
        switch (currentObjective)
        {
            case 2:
                if (rsLevel >= 10)
                {
                    int r = scene.Random.Range(1, 5);
                    SetObjective(2, ScorePairTargets[r - 1], ScorePairRewards[r - 1]);
                }
                else
                {
                    // The lower bound keeps a loaded level of 0 or less from indexing before the
                    // table.
                    int i = Math.Max(rsLevel, 1) - 1;
                    SetObjective(2, ScoreTargets[i], ScoreRewards[i]);
                }
                break;
            case 3:
                if (sjLevel >= 10)
                {
                    // Draws 5 to 10, so subtracting 5 gives the reward's index: target 7 pays 20.
                    int target = scene.Random.Range(5, 11);
                    SetObjective(3, target, StreakRewardByTarget[target - 5]);
                }
                else
                {
                    int level = Math.Max(sjLevel, 1);
                    // Level 3 asks for a streak of 4 and pays 12.
                    SetObjective(3, Math.Max(level + 1, 2), StreakRewards[level - 1]);
                }
                break;
            case 4:
                // One band per 50 points, capped at the last entry: 49 pays 5, 120 pays 20, and
                // 500 or more pays 100.
                int band = highscore < 50 ? 0 : Math.Min(highscore / 50, 10);
                gameObjectives[4].goldReward = HighscoreRewards[band];
                break;
        }
    }

    private void SetObjective(int index, int target, int reward)
    {
        // The elements are structs, so they are written through the array; changing a local copy
        // would be lost.
        gameObjectives[index].targetValue = target;
        gameObjectives[index].goldReward = reward;
    }
}
