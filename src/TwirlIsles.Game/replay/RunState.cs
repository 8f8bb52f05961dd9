using System.Reflection;
using TwirlIsles.Engine;
using TwirlIsles.Game.Course;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Run;
using TwirlIsles.Game.Scenes;

namespace TwirlIsles.Game.Replays;

/// <summary>One of the run's objects whose fields the run state holds; RunStateParts.cs writes each.</summary>
internal interface IRunStatePart
{
    void WriteRunState(ByteWriter w);
}

/// <summary>
/// Everything a run depends on at one moment, as bytes: the random generator, the clock's time scale,
/// every plain field of the run controller, the hub, the tiles, the nuggets, the water run and the sign,
/// the super-jump bonus that is still on its way into the score, and where each course object stands.
/// Taken at take-off it is where a replay starts; taken at the crash its hash is the run's fingerprint.
/// </summary>
/// <remarks>
/// The fields are found once per type by reflection and written in name order, so nothing is left out
/// when the run's code gains a field; <see cref="SimulationId"/> names that layout, and a replay made
/// with another one is refused rather than played wrongly. Writing goes through plain code made from
/// that layout (RunStateParts.cs, see <see cref="PartsSource"/>), so taking the state at a take-off or
/// a fingerprint at a crash boxes nothing and allocates nothing; reading a state back, once per watched
/// or checked replay, stays with reflection. One instance belongs to one scene.
/// </remarks>
public sealed class RunState
{
    /// <summary>Fields that follow the window's shape, not the run (the fit, and the wide view's composition): a replay keeps its own.</summary>
    private static readonly HashSet<string> ScreenFields = new()
        { "fittedWidth", "fittedHeight", "sceneUiSize", "sceneFov", "scenePitch", "courseShiftX", "coursePitch", "courseShiftAmount" };

    /// <summary>
    /// Of the HUD only the bonus popup counts (when it has floated away its bonus is paid into the score),
    /// and the best score it last showed, which decides whether a watched crash says "HIGHSCORE!".
    /// </summary>
    private static readonly HashSet<string> HudFields = new() { "bonusTextState", "bonusTextTimer", "lastHighscore" };

    private static readonly Type[] StateTypes =
        { typeof(Controls), typeof(GameManager), typeof(Water), typeof(Cliff), typeof(Hud.HUD), typeof(Platform), typeof(Gold) };

    private static readonly Dictionary<Type, FieldInfo[]> FieldsByType = BuildFields();

    /// <summary>Names the layout of the run's state (and so the rules build): replays carry it.</summary>
    public static readonly uint SimulationId = ComputeSimulationId();

    private readonly Scene scene;
    private readonly SceneRefs refs;
    private readonly IRunStatePart[] parts;
    private readonly SceneNode[] nodes;
    private readonly Gold[] nuggetOf;
    private readonly Dictionary<SceneNode, int> nodeIndex = new();
    private readonly SceneNode view;

    public RunState(SceneRefs refs)
    {
        this.refs = refs;
        scene = refs.Scene;
        var gm = refs.GameManager;
        var c = refs.Controls;
        var list = new List<IRunStatePart> { c, gm, gm.water, gm.cliff, refs.Hud };
        list.AddRange(c.platform);
        list.AddRange(gm.goldNugget);
        parts = list.ToArray();

        var n = new List<SceneNode>();
        foreach (var p in c.platform) { n.Add(p.tr); n.Add(p.BottomPlatform); n.Add(p.topPlatform); }
        n.Add(gm.bridge);
        n.Add(gm.cliff.tr);
        foreach (var g in gm.goldNugget) n.Add(g.tr);
        n.Add(gm.water.WaterStart);
        n.Add(gm.water.WaterEnd);
        n.AddRange(gm.water.waterFlat);
        n.AddRange(gm.water.waterFall);
        n.AddRange(gm.tree);
        n.AddRange(gm.debris);
        n.AddRange(gm.flower);
        n.Add(scene.Require("Player"));
        n.Add(c.node);
        view = c.node;
        // Last: the start tree, whose own clip sways it; only where it stands is the run's.
        n.Add(c.startTree);
        nodes = n.ToArray();
        for (int i = 0; i < nodes.Length; i++) nodeIndex.TryAdd(nodes[i], i);
        nuggetOf = new Gold[nodes.Length];
        foreach (var g in gm.goldNugget) nuggetOf[nodeIndex[g.tr]] = g;
    }

