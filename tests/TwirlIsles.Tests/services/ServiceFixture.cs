using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Run;
using TwirlIsles.Game.Services;

namespace TwirlIsles.Tests.Services;

/// <summary>Headless games on the local service and advert clients, and what their overlay shows.</summary>
internal static class ServiceFixture
{
    public static readonly DateOnly Day = new(2026, 3, 14);
    public const string DayText = "14 Mar 2026";

    /// <summary>A game on the local clients; <paramref name="store"/> null is a fresh install in memory.</summary>
    public static HeadlessGame LocalGame(SettingsStore store = null, ServiceSettings settings = null, int width = 540, int height = 960)
    {
        store ??= new MemorySettingsStore();
        settings ??= new ServiceSettings();
        return HeadlessGame.Create(width: width, height: height, settings: store, recordSounds: false, configure: o =>
        {
            o.ServiceSettings = settings;
            o.GameServices = new LocalGameServices(store, settings, new FixedDay(Day));
            o.Ads = new LocalAdClient(settings);
        });
    }

    public static LocalGameServices Profile(this HeadlessGame g) => (LocalGameServices)g.Scene.GameServices;

    public static ServiceOverlay Overlay(this HeadlessGame g) => g.Refs.Overlay;

    /// <summary>Steps past the moment after opening in which a card ignores taps.</summary>
    public static void WaitOutGrace(this HeadlessGame g) => g.StepSeconds(ServiceOverlay.CloseGraceSeconds + 0.05f);

    /// <summary>Every text the player can read on the open card, top to bottom as built.</summary>
    public static List<string> CardTexts(this HeadlessGame g)
    {
        var texts = new List<string>();
        foreach (var n in g.Scene.Nodes)
        {
            if (!n.ActiveInHierarchy || !IsUnder(n, g.Overlay().screen)) continue;
            var label = n.Get<TextLabel>();
            if (label != null && label.text.Length > 0) texts.Add(label.text);
        }
        return texts;
    }

    /// <summary>The row of the open card that shows <paramref name="name"/>: its rank, name, note and value texts as the player sees them.</summary>
    public static string RowWith(this HeadlessGame g, string name)
    {
        var o = g.Overlay();
        for (int i = 0; i < ServiceOverlay.RowCount; i++)
        {
            if (!o.row[i].ActiveInHierarchy || o.rowName[i].text != name) continue;
            return string.Join(" | ", new[] { o.rowRank[i], o.rowName[i], o.rowNote[i], o.rowValue[i] }
                .Where(t => t.node.ActiveInHierarchy).Select(t => t.text));
        }
        return null;
    }

    private static bool IsUnder(SceneNode n, SceneNode root)
    {
        for (var p = n; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}
