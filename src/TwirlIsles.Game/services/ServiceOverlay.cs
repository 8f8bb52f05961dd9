using System.Globalization;
using TwirlIsles.Engine;

namespace TwirlIsles.Game.Services;

/// <summary>
/// The cards the local clients draw over the game: the profile's leaderboards and achievements, the
/// studio's advert, and a short notice when the profile signs in. While a card is open the session
/// hands it every touch and key (<see cref="OverlayInputRouter"/>); a tap or the back key closes it.
/// The game beneath keeps running on its own clock and never sees that input, so nothing in it changes
/// because a card was opened or closed. The cards animate on real time, so slow motion beneath does
/// not slow them.
/// </summary>
public sealed class ServiceOverlay : Component
{
    public const int BoardRows = LocalLeaderboard.Capacity;
    public const int RowCount = BoardRows * 2;
    public const int PictureCount = 3;

    /// <summary>Real seconds after a card opens in which a tap does not close it: that tap was meant for the game.</summary>
    public const float CloseGraceSeconds = 0.35f;

    private const float OpenSeconds = 0.18f;
    private const float NoticeSeconds = 2.5f;
    private const float NoticeFadeSeconds = 0.3f;

    /// <summary>Half of the visible height and width the card needs, with a margin, in overlay units.</summary>
    private const float HalfHeightNeeded = 4.75f, HalfWidthNeeded = 2.9f;

    /// <summary>Where each board's first row sits, so the boards stay put however full they are.</summary>
    private const float BoardStep = 0.42f, HeaderRise = 0.42f, BoardGap = 0.35f;

    /// <summary>The card's cream face is this wide; its rows a little narrower.</summary>
    public const float FaceWidth = 4.8f, RowWidth = 4.6f;

    /// <summary>Room under the band before the first row, and for the footer under the last.</summary>
    private const float ContentInset = 0.35f, FooterRoom = 0.75f, ShortestCard = 4.2f;

    /// <summary>The panel image's frame: its face is 212 of its 256 pixels across, its outer box 240 by 236.</summary>
    private const float PanelOuterX = 256f / 240f, PanelOuterY = 256f / 236f, PanelFaceX = 212f / 256f;

    /// <summary>The face's top edge as a share of the panel's outer half-height (104 of 118 pixels).</summary>
    private const float PanelFaceY = 104f / 118f;

    /// <summary>The header band stands inside the face, this far in from its sides and top.</summary>
    private const float BandInset = 0.14f;
    private const float TitleSize = 0.5f, LongTitleSize = 0.4f;
    private const float AchievementTop = 1.62f, AchievementStep = 1.03f, AchievementRow = 0.92f;

    public CameraView overlayCam;
    public SceneNode screen, card;
    public SpriteView band, cardBack;
    public TextLabel title, subtitle, footer;
    public TextLabel[] header = new TextLabel[2];
    public SceneNode[] row = new SceneNode[RowCount];
    public SpriteView[] rowStripe = new SpriteView[RowCount], rowIcon = new SpriteView[RowCount];
    public TextLabel[] rowRank = new TextLabel[RowCount], rowName = new TextLabel[RowCount],
        rowNote = new TextLabel[RowCount], rowValue = new TextLabel[RowCount];
    public SceneNode advert;
    public SpriteView[] adPicture = new SpriteView[PictureCount];
    public TextLabel adHeadline, adBody;

    /// <summary>The islanders an advert can picture (the characters' heads).</summary>
    public SpriteImage[] adArt = Array.Empty<SpriteImage>();

    public SceneNode notice;
    public TextLabel noticeText;

    /// <summary>The "watch this run" button of the game-over screen (the session shows and presses it).</summary>
    public SceneNode watchButton;
    public TextLabel watchText;
    public const string WatchButtonText = "Watch this run (W)";
    public const float WatchButtonWidth = 2.3f, WatchButtonHeight = 0.5f;

