/*
 * Prints how many milliseconds each art generator takes, one run per line. Whole factories and
 * painters are called directly, while single drawing steps are non-public static methods reached
 * by name through reflection, so their cost can be seen inside the totals. One stopwatch serves
 * all measurements and is restarted before each, so they must run one after another and never
 * nest.
 */
using System.Diagnostics;
using TwirlIsles.Game.Content.Art;

namespace ArtSheet;

/// <summary>Times each generator separately (after a warm-up) to show where the build budget goes.</summary>
internal static class Timing
{
    public static void Report()
    {
        var sw = Stopwatch.StartNew();
        // Elapsed is read only after the action returns, so the action must finish its work
        // synchronously. Lambdas run at once, which is why capturing a loop's counter is harmless
        // here.
        void T(string what, Action a) { sw.Restart(); a(); Console.WriteLine($"  {what,-28} {sw.Elapsed.TotalMilliseconds,8:0.0} ms"); }
        Console.WriteLine("warm timings:");
        T("course meshes", () => CourseMeshFactory.Build());
        T("ui", () => UiPainter.Build());
        for (int i = 0; i < ThemeStyle.All.Length; i++)
        {
            var t = ThemeStyle.All[i];
            T($"theme {i} total", () => ThemePainter.Build(t, i));
            T($"theme {i} title", () => TitlePainter.Build(t, i));
        }
        var tp = typeof(ThemePainter);
        // Both flags are needed to find a non-public static method. The names are plain strings
        // the compiler cannot check: after a rename or a change to public, GetMethod returns null
        // and the Invoke fails.
        var flags = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static;
        foreach (var name in new[] { "Palette", "Sky", "Haze", "Foreground", "Super", "WaterFlow" })
        {
            var m = tp.GetMethod(name, flags);
            T("theme0 " + name, () => m.Invoke(null, new object[] { ThemeStyle.All[0] }));
        }
        var mm = tp.GetMethod("Mountains", flags);
        T("theme0 far", () => mm.Invoke(null, new object[] { ThemeStyle.All[0], true }));
        T("theme0 near", () => mm.Invoke(null, new object[] { ThemeStyle.All[0], false }));
        var bp = typeof(UiPainter).GetMethod("Button", flags);
        T("button 3 up", () => bp.Invoke(null, new object[] { 3, false }));
        T("button 15 up", () => bp.Invoke(null, new object[] { 15, false }));
        foreach (var name in new[] { "WhiteBox", "Flash", "TapHand", "HintPanel", "PanelBack", "Dust", "Splash", "TrailDot", "Sparkle", "SnoreZ", "StarImage" })
        {
            var m = typeof(UiPainter).GetMethod(name, flags);
            T("ui " + name, () => m.Invoke(null, null));
        }
        // Times the whole batch as one figure: 22 indices, each drawn in both states, give the 44
        // in the label.
        sw.Restart();
        for (int b = 0; b < 22; b++) { bp.Invoke(null, new object[] { b, false }); bp.Invoke(null, new object[] { b, true }); }
        Console.WriteLine($"  44 buttons {sw.Elapsed.TotalMilliseconds:0.0} ms");
        var hp = typeof(CharacterPainter).GetMethod("Head", flags);
        var fp = typeof(FeaturePainter);
        // Samples indices 0, 7, 14, 21 and 28, so CharacterDesign.All needs at least 29 entries.
        for (int i = 0; i < 30; i += 7)
        {
            var d = CharacterDesign.All[i];
            T($"head {i}", () => hp.Invoke(null, new object[] { d, i }));
            T($"eyes/cheek/hand/foot {i}", () => { FeaturePainter.Eyes(d); FeaturePainter.Cheek(d); FeaturePainter.Hand(d); FeaturePainter.Foot(d); });
        }
        sw.Restart();
        for (int i = 0; i < CharacterDesign.All.Length; i++) CharacterPainter.Build(CharacterDesign.All[i], i);
        Console.WriteLine($"  {"30 characters",-28} {sw.Elapsed.TotalMilliseconds,8:0.0} ms");
    }
}