    // ---- writing -------------------------------------------------------------------------------------

    /// <summary>Writes the whole state.</summary>
    public void Write(ByteWriter w) => Write(w, forHash: false);

    /// <summary>
    /// Writes the state; <paramref name="forHash"/> leaves out where a nugget on its way to the gold counter
    /// is, as that follows the counter's corner of the window, not the run.
    /// </summary>
    private void Write(ByteWriter w, bool forHash)
    {
        scene.Random.GetState(out uint a, out uint b, out uint cc, out uint d);
        w.U32(a); w.U32(b); w.U32(cc); w.U32(d);
        w.F32(scene.Clock.TimeScale);
        w.VarUInt((uint)parts.Length);
        foreach (var part in parts) part.WriteRunState(w);
        w.VarUInt((uint)nodes.Length);
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            int parent = n.Parent == null ? -1 : nodeIndex.TryGetValue(n.Parent, out int pi) ? pi : -2;
            w.VarInt(parent);
            w.Bool(n.ActiveSelf);
            if (forHash && nuggetOf[i] != null && nuggetOf[i].BeingPicked) continue;
            w.Vec3(n.localPosition);
            if (n == nodes[^1]) continue;
            // The camera's turn is the window's (a wide window looks down on a run), not the run's.
            if (n != view) w.Vec3(n.localEulerAngles);
            w.Vec3(n.localScale);
        }
    }

    /// <summary>The bytes a fingerprint is taken over, kept for the next one (a recorder takes one at every crash).</summary>
    private ByteWriter hashBytes;

    /// <summary>A 64-bit fingerprint of the whole state (FNV-1a over its bytes).</summary>
    public ulong Hash()
    {
        var w = hashBytes ??= new ByteWriter(8192);
        w.Clear();
        Write(w, forHash: true);
        return Fnv64(w.Span);
    }

    /// <summary>The state as readable lines (one per field and per course object), to find where two states part.</summary>
    public List<string> Describe()
    {
        var lines = new List<string>();
        scene.Random.GetState(out uint a, out uint b, out uint cc, out uint d);
        lines.Add($"random {a:x8} {b:x8} {cc:x8} {d:x8}");
        lines.Add($"timeScale {scene.Clock.TimeScale:R}");
        for (int i = 0; i < parts.Length; i++)
            foreach (var f in FieldsByType[parts[i].GetType()])
            {
                object v = f.GetValue(parts[i]);
                string text = v is Array arr ? string.Join(",", arr.Cast<object>()) : v is float fv ? fv.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : v?.ToString();
                lines.Add($"{parts[i].GetType().Name}#{i}.{f.Name} {text}");
            }
        foreach (var n in nodes)
            lines.Add($"node {n.Name} parent={n.Parent?.Name} active={n.ActiveSelf} p={n.localPosition} e={n.localEulerAngles} s={n.localScale}");
        return lines;
    }

    // ---- reading -------------------------------------------------------------------------------------

    /// <summary>
    /// Puts a written state into this scene. False (with a reason) when the bytes do not fit this scene:
    /// another number of tiles or nuggets, an array of another length, a node placed under a node that
    /// is not a course object, a value that is not a finite number. Nothing is guaranteed about the scene
    /// after a failure: it is to be thrown away.
    /// </summary>
    public bool Read(ref ByteReader r, out string error)
    {
        error = null;
        uint a = r.U32(), b = r.U32(), cc = r.U32(), d = r.U32();
        if (!scene.Random.SetState(a, b, cc, d)) return Fail(out error, "a random state of zeros");
        float scale = r.F32();
        if (!(scale >= 0 && scale <= 1)) return Fail(out error, "a time scale out of range");
        scene.Clock.TimeScale = scale;
        if (r.VarUInt() != parts.Length) return Fail(out error, "another number of tiles or nuggets");
        foreach (var part in parts)
            if (!ReadFields(ref r, part, out error)) return false;
        if (r.VarUInt() != nodes.Length) return Fail(out error, "another number of course objects");
        foreach (var n in nodes)
        {
            int parent = r.VarInt();
            bool active = r.Bool();
            bool swaying = n == nodes[^1];
            Vec3 p = r.Vec3(), e = swaying || n == view ? n.localEulerAngles : r.Vec3(), s = swaying ? n.localScale : r.Vec3();
            if (r.Failed) break;
            if (parent < -2 || parent >= nodes.Length) return Fail(out error, "a course object under an unknown parent");
            if (!Finite(p) || !Finite(e) || !Finite(s)) return Fail(out error, "a course object at no finite place");
            if (parent >= -1)
            {
                var to = parent < 0 ? null : nodes[parent];
                for (var up = to; up != null; up = up.Parent)
                    if (up == n) return Fail(out error, "a course object inside itself");
                if (n.Parent != to) n.AttachLocal(to);
            }
            n.SetActive(active);
            n.localPosition = p;
            n.localEulerAngles = e;
            n.localScale = s;
        }
        if (r.Failed) return Fail(out error, "the run state ends early");
        return true;
    }

    private static bool ReadFields(ref ByteReader r, object part, out string error)
    {
        error = null;
        foreach (var f in FieldsByType[part.GetType()])
        {
            var t = f.FieldType;
            object v;
            if (t == typeof(bool)) v = r.Bool();
            else if (t == typeof(float)) v = r.F32();
            else if (t == typeof(double)) v = BitConverter.Int64BitsToDouble((long)r.U64());
            else if (t == typeof(int)) v = r.VarInt();
            else if (t == typeof(long)) v = (long)r.U64();
            else if (t == typeof(Vec2)) v = new Vec2(r.F32(), r.F32());
            else if (t == typeof(Vec3)) v = r.Vec3();
            else if (t.IsEnum) v = Enum.ToObject(t, r.VarInt());
            else
            {
                // Arrays keep the length the scene made them with.
                var current = f.GetValue(part) as Array;
                int len = (int)Math.Min(r.VarUInt(), int.MaxValue);
                if (r.Failed) break;
                if ((current?.Length ?? 0) != len) return Fail(out error, $"another length of {f.Name}");
                for (int i = 0; i < len; i++)
                {
                    if (t == typeof(int[])) ((int[])current)[i] = r.VarInt();
                    else if (t == typeof(bool[])) ((bool[])current)[i] = r.Bool();
                    else ((float[])current)[i] = r.F32();
                }
                continue;
            }
            if (r.Failed) break;
            if (v is float fv && !float.IsFinite(fv)) return Fail(out error, $"{f.Name} is not a finite number");
            if (v is Vec3 vv && !Finite(vv)) return Fail(out error, $"{f.Name} is not a finite place");
            f.SetValue(part, v);
        }
        if (r.Failed) return Fail(out error, "the run state ends early");
        return true;
    }

    private static bool Finite(Vec3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);

    private static bool Fail(out string error, string reason)
    {
        error = reason;
        return false;
    }

    // ---- the layout ------------------------------------------------------------------------------------

    // A trimmed or ahead-of-time build keeps every field of the run's types, so the layout (and the
    // simulation id) is the same in every build of the game and of the server.
    [System.Diagnostics.CodeAnalysis.DynamicDependency(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.AllFields, typeof(Controls))]
    [System.Diagnostics.CodeAnalysis.DynamicDependency(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.AllFields, typeof(GameManager))]
    [System.Diagnostics.CodeAnalysis.DynamicDependency(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.AllFields, typeof(Water))]
    [System.Diagnostics.CodeAnalysis.DynamicDependency(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.AllFields, typeof(Cliff))]
    [System.Diagnostics.CodeAnalysis.DynamicDependency(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.AllFields, typeof(Hud.HUD))]
    [System.Diagnostics.CodeAnalysis.DynamicDependency(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.AllFields, typeof(Platform))]
    [System.Diagnostics.CodeAnalysis.DynamicDependency(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.AllFields, typeof(Gold))]
    [System.Diagnostics.CodeAnalysis.DynamicDependency(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.AllFields, typeof(Component))]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "the fields are kept by the dependencies above")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "the fields are kept by the dependencies above")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "the fields are kept by the dependencies above")]
    private static Dictionary<Type, FieldInfo[]> BuildFields()
    {
        var map = new Dictionary<Type, FieldInfo[]>();
        foreach (var type in StateTypes)
        {
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral || !Stored(f.FieldType) || ScreenFields.Contains(f.Name)) continue;
                    if (t == typeof(Component) && f.Name != nameof(Component.enabled)) continue;
                    if (type == typeof(Hud.HUD) && !HudFields.Contains(f.Name)) continue;
                    list.Add(f);
                }
            }
            // Ordinal name order: the same on every machine, whatever order reflection hands them out in.
            list.Sort((x, y) => string.CompareOrdinal(x.DeclaringType.Name + "." + x.Name, y.DeclaringType.Name + "." + y.Name));
            map[type] = list.ToArray();
        }
        return map;
    }

    /// <summary>The fields of one of the run's types that its state holds, in the order they are written.</summary>
    internal static IReadOnlyList<FieldInfo> FieldsOf(Type type) => FieldsByType[type];

    /// <summary>The types whose fields make up the run's state.</summary>
    internal static IReadOnlyList<Type> PartTypes => StateTypes;

    /// <summary>
    /// The text of RunStateParts.cs: for each of the run's types, the code that writes its fields in the
    /// layout's order. A test keeps the file equal to this text, so a field added to the run is written too.
    /// </summary>
    internal static string PartsSource()
    {
        var s = new System.Text.StringBuilder();
        s.Append("// Made by RunState.PartsSource from the run's fields; do not edit by hand (RunStateLayoutTests says how to remake it).\n");
        s.Append("using TwirlIsles.Game.Replays;\n");
        foreach (var type in StateTypes)
        {
            s.Append('\n').Append("namespace ").Append(type.Namespace).Append("\n{\n");
            s.Append("    partial class ").Append(type.Name).Append(" : IRunStatePart\n    {\n");
            s.Append("        void IRunStatePart.WriteRunState(ByteWriter w)\n        {\n");
            foreach (var f in FieldsByType[type]) s.Append("            ").Append(WriteStatement(f)).Append('\n');
            s.Append("        }\n    }\n}\n");
        }
        return s.ToString();
    }

    /// <summary>The statement that writes one field, in the encoding <see cref="Read"/> reads.</summary>
    private static string WriteStatement(FieldInfo f)
    {
        var t = f.FieldType;
        string x = "this." + f.Name;
        if (t == typeof(bool)) return $"w.Bool({x});";
        if (t == typeof(float)) return $"w.F32({x});";
        if (t == typeof(double)) return $"w.U64((ulong)System.BitConverter.DoubleToInt64Bits({x}));";
        if (t == typeof(int)) return $"w.VarInt({x});";
        if (t == typeof(long)) return $"w.U64((ulong){x});";
        if (t == typeof(Vec2)) return $"w.F32({x}.x); w.F32({x}.y);";
        if (t == typeof(Vec3)) return $"w.Vec3({x});";
        if (t == typeof(int[])) return $"w.Ints({x});";
        if (t == typeof(bool[])) return $"w.Bools({x});";
        if (t == typeof(float[])) return $"w.Floats({x});";
        if (t.IsEnum) return $"w.VarInt((int){x});";
        throw new InvalidOperationException($"{f.DeclaringType.Name}.{f.Name} has a type the run's state does not hold");
    }

    private static bool Stored(Type t) =>
        t == typeof(bool) || t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(long)
        || t == typeof(Vec2) || t == typeof(Vec3) || (t.IsEnum && Enum.GetUnderlyingType(t) == typeof(int))
        || t == typeof(int[]) || t == typeof(bool[]) || t == typeof(float[]);

    private static uint ComputeSimulationId()
    {
        var w = new ByteWriter(4096);
        foreach (var type in StateTypes)
        {
            w.Text(type.Name);
            foreach (var f in FieldsByType[type]) { w.Text(f.Name); w.Text(f.FieldType.Name); }
        }
        ulong h = Fnv64(w.Span);
        return (uint)(h ^ (h >> 32));
    }

    public static ulong Fnv64(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte x in data)
        {
            h ^= x;
            h *= 1099511628211UL;
        }
        return h;
    }
}