    public Rgba boardsColor = new(0.16f, 0.6f, 0.68f);
    public Rgba achievementsColor = new(0.46f, 0.37f, 0.74f);
    public Rgba advertColor = new(0.95f, 0.48f, 0.36f);
    public Rgba earnedColor = new(1f, 0.78f, 0.2f);
    public Rgba lockedColor = new(0.55f, 0.58f, 0.62f, 0.45f);
    public Rgba inkColor = new(0.16f, 0.2f, 0.28f);
    public Rgba softInkColor = new(0.42f, 0.46f, 0.53f);

    private ServiceScreen showing;
    private double openedAt;
    private float openTimer = 1, noticeTimer;
    private int nextPitch;

    public ServiceScreen Showing => showing;
    public bool IsOpen => showing != ServiceScreen.None;

    protected override void Awake()
    {
        if (overlayCam == null || screen == null || card == null || notice == null || advert == null)
            throw new SceneError("the overlay needs its camera, card, advert and notice nodes");
        if (scene.GameServices is LocalGameServices services) services.Screens = this;
        if (scene.Ads is LocalAdClient ads) ads.Attach(scene.Clock, this);
        screen.SetActive(false);
        notice.SetActive(false);
    }

    /// <summary>Shows or hides the game-over screen's watch button.</summary>
    public void SetWatchButton(bool show)
    {
        if (watchButton == null || watchButton.ActiveSelf == show) return;
        watchButton.SetActive(show);
        if (show) FitCamera();
    }

    /// <summary>Whether a screen point (pixels, top-left origin) falls on the watch button while it shows.</summary>
    public bool WatchButtonHit(Vec2 screen)
    {
        if (watchButton == null || !watchButton.ActiveInHierarchy) return false;
        var c = overlayCam.WorldToScreenPoint(watchButton.position);
        float pixelsPerUnit = scene.Screen.height / (2 * overlayCam.orthographicSize) * watchButton.localScale.x;
        return MathF.Abs(screen.x - c.x) <= WatchButtonWidth * 0.5f * pixelsPerUnit
            && MathF.Abs(screen.y - c.y) <= WatchButtonHeight * 0.5f * pixelsPerUnit;
    }

    protected override void Update()
    {
        if (watchButton != null && watchButton.ActiveSelf) FitCamera();
        if (showing == ServiceScreen.None && noticeTimer <= 0) return;
        // Boards the server sent after the card opened replace what it shows.
        if (showing == ServiceScreen.Leaderboards && Online != null && Online.Reachable && Online.Boards != null && Online.Boards != shownBoards)
        {
            var (at, opening) = (openedAt, openTimer);
            ShowGlobal(Online.Boards);
            (openedAt, openTimer) = (at, opening);
            ApplyOpening();
        }
        FitCamera();
        float dt = scene.Clock.UnscaledDeltaTime;
        if (showing != ServiceScreen.None && openTimer < 1)
        {
            openTimer = Math.Min(openTimer + dt / OpenSeconds, 1f);
            ApplyOpening();
        }
        if (noticeTimer > 0)
        {
            noticeTimer -= dt;
            float shown = NoticeSeconds - noticeTimer;
            notice.Opacity = Math.Clamp(Math.Min(shown, noticeTimer) / NoticeFadeSeconds, 0f, 1f);
            if (noticeTimer <= 0) notice.SetActive(false);
        }
    }

    /// <summary>The leaderboard server's client when the game is online; null keeps the boards local.</summary>
    public LeaderboardClient Online;

    /// <summary>Whether the card shows the server's boards (false: the local ones).</summary>
    public bool ShowingGlobal => shownBoards != null;

    private LocalGameServices boardsProfile;
    private IReadOnlyList<GlobalBoard> shownBoards;

