using TwirlIsles.Game.Run;
using TwirlIsles.Game.Scenes;

namespace TwirlIsles.Game.Replays;

/// <summary>
/// Records every run of a session from its take-off to its crash: at the end of the frame in which the
/// run takes off it writes down the run's whole state, then each frame's time and inputs, and at the
/// crash it hands over the finished <see cref="Replay"/>. The guided first run, scripted around its
/// hints, is not recorded. Recording a frame allocates nothing; the buffers are made for long runs
/// up front and only grow past them. The replay handed over at a crash is the one thing made then
/// (its own copy of the buffers, for the file it is kept in), and only when someone listens for it.
/// </summary>
public sealed class ReplayRecorder
{
    private readonly SceneRefs refs;
    private RunState state;
    private readonly ByteWriter stateBytes = new(8192);
    private float[] times = new float[1 << 15];
    private int[] inputStart = new int[(1 << 15) + 1];
    private InputEvent[] inputs = new InputEvent[4096];
    private int frames, inputCount;
    private byte window;
    private bool recording;
    private GameStage lastStage;
    private int character, theme, highscore, gold, objective, objectiveTarget;

    /// <summary>Off, nothing is recorded.</summary>
    public bool Enabled = true;

    /// <summary>Raised at the end of the crash frame with the finished replay.</summary>
    public event Action<Replay> RunRecorded;

    /// <summary>What the last finished recording reached (its claimed outcome), or the default before one.</summary>
    public RunOutcome LastOutcome { get; private set; }

    public bool Recording => recording;

    /// <summary>The session's run state as readable lines (see <see cref="RunState.Describe"/>).</summary>
    public List<string> DescribeState() => (state ??= new RunState(refs)).Describe();
    public int FramesRecorded => frames;

    public ReplayRecorder(SceneRefs refs)
    {
        this.refs = refs;
        lastStage = refs.GameManager.gameStage;
    }

    /// <summary>The frame about to be stepped: its time (capped as the clock caps it) and the inputs the scene holds for it.</summary>
    public void BeforeStep(float realDeltaSeconds)
    {
        if (!recording) return;
        if (frames == Replay.MaxFrames)
        {
            // Past an hour the run is no longer kept: no replay could hold it.
            recording = false;
            return;
        }
        if (frames == times.Length)
        {
            Array.Resize(ref times, times.Length * 2);
            Array.Resize(ref inputStart, times.Length + 1);
        }
        float t = realDeltaSeconds;
        if (!(t > 0)) t = 0;
        else if (t > Replay.MaxFrameTime) t = Replay.MaxFrameTime;
        times[frames] = t;
        inputStart[frames] = inputCount;
        ReplayInput.Capture(refs.Scene, ref window, ref inputs, ref inputCount);
        frames++;
    }

    /// <summary>The frame has been stepped: a take-off starts a recording, a crash finishes it.</summary>
    public void AfterStep()
    {
        var gm = refs.GameManager;
        var stage = gm.gameStage;
        if (recording && stage != GameStage.Playing)
        {
            recording = false;
            if (stage == GameStage.GameOver) Finish();
        }
        else if (!recording && Enabled && stage == GameStage.Playing && lastStage != GameStage.Playing && !refs.Controls.tutorial)
            Begin();
        lastStage = stage;
    }

    private void Begin()
    {
        var gm = refs.GameManager;
        state ??= new RunState(refs);
        stateBytes.Clear();
        state.Write(stateBytes);
        character = refs.CharacterMenu.charSelected;
        theme = refs.Environment.curEnvironment;
        highscore = gm.highscore;
        gold = gm.gold;
        objective = gm.currentObjective;
        objectiveTarget = (uint)objective < (uint)gm.gameObjectives.Length ? gm.gameObjectives[objective].targetValue : 0;
        frames = 0;
        inputCount = 0;
        // A replay starts in a focused window; any other state at take-off is its first frame's event.
        window = ReplayInput.FocusedWindow;
        recording = true;
    }

    private void Finish()
    {
        inputStart[frames] = inputCount;
        LastOutcome = ReplayPlayer.OutcomeOf(refs, state, frames);
        var listeners = RunRecorded;
        if (listeners == null) return;
        listeners(new Replay
        {
            Character = character, Theme = theme, HighscoreBefore = highscore, GoldBefore = gold,
            Objective = objective, ObjectiveTarget = objectiveTarget,
            State = stateBytes.ToArray(),
            FrameTimes = times.AsSpan(0, frames).ToArray(),
            InputStart = inputStart.AsSpan(0, frames + 1).ToArray(),
            Inputs = inputs.AsSpan(0, inputCount).ToArray(),
            Claimed = LastOutcome,
        });
    }
}
