using TwirlIsles.Engine;
using TwirlIsles.Game.Content.Art;
using TwirlIsles.Game.Hud;
using TwirlIsles.Game.Services;

namespace TwirlIsles.Game.Scenes;

/// <summary>
/// The pause and settings panels and the resume countdown, on the overlay camera so they stand over the
/// course and the screens: a dimmed backdrop, the paper card of the credits with its title, up to five
/// pill rows and a footer, and the countdown's big digit. The focus ring of the screens between runs is
/// built here too, on the UI layer.
/// </summary>
public static class OptionsScene
{
    private const int OrderBackdrop = 20, OrderCard = 21, OrderRow = 22, OrderText = 23, OrderRing = 11;

    private static readonly Rgba Ink = new(0.2f, 0.14f, 0.1f, 1f);
    private static readonly Rgba SoftInk = new(0.45f, 0.36f, 0.28f, 1f);
    private static readonly Rgba RowIdle = new(0.93f, 0.86f, 0.74f, 1f);
    private static readonly Rgba RowFocus = Col.Hex("#4cc34a");
    private static readonly Rgba FocusRingTint = new(1f, 0.97f, 0.78f, 1f);

    public static void Build(SceneRefs r)
    {
        BuildFocusRing(r);
        var art = OverlayArt.Get();
        var ui = r.Art.Ui;
        var camNode = r.Scene.Require("OverlayCam");
        var panel = r.MainCamera.Add(new OptionsPanel
        {
            cam = camNode.Require<CameraView>(),
            focusColor = RowFocus,
            idleColor = RowIdle,
            inkColor = Ink,
            focusInkColor = Rgba.white,
        });
        r.Options = panel;

        // In front of the service cards, which never show while a panel does.
        panel.root = r.Node("OptionsRoot", camNode, new Vec3(0, 0, 9));
        panel.backdrop = r.Sprite("OptionsBackdrop", panel.root, art.Blank, new Vec3(0, 0, 1), OrderBackdrop,
            new Rgba(0.04f, 0.06f, 0.1f, OptionsPanel.BackdropAlpha), new Vec2(400, 400));

        panel.card = r.Node("OptionsCard", panel.root);
        panel.cardBack = r.Sprite("OptionsCardBack", panel.card, ui.PanelBack, Vec3.zero, OrderCard, Rgba.white,
            new Vec2(OptionsPanel.CardWidth, OptionsPanel.CardHeight(OptionsPanel.RowCount)));
        panel.title = r.Text("OptionsTitle", panel.card, OptionsPanel.PauseTitle, 0.5f, Vec3.zero, Ink, OrderText);
        panel.footer = r.Text("OptionsFooter", panel.card, OptionsPanel.PauseFooter, 0.24f, Vec3.zero, SoftInk, OrderText);
        panel.footer.bold = false;
        for (int i = 0; i < OptionsPanel.RowCount; i++)
        {
            var row = r.Sprite("OptionsRow" + i, panel.card, art.Pill, Vec3.zero, OrderRow, RowIdle,
                new Vec2(OptionsPanel.RowWidth, OptionsPanel.RowHeight));
            panel.rowBack[i] = row;
            panel.rowText[i] = r.Text("OptionsRow" + i + "Text", row.node, "", 0.28f, new Vec3(0, 0, -0.01f), Ink, OrderText);
            float edge = OptionsPanel.RowWidth * 0.5f - 0.3f;
            panel.rowLess[i] = r.Text("OptionsRow" + i + "Less", row.node, "<", 0.32f, new Vec3(-edge, 0, -0.01f), Ink, OrderText);
            panel.rowMore[i] = r.Text("OptionsRow" + i + "More", row.node, ">", 0.32f, new Vec3(edge, 0, -0.01f), Ink, OrderText);
        }

        // Between the score and the character the player is about to take over again.
        panel.countdownRoot = r.Node("OptionsCountdown", panel.root, new Vec3(0, 1.6f, 0));
        panel.countdownText = r.Text("OptionsCountdownDigit", panel.countdownRoot, "3", 1.9f, Vec3.zero, Rgba.white, OrderText);
        // Drawn like the score readout: white with the HUD's dark ink around it.
        panel.countdownText.outlineColor = new Rgba(0.16f, 0.12f, 0.22f, 0.85f);
        panel.countdownText.outlineWidth = 0.05f;
    }

    private static void BuildFocusRing(SceneRefs r)
    {
        var ring = r.Sprite("FocusRing", r.UiRoot, r.Art.Ui.FocusRing, Vec3.zero, OrderRing, FocusRingTint);
        r.Focus = r.MainCamera.Add(new MenuFocus { ring = ring });
    }
}