    /// <summary>
    /// Opens the leaderboards: everyone's from the server when the game is online and the server has
    /// answered, with the player's own rank; the profile's own on this computer otherwise.
    /// </summary>
    public void ShowLeaderboards(LocalGameServices profile)
    {
        boardsProfile = profile;
        shownBoards = null;
        var online = Online?.Reachable == true ? Online.Boards : null;
        if (online != null) ShowGlobal(online);
        else
        {
            string where = Online != null ? " on this computer (server not reached)" : " on this computer";
            Open(ServiceScreen.Leaderboards, boardsColor, "Leaderboards", profile.ProfileName + where);
            // The card is as tall as the two boards need, so a board of one or two entries is not a card of blank.
            float content = BoardHeight(profile.Scores.Count) + BoardGap + BoardHeight(profile.Streaks.Count);
            float y = FitCard(content) - HeaderRise;
            y = FillBoard(0, "Best scores", profile.Scores, "No scores yet. Play a run!", y) - BoardGap;
            FillBoard(1, "Longest streaks", profile.Streaks, "No streaks yet. Chain super jumps!", y);
        }
        footer.text = WatchFooter;
        // Fresh boards come in the background; the card takes them as they arrive.
        Online?.Refresh();
    }

    /// <summary>The card's footer: how to close it, and how to watch the kept runs.</summary>
    public const string WatchFooter = "Tap to close  ·  W: watch your last run  ·  B: your best";

    private void ShowGlobal(IReadOnlyList<GlobalBoard> boards)
    {
        shownBoards = boards;
        var score = Find(boards, "score", "all");
        var streak = Find(boards, "streak", "all");
        var week = Find(boards, "score", "week");
        string you = score?.PlayerRank > 0 ? "You: #" + score.PlayerRank.ToString(CultureInfo.InvariantCulture) + " all time" : "You: no verified run yet";
        if (week?.PlayerRank > 0) you += ", #" + week.PlayerRank.ToString(CultureInfo.InvariantCulture) + " this week";
        Open(ServiceScreen.Leaderboards, boardsColor, "Leaderboards", you);
        float content = BoardHeight(Shown(score)) + BoardGap + BoardHeight(Shown(streak));
        float y = FitCard(content) - HeaderRise;
        y = FillGlobal(0, "Best scores, everyone", score, "No verified scores yet.", y) - BoardGap;
        FillGlobal(1, "Longest streaks, everyone", streak, "No verified streaks yet.", y);
        footer.text = WatchFooter;
    }

    private static GlobalBoard Find(IReadOnlyList<GlobalBoard> boards, string board, string period)
    {
        foreach (var b in boards)
            if (b.Board == board && b.Period == period) return b;
        return null;
    }

    private static int Shown(GlobalBoard entries) => entries == null ? 0 : Math.Min(entries.Top.Count, BoardRows);

    /// <summary>Opens the profile's five achievements.</summary>
    public void ShowAchievements(LocalGameServices profile)
    {
        var a = profile.Achievements;
        Open(ServiceScreen.Achievements, achievementsColor, "Achievements",
            a.EarnedCount + " of " + LocalAchievements.Count + " earned");
        header[0].node.SetActive(false);
        header[1].node.SetActive(false);
        for (int i = 0; i < RowCount; i++)
        {
            if (i >= LocalAchievements.Count) { row[i].SetActive(false); continue; }
            int index = i + 1;
            bool earned = a.IsEarned(index);
            row[i].SetActive(true);
            row[i].localPosition = new Vec3(0, AchievementTop - i * AchievementStep, 0);
            rowStripe[i].node.SetActive(true);
            rowStripe[i].size = new Vec2(RowWidth, AchievementRow);
            rowIcon[i].node.SetActive(true);
            rowIcon[i].color = earned ? earnedColor : lockedColor;
            rowRank[i].node.SetActive(false);
            Place(rowName[i], LocalAchievements.Names[index - 1], -1.6f, 0.17f, earned ? inkColor : softInkColor);
            Place(rowNote[i], LocalAchievements.Descriptions[index - 1], -1.6f, -0.2f, softInkColor);
            Place(rowValue[i], earned ? DayText(a.EarnedOn(index), "Earned") : "Locked", 2.15f, 0.17f,
                earned ? inkColor : softInkColor);
        }
    }

