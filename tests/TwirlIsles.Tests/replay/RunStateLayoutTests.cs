using System.Reflection;
using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Replays;
using TwirlIsles.Tests.Desktop;

namespace TwirlIsles.Tests.Replays;

/// <summary>
/// The run's state is written by plain code made from its fields (RunStateParts.cs), so that taking it
/// allocates nothing. That code must stay the layout's: every field, in order, in the encoding the
/// reader reads, or replays and fingerprints would silently change.
/// </summary>
public class RunStateLayoutTests
{
    private static readonly string PartsFile = Path.Combine(DesktopBuild.RepoRoot, "src", "TwirlIsles.Game", "replay", "RunStateParts.cs");

    [Fact]
    public void The_written_state_code_is_made_from_the_runs_fields_as_they_are_now()
    {
        string fresh = RunState.PartsSource();
        // TWIRL_REMAKE_RUN_STATE=1 dotnet test --filter RunStateLayoutTests rewrites the file after a field changes.
        if (Environment.GetEnvironmentVariable("TWIRL_REMAKE_RUN_STATE") == "1") File.WriteAllText(PartsFile, fresh);
        Assert.True(File.ReadAllText(PartsFile).ReplaceLineEndings("\n") == fresh,
            "RunStateParts.cs no longer matches the run's fields: run the tests with TWIRL_REMAKE_RUN_STATE=1 to remake it");
    }

    [Fact]
    public void The_written_state_is_the_fields_read_one_by_one_through_reflection()
    {
        var game = ReplayDeterminismTests.Returning(seed: 21);
        var bot = new Bot(game, seed: 4) { SuperJumpChance = 0.5f, CrashAfterJumps = 12 };
        ReplayDeterminismTests.PlayRuns(game, bot, 2);
        // Mid-run too: arrays filled, a nugget on its way, a super jump's bonus still floating.
        bot.StepUntil(() => game.Hub.gameStage == Game.Run.GameStage.Playing && bot.JumpsThisRun >= 6, 20000);
        var refs = game.Session.Refs;
        var state = new RunState(refs);

        var fast = new ByteWriter();
        state.Write(fast);
        var slow = new ByteWriter();
        WriteByReflection(slow, refs);
        var fieldsPart = fast.Span[..slow.Length];
        Assert.Equal(slow.Span.ToArray(), fieldsPart.ToArray());
    }

    /// <summary>The random state, the time scale and every part's fields, as the reflection layout lists them.</summary>
    private static void WriteByReflection(ByteWriter w, Game.Scenes.SceneRefs refs)
    {
        refs.Scene.Random.GetState(out uint a, out uint b, out uint c, out uint d);
        w.U32(a); w.U32(b); w.U32(c); w.U32(d);
        w.F32(refs.Scene.Clock.TimeScale);
        var parts = new List<object> { refs.Controls, refs.GameManager, refs.GameManager.water, refs.GameManager.cliff, refs.Hud };
        parts.AddRange(refs.Controls.platform);
        parts.AddRange(refs.GameManager.goldNugget);
        w.VarUInt((uint)parts.Count);
        foreach (var part in parts)
            foreach (FieldInfo f in RunState.FieldsOf(part.GetType()))
            {
                switch (f.GetValue(part))
                {
                    case bool x: w.Bool(x); break;
                    case float x: w.F32(x); break;
                    case double x: w.U64((ulong)BitConverter.DoubleToInt64Bits(x)); break;
                    case int x: w.VarInt(x); break;
                    case long x: w.U64((ulong)x); break;
                    case Vec2 x: w.F32(x.x); w.F32(x.y); break;
                    case Vec3 x: w.Vec3(x); break;
                    case int[] x: w.VarUInt((uint)x.Length); foreach (var e in x) w.VarInt(e); break;
                    case bool[] x: w.VarUInt((uint)x.Length); foreach (var e in x) w.Bool(e); break;
                    case float[] x: w.VarUInt((uint)x.Length); foreach (var e in x) w.F32(e); break;
                    case null: w.VarUInt(0); break;
                    default: w.VarInt(Convert.ToInt32(f.GetValue(part))); break;
                }
            }
    }
}
