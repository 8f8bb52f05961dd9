using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Hud;
using TwirlIsles.Game.Run;
using TwirlIsles.Game.Scenes;

namespace TwirlIsles.Game.Replays;

/// <summary>
/// Plays a replay in a game of its own: a fresh scene, the run's state at take-off put into it, then
/// the recorded frames one by one with their inputs. The same code serves the verifier (as fast as it
/// can, nothing drawn) and watching a run (stepped once per shown frame and drawn by the renderer).
/// </summary>
public sealed class ReplayPlayer
{
    public GameSession Session { get; }
    public Replay Replay { get; }

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    /// <summary>The replay has ended: at its crash, or at a frame that did not go as a run can.</summary>
    public bool Done { get; private set; }

    /// <summary>What the run reached; meaningful once <see cref="Done"/>.</summary>
    public RunOutcome Outcome { get; private set; }

    /// <summary>What a watched run says at its start.</summary>
    public const string WatchNotice = "Replay  ·  tap or Esc to go back";

    private readonly RunState state;
    private readonly Touch[] touches = new Touch[InputState.MaxTouches];

    private ReplayPlayer(GameSession session, Replay replay, RunState state)
    {
        Session = session;
        Replay = replay;
        this.state = state;
    }

    /// <summary>
    /// Makes a game and puts the replay's take-off into it. <paramref name="forWatching"/> first lets the
    /// opening play out and puts the run's character and theme on, so the watched run looks as it did;
    /// the verifier skips that. False (with a reason) for a take-off no run could have had.
    /// </summary>
    public static bool TryStart(Replay replay, GameOptions options, bool forWatching, out ReplayPlayer player, out string error)
    {
        player = null;
        options ??= new GameOptions();
        options.Settings ??= new MemorySettingsStore();
        var session = GameSession.Create(options);
        var refs = session.Refs;
        var c = refs.Controls;
        if (forWatching)
        {
            for (int i = 0; i < 1200 && refs.GameManager.gameStage != GameStage.Menu; i++) session.Scene.Step(1f / 60f);
            session.Scene.Tasks.Start(refs.Hud.ToggleMenu(MenuType.Main, false));
            if ((uint)replay.Character < (uint)refs.CharacterMenu.CharacterCount) refs.CharacterMenu.ChangeChar(replay.Character);
            refs.Environment.ChangeEnvironment(replay.Theme);
        }
        // The rules' own numbers, as this build has them: a replay cannot bring its own.
        var rules = (c.MinRotSpeed, c.MaxRotSpeed, c.Acceleration, c.Deceleration, c.Gravity, c.BaseMultiplier);
        var runState = new RunState(refs);
        var r = new ByteReader(replay.State);
        if (!runState.Read(ref r, out error)) return false;
        if (r.Remaining != 0) { error = "bytes after the run state"; return false; }
        error = ImpossibleTakeOff(refs, rules);
        if (error != null) return false;
        if (forWatching)
        {
            c.StartTakeOffEffects();
            refs.Overlay?.ShowNotice(WatchNotice);
        }
        player = new ReplayPlayer(session, replay, runState);
        return true;
    }

    /// <summary>Why the state cannot be a run's take-off, or null: a run starts at nothing, on the laid-out course, under the game's rules.</summary>
    private static string ImpossibleTakeOff(SceneRefs refs, (float, float, float, float, float, float) rules)
    {
        var c = refs.Controls;
        var gm = refs.GameManager;
        if ((c.MinRotSpeed, c.MaxRotSpeed, c.Acceleration, c.Deceleration, c.Gravity, c.BaseMultiplier) != rules) return "a run under other rules";
        if (gm.gameStage != GameStage.Playing || c.DeathState != 0 || c.tutorial) return "not a run in play";
        if (c.score != 0 || c.consecutiveDoubleJumps != 0 || c.CurConsecutiveDoubleJumps != 0 || c.TilesCrossed != 0 || c.GoldThisRun != 0
            || c.PotentialScore < 0 || c.PotentialScore > 5)
            return "a run that did not start from nothing";
        if (refs.Scene.Clock.TimeScale != 1) return "a run in slow motion";
        if (gm.bridgeInUse || gm.cliff.isPlaced || gm.water.used) return "a course that was not laid out afresh";
        for (int i = 0; i < c.platform.Length; i++)
        {
            var p = c.platform[i].tr;
            var at = p.localPosition;
            if (p.Parent != null || at.x != i - 7 || at.y != MathF.Round(at.y) || at.y < -10 || at.y > 5 || (at.z != -1 && at.z != 0 && at.z != 1)
                || c.obstacle[i] != Controls.ObstacleNone)
                return "a course that was not laid out afresh";
        }
        return null;
    }

    /// <summary>The played run's state as readable lines (see <see cref="RunState.Describe"/>).</summary>
    public List<string> DescribeState() => state.Describe();

    /// <summary>Plays the next recorded frame; false once the replay has ended.</summary>
    public bool Step()
    {
        if (Done) return false;
        var scene = Session.Scene;
        ReplayInput.Apply(scene, Replay.InputsOf(Frame), touches);
        scene.Step(Replay.FrameTimes[Frame]);
        Frame++;
        var stage = Session.Refs.GameManager.gameStage;
        bool last = Frame == Replay.FrameCount;
        if (stage == GameStage.GameOver)
        {
            Outcome = last ? OutcomeOf(Session.Refs, state, Frame) : RunOutcome.Failed("crashed before its last frame", Frame);
            Done = true;
        }
        else if (stage != GameStage.Playing)
        {
            Outcome = RunOutcome.Failed("left the run without a crash", Frame);
            Done = true;
        }
        else if (last)
        {
            Outcome = RunOutcome.Failed("never crashed", Frame);
            Done = true;
        }
        return !Done;
    }

    /// <summary>Plays every frame that is left and gives what the run reached.</summary>
    public RunOutcome PlayToEnd()
    {
        while (Step()) { }
        return Outcome;
    }

    /// <summary>What a run has reached at its crash frame.</summary>
    internal static RunOutcome OutcomeOf(SceneRefs refs, RunState state, int frames)
    {
        var c = refs.Controls;
        return new RunOutcome(true, null, c.score, c.TilesCrossed, c.GoldThisRun, c.consecutiveDoubleJumps, frames, state.Hash());
    }
}