    /// <summary>Opens the next of the studio's adverts.</summary>
    public void ShowAdvert()
    {
        var pitch = AdvertPitch.All[nextPitch];
        nextPitch = (nextPitch + 1) % AdvertPitch.All.Length;
        Open(ServiceScreen.Advert, advertColor, "More from the studio", "Advert");
        title.fontSize = LongTitleSize;
        header[0].node.SetActive(false);
        header[1].node.SetActive(false);
        for (int i = 0; i < RowCount; i++) row[i].SetActive(false);
        advert.SetActive(true);
        adHeadline.text = pitch.Headline;
        adBody.text = pitch.Body;
        SetPicture(0, pitch.Picture0);
        SetPicture(1, pitch.Picture1);
        SetPicture(2, pitch.Picture2);
    }

    /// <summary>A short notice that does not stop play: the profile has signed in.</summary>
    public void ShowSignedIn(string profileName) => ShowNotice("Signed in as " + profileName);

    /// <summary>A short line over the game that goes by itself (a replay that cannot be watched, say).</summary>
    public void ShowNotice(string text)
    {
        noticeText.text = text;
        noticeTimer = NoticeSeconds;
        notice.Opacity = 0;
        notice.SetActive(true);
        FitCamera();
    }

    /// <summary>A tap that began and ended while the card was open: it closes the card once the grace has passed.</summary>
    public void Tap()
    {
        if (IsOpen && scene.Clock.UnscaledTime - openedAt >= CloseGraceSeconds) Close();
    }

    public void Close()
    {
        showing = ServiceScreen.None;
        screen.SetActive(false);
    }

    private void Open(ServiceScreen which, Rgba bandColor, string titleText, string subtitleText)
    {
        showing = which;
        openedAt = scene.Clock.UnscaledTime;
        openTimer = 0;
        screen.SetActive(true);
        advert.SetActive(false);
        band.color = bandColor;
        title.text = titleText;
        title.fontSize = TitleSize;
        subtitle.text = subtitleText;
        footer.text = "Tap to close";
        FitCard(OverlayArt.CardSize.y);
        FitCamera();
        ApplyOpening();
    }

    private static float BoardHeight(int entries) => HeaderRise + Math.Max(1, entries) * BoardStep;

    /// <summary>
    /// Sizes the card for <paramref name="content"/> units of rows (as tall as the screen allows at most),
    /// puts its band, title, subtitle and footer at its edges, and returns the y of the content's top.
    /// </summary>
    private float FitCard(float content)
    {
        float face = BandInset + OverlayArt.BandSize.y + ContentInset + content + FooterRoom;
        float height = Math.Clamp(face / PanelFaceY, ShortestCard, OverlayArt.CardSize.y);
        cardBack.size = PanelSize(height);
        float top = height * 0.5f * PanelFaceY - BandInset;
        band.size = new Vec2(FaceWidth - 2 * BandInset, OverlayArt.BandSize.y);
        band.node.localPosition = new Vec3(0, top - OverlayArt.BandSize.y * 0.5f, 0);
        title.node.localPosition = new Vec3(0, top - 0.5f, 0);
        subtitle.node.localPosition = new Vec3(0, top - 1.0f, 0);
        footer.node.localPosition = new Vec3(0, -top + 0.4f, 0);
        return top - OverlayArt.BandSize.y - ContentInset;
    }

    /// <summary>The panel image's size for a card whose face (with its frame) is <paramref name="height"/> tall.</summary>
    public static Vec2 PanelSize(float height) => new(FaceWidth / PanelFaceX, height * PanelOuterY);

    /// <summary>One row of a board as the card shows it: rank, name (or day), value, and whether it is the leader.</summary>
    private readonly record struct BoardLine(string Rank, string Name, string Value, bool First, bool NameInInk);

