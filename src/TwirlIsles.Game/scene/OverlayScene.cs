using TwirlIsles.Engine;
using TwirlIsles.Game.Services;

namespace TwirlIsles.Game.Scenes;

/// <summary>
/// Full-screen cards drawn over everything by their own orthographic camera: the local profile's
/// leaderboards and achievements, the studio's advert card and the sign-in notice. One card and one
/// pool of rows serve every screen; the overlay fills and shows them when asked.
/// </summary>
public static class OverlayScene
{
    private static readonly Rgba Ink = new(0.16f, 0.2f, 0.28f);
    private static readonly Rgba SoftInk = new(0.42f, 0.46f, 0.53f);
    /// <summary>Rows lie on the card's cream like the options panel's rows: a warm sand pill.</summary>
    private static readonly Rgba StripeTint = new(0.96f, 0.88f, 0.75f, 0.75f);
    private static readonly Rgba TitleOutline = new(0.16f, 0.12f, 0.22f, 1f);

    /// <summary>The overlay places its notice node 0.75 below the top edge; its pill sits higher still.</summary>
    private const float NoticeScale = 0.85f, NoticeLift = 0.36f;

    public static void Build(SceneRefs r)
    {
        var art = OverlayArt.Get();

        // Far from the course, so nothing of the world is ever near its view; it draws only the overlay layer.
        var camNode = r.Node("OverlayCam", null, new Vec3(0, 500, 0));
        camNode.Layer = Layers.Overlay;
        var cam = camNode.Add(new CameraView
        {
            orthographic = true,
            orthographicSize = 4.75f,
            nearClip = 0.1f,
            farClip = 50f,
            cullingMask = Layers.OverlayCameraMask,
            depth = 2,
            clear = false,
        });

        var root = r.Node("OverlayRoot", camNode, new Vec3(0, 0, 10));
        var o = root.Add(new ServiceOverlay { overlayCam = cam, inkColor = Ink, softInkColor = SoftInk });
        r.Overlay = o;

        o.screen = r.Node("OverlayScreen", root);
        r.Sprite("OverlayBackdrop", o.screen, art.Blank, new Vec3(0, 0, 1), 0, new Rgba(0.04f, 0.06f, 0.1f, 0.72f), new Vec2(400, 400));
        o.card = r.Node("OverlayCard", o.screen);
        var card = o.card;
        // The game's own panel (the credits' and the options' caramel frame round a cream face), its
        // height fitted to what the card holds; the coloured band runs across the top of the face.
        o.cardBack = r.Sprite("OverlayCardBack", card, r.Art.Ui.PanelBack, Vec3.zero, 1, Rgba.white,
            ServiceOverlay.PanelSize(OverlayArt.CardSize.y));
        float top = OverlayArt.CardSize.y * 0.5f;
        o.band = r.Sprite("OverlayBand", card, art.Band, new Vec3(0, top - OverlayArt.BandSize.y * 0.5f, 0), 2, null,
            new Vec2(ServiceOverlay.FaceWidth, OverlayArt.BandSize.y));
        o.title = r.Text("OverlayTitle", card, "", 0.5f, new Vec3(0, top - 0.5f, 0), Rgba.white, 4);
        o.title.outlineColor = TitleOutline;
        o.title.outlineWidth = 0.1f;
        o.subtitle = r.Text("OverlaySubtitle", card, "", 0.24f, new Vec3(0, top - 1.0f, 0), Rgba.white, 4);
        o.subtitle.outlineColor = TitleOutline.WithAlpha(0.6f);
        o.subtitle.bold = false;
        o.subtitle.maxWidth = 4.6f;
        o.footer = r.Text("OverlayFooter", card, "Tap to close", 0.26f, new Vec3(0, -top + 0.55f, 0), SoftInk, 4);
        o.footer.bold = false;
        o.footer.maxWidth = ServiceOverlay.FaceWidth - 0.3f;
        for (int i = 0; i < o.header.Length; i++)
            o.header[i] = r.Text("OverlayHeader" + i, card, "", 0.32f, Vec3.zero, Ink, 4, TextAlign.Left);

        for (int i = 0; i < ServiceOverlay.RowCount; i++)
        {
            var row = r.Node("OverlayRow" + i, card);
            o.row[i] = row;
            o.rowStripe[i] = r.Sprite("OverlayRow" + i + "Stripe", row, art.RowStripe, Vec3.zero, 2, StripeTint, new Vec2(ServiceOverlay.RowWidth, 0.42f));
            o.rowIcon[i] = r.Sprite("OverlayRow" + i + "Medal", row, art.Medal, new Vec3(-1.95f, 0, 0), 3);
            o.rowRank[i] = r.Text("OverlayRow" + i + "Rank", row, "", 0.3f, Vec3.zero, SoftInk, 4, TextAlign.Left);
            o.rowName[i] = r.Text("OverlayRow" + i + "Name", row, "", 0.28f, Vec3.zero, Ink, 4, TextAlign.Left);
            o.rowName[i].maxWidth = 4.0f;
            o.rowNote[i] = r.Text("OverlayRow" + i + "Note", row, "", 0.21f, Vec3.zero, SoftInk, 4, TextAlign.Left);
            o.rowNote[i].maxWidth = 3.7f;
            o.rowNote[i].bold = false;
            o.rowValue[i] = r.Text("OverlayRow" + i + "Value", row, "", 0.28f, Vec3.zero, Ink, 4, TextAlign.Right);
        }

        o.advert = r.Node("OverlayAdvert", card, new Vec3(0, -0.4f, 0));
        var heads = r.Art.Characters;
        o.adArt = new SpriteImage[heads.Length];
        for (int i = 0; i < heads.Length; i++) o.adArt[i] = heads[i].Head;
        for (int i = 0; i < ServiceOverlay.PictureCount; i++)
        {
            var pic = r.Sprite("OverlayAdvertPicture" + i, o.advert, null, new Vec3((i - 1) * 1.5f, 1.45f + (i == 1 ? 0.2f : 0), 0), 3);
            pic.node.localScale = Vec3.one * (i == 1 ? 2.4f : 1.9f);
            o.adPicture[i] = pic;
        }
        o.adHeadline = r.Text("OverlayAdvertHeadline", o.advert, "", 0.55f, new Vec3(0, -0.3f, 0), Ink, 4);
        o.adBody = r.Text("OverlayAdvertBody", o.advert, "", 0.27f, new Vec3(0, -1.55f, 0), SoftInk, 4);
        o.adBody.bold = false;
        o.adBody.maxWidth = 4.6f;
        o.adHeadline.maxWidth = 4.6f;

        // The notice hugs the top edge, a little smaller than the cards' text, so that it never covers
        // the title that is rising into place while it shows.
        o.notice = r.Node("OverlayNotice", root);
        o.notice.localScale = new Vec3(NoticeScale);
        r.Sprite("OverlayNoticeBack", o.notice, art.Pill, new Vec3(0, NoticeLift, 0), 10, new Rgba(0.12f, 0.16f, 0.24f, 0.88f));
        o.noticeText = r.Text("OverlayNoticeText", o.notice, "", 0.26f, new Vec3(0, NoticeLift, -0.01f), Rgba.white, 11);
        o.noticeText.maxWidth = 4.4f;

        // The button that watches the run just ended, in the top-left corner of the game-over screen.
        o.watchButton = r.Node("OverlayWatch", root);
        o.watchButton.localScale = new Vec3(NoticeScale);
        var back = r.Sprite("OverlayWatchBack", o.watchButton, art.Pill, Vec3.zero, 10, new Rgba(0.12f, 0.16f, 0.24f, 0.8f));
        back.size = new Vec2(ServiceOverlay.WatchButtonWidth, ServiceOverlay.WatchButtonHeight);
        o.watchText = r.Text("OverlayWatchText", o.watchButton, ServiceOverlay.WatchButtonText, 0.24f, new Vec3(0, 0, -0.01f), Rgba.white, 11);
        o.watchButton.SetActive(false);
    }
}