    /// <summary>This computer's board: the rank, the day of the run and the value.</summary>
    private float FillBoard(int board, string heading, LocalLeaderboard entries, string emptyText, float y) =>
        FillRows(board, heading, entries.Count, k => new BoardLine((k + 1).ToString(CultureInfo.InvariantCulture),
            DayText(entries[k].Date, ""), entries[k].Value.ToString(CultureInfo.InvariantCulture), k == 0, false), emptyText, y);

    /// <summary>A board of the server's: the rank, the player's name and the value.</summary>
    private float FillGlobal(int board, string heading, GlobalBoard entries, string emptyText, float y) =>
        FillRows(board, heading, Shown(entries), k =>
        {
            var e = entries.Top[k];
            return new BoardLine(e.Rank.ToString(CultureInfo.InvariantCulture), e.Name, e.Value.ToString(CultureInfo.InvariantCulture), e.Rank == 1, true);
        }, emptyText, y);

    /// <summary>Fills a board's heading and rows from <paramref name="y"/> down; returns the y under its last row.</summary>
    private float FillRows(int board, string heading, int count, Func<int, BoardLine> line, string emptyText, float y)
    {
        header[board].node.SetActive(true);
        header[board].text = heading;
        header[board].node.localPosition = new Vec3(-2.15f, y + HeaderRise, 0);
        count = Math.Min(count, BoardRows);
        for (int k = 0; k < BoardRows; k++)
        {
            int i = board * BoardRows + k;
            bool used = k < count || (k == 0 && count == 0);
            row[i].SetActive(used);
            if (!used) continue;
            row[i].localPosition = new Vec3(0, y, 0);
            y -= BoardStep;
            rowStripe[i].node.SetActive(k % 2 == 0);
            rowStripe[i].size = new Vec2(RowWidth, 0.42f);
            rowIcon[i].node.SetActive(false);
            rowNote[i].node.SetActive(false);
            if (count == 0)
            {
                rowRank[i].node.SetActive(false);
                rowValue[i].node.SetActive(false);
                Place(rowName[i], emptyText, -2.05f, 0, softInkColor);
                continue;
            }
            var l = line(k);
            Place(rowRank[i], l.Rank, -2.05f, 0, l.First ? earnedColor : softInkColor);
            Place(rowName[i], l.Name, -1.5f, 0, l.NameInInk ? inkColor : softInkColor);
            Place(rowValue[i], l.Value, 2.1f, 0, inkColor);
        }
        return y;
    }

    private static void Place(TextLabel label, string text, float x, float y, Rgba color)
    {
        label.node.SetActive(true);
        label.node.localPosition = new Vec3(x, y, 0);
        label.text = text;
        label.color = color;
    }

    private static string DayText(DateOnly? day, string unknown) =>
        day is DateOnly d ? d.ToString("d MMM yyyy", CultureInfo.InvariantCulture) : unknown;

    private void SetPicture(int slot, int character)
    {
        var view = adPicture[slot];
        view.node.SetActive(adArt.Length > 0);
        if (adArt.Length > 0) view.sprite = adArt[character % adArt.Length];
    }

    private void ApplyOpening()
    {
        float s = Mathf.Smooth(openTimer);
        screen.Opacity = s;
        card.localScale = Vec3.one * (0.94f + 0.06f * s);
    }

    /// <summary>Sizes the overlay camera so the whole card fits any window shape.</summary>
    private void FitCamera()
    {
        float size = Math.Max(HalfHeightNeeded, HalfWidthNeeded / scene.Screen.Aspect);
        overlayCam.orthographicSize = size;
        notice.localPosition = new Vec3(0, size - 0.75f, -1);
        if (watchButton != null)
        {
            float halfWidth = size * scene.Screen.Aspect;
            watchButton.localPosition = new Vec3(-halfWidth + 0.2f + WatchButtonWidth * watchButton.localScale.x * 0.5f, size - 1.55f, -1);
        }
    }
}
