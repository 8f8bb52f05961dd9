using TwirlIsles.Engine;
using TwirlIsles.Game.Hud;

namespace TwirlIsles.Game.Scenes;

/// <summary>
/// The screen-space nodes under the UI root: the title, the main menu, the credits, the game-over panel
/// with its objective banner, the run's readouts, the flash, the super-jump overlay, the one-shot badges,
/// the tutorial prompt and the cover that fades out at start; and the HUD's image and colour tables.
/// </summary>
/// <remarks>
/// Laid out for a portrait 9:16 screen, where the UI camera shows about ±2.95 × ±5.25 units; everything
/// stays within ±2.6 in x, and a landscape window shows the same layout centred. Every screen fades
/// through its node's opacity with the clips "FI", "FO", "QFI" (and the title's "IN"), whose lengths
/// stay within the waits of the HUD's menu tasks.
/// </remarks>
public static class HudScene
{
    // Draw order of the screen layers, back to front.
    private const int OrderSuper = 5, OrderPanel = 8, OrderBox = 9, OrderButton = 10, OrderText = 12,
        OrderReadout = 30, OrderTitle = 40, OrderTutorial = 60, OrderBadge = 70, OrderFlash = 90, OrderCover = 1000;

    private const float LabelSize = 0.34f, CaptionSize = 0.3f;

    /// <summary>The streak reward's "+2" and the game-over "BEST" over the best score: big enough to catch the eye.</summary>
    public const float BonusSize = 0.9f, BestCaptionSize = 0.4f;

    /// <summary>Height of the guided run's hint panel on the UI root.</summary>
    private const float HintY = 2.45f;

    /// <summary>How far the high-score line and its "BEST" stand below where they first stood, clear of the gold.</summary>
    private const float HighscoreDrop = 0.35f;

    /// <summary>A badge's star, and the share of its width its word may take.</summary>
    private const float BadgeStar = 3.2f, BadgeWordShare = 0.68f;

    private const float BonusLaneDrop = -0.35f;

    private static readonly Rgba Ink = new(0.16f, 0.12f, 0.22f, 0.85f);
    private static readonly Rgba Clear = new(1, 1, 1, 0);
    private static readonly Rgba SoftWhite = new(1, 1, 1, 0.85f);

    /// <summary>
    /// Where a collected nugget's flight ends, in UI units. The nugget flies to (camera x + 2.45,
    /// camera y + 2.65) at depth 12 in front of the perspective camera; the UI camera shows the same
    /// screen scaled by its half-height over 12 × tan(fov / 2). On a 9:16 screen the run controller fits
    /// the UI camera to a half-height of 5.2528 and the field of view to 50.972°.
    /// </summary>
    public static Vec2 NuggetTarget
    {
        get
        {
            const float uiHalfHeight = 5.2528f, fieldOfView = 50.972f, depth = 12f;
            float scale = uiHalfHeight / (depth * MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad));
            return new Vec2(2.45f * scale, 2.65f * scale);
        }
    }

    /// <summary>The coin of the gold counter; its text stands 0.2 to the left and a little lower.</summary>
    private static Vec3 GoldIconPos => new(NuggetTarget.x, NuggetTarget.y, 0);

    /// <summary>Where the HUD flies the game-over reward's coin to, in the panel's frame.</summary>
    private static readonly Vec3 PanelGoldIconEnd = new(2.3f, 4.425f, 0);

    /// <summary>The game-over panel's origin, placed so that the reward lands on the gold counter.</summary>
    private static Vec3 PanelOrigin => GoldIconPos - PanelGoldIconEnd;

    public static void Build(SceneRefs r)
    {
        var hud = r.Hud;
        var ui = r.Art.Ui;
        hud.buttonSprite = ui.ButtonUp;
        hud.buttonDownSprite = ui.ButtonDown;
        FillThemeTables(r, hud);

        BuildTitle(r, hud);
        BuildMainMenu(r, hud);
        BuildCredits(r, hud);
        var cm = r.Node("CharacterMenu", r.UiRoot);
        cm.Opacity = 0;
        AddScreenFades(cm, 0.25f, 0.2f);
        BuildGameOver(r, hud);
        BuildReadouts(r);
        BuildEffects(r);
        BuildTutorial(r);
        BuildCover(r);
    }

    private static void FillThemeTables(SceneRefs r, HUD hud)
    {
        var themes = r.Art.Themes;
        hud.titleSprite = new SpriteImage[themes.Length * 9];
        hud.superSprite = new SpriteImage[themes.Length];
        hud.highscoreColor = new Rgba[themes.Length];
        for (int e = 0; e < themes.Length; e++)
        {
            for (int i = 0; i < 9; i++) hud.titleSprite[e * 9 + i] = themes[e].Title[i];
            hud.superSprite[e] = themes[e].Super;
            // The accent comes from the environments file; a colour it cannot give keeps the theme's own.
            hud.highscoreColor[e] = Rgba.FromHex(r.Content.Environments[e].accent, themes[e].Accent);
        }
    }

    // ---- title ---------------------------------------------------------------------------------

    /// <summary>The title image of each slot: T W I R L, the ornament, I S L E S.</summary>
    private static readonly int[] TitleImage = { 0, 1, 2, 3, 4, 5, 6, 7, 4, 8, 7 };

    /// <summary>Letters overlap by their padding so that the word reads as one piece.</summary>
    private const float LetterOverlap = 0.08f;

    private static void BuildTitle(SceneRefs r, HUD hud)
    {
        var title = r.Node("TitleParent", r.UiRoot, new Vec3(0, 3.35f, 0));
        title.Opacity = 0;
        var theme = r.Art.Themes[r.Content.StartEnvironment];
        var rest = new Vec3[11];
        LayOutWord(theme.Title, 0, 5, 0.52f, rest);
        LayOutWord(theme.Title, 6, 11, -0.5f, rest);
        // The ornament hangs off the end of the first word like a sticker.
        rest[5] = new Vec3(rest[4].x + 0.62f, 0.82f, 0);
        for (int k = 0; k < 11; k++)
            hud.titleSR[k] = r.Sprite("Title" + k, title, theme.Title[TitleImage[k]], rest[k], OrderTitle);

        var ac = title.Add(new AnimController());
        ac.AddState(HUD.FadeIn, new AnimClip(HUD.FadeIn, 0.3f, false, WithLetters(rest, Opacity(0, 1, 0.3f))), "Idle");
        ac.AddState(HUD.QuickFadeIn, new AnimClip(HUD.QuickFadeIn, 0.15f, false, WithLetters(rest, Opacity(0, 1, 0.15f))), "Idle");
        ac.AddState(HUD.FadeOut, new AnimClip(HUD.FadeOut, 0.2f, false, Opacity(1, 0, 0.2f)));

        // "IN": the letters pop up one after another, each with a little overshoot.
        const float stagger = 0.05f, pop = 0.32f, settle = 0.12f;
        var tracks = new List<AnimTrack> { Opacity(0, 1, 0.2f) };
        for (int k = 0; k < 11; k++)
        {
            float start = 0.1f + k * stagger;
            var p = rest[k];
            string letter = "Title" + k;
            tracks.Add(new AnimTrack(letter, AnimProperty.LocalScale,
                Keyframe.V3(0, Vec3.zero), Keyframe.V3(start, Vec3.zero, ease: true),
                Keyframe.V3(start + pop, new Vec3(1.18f), ease: true), Keyframe.V3(start + pop + settle, Vec3.one)));
            tracks.Add(new AnimTrack(letter, AnimProperty.LocalPosition,
                Keyframe.V3(0, p - new Vec3(0, 0.3f, 0)), Keyframe.V3(start, p - new Vec3(0, 0.3f, 0), ease: true),
                Keyframe.V3(start + pop, p + new Vec3(0, 0.06f, 0), ease: true), Keyframe.V3(start + pop + settle, p)));
        }
        float inLength = 0.1f + 10 * stagger + pop + settle;
        ac.AddState(HUD.TitleIn, new AnimClip(HUD.TitleIn, inLength, false, tracks.ToArray()), "Idle");

        // While the title rests a small wave runs through its letters every few seconds.
        tracks.Clear();
        const float wave = 3.2f;
        for (int k = 0; k < 11; k++)
        {
            float start = 0.6f + k * 0.07f;
            var p = rest[k];
            tracks.Add(new AnimTrack("Title" + k, AnimProperty.LocalPosition,
                Keyframe.V3(0, p), Keyframe.V3(start, p, ease: true),
                Keyframe.V3(start + 0.22f, p + new Vec3(0, 0.09f, 0), ease: true),
                Keyframe.V3(start + 0.44f, p), Keyframe.V3(wave, p)));
        }
        ac.AddState("Idle", new AnimClip("Idle", wave, true, tracks.ToArray()));
    }

    /// <summary>Places slots [from, to) side by side, centred, on one row.</summary>
    private static void LayOutWord(SpriteImage[] images, int from, int to, float y, Vec3[] rest)
    {
        float width = 0;
        for (int k = from; k < to; k++) width += images[TitleImage[k]].WorldSize.x - LetterOverlap;
        float x = -width * 0.5f;
        for (int k = from; k < to; k++)
        {
            float w = images[TitleImage[k]].WorldSize.x - LetterOverlap;
            rest[k] = new Vec3(x + w * 0.5f, y, 0);
            x += w;
        }
    }

    /// <summary>Adds tracks that hold every letter at rest, so that a fade-in also ends a pop or a wave mid-way.</summary>
    private static AnimTrack[] WithLetters(Vec3[] rest, AnimTrack fade)
    {
        var tracks = new AnimTrack[rest.Length * 2 + 1];
        tracks[0] = fade;
        for (int k = 0; k < rest.Length; k++)
        {
            tracks[2 * k + 1] = new AnimTrack("Title" + k, AnimProperty.LocalPosition, Keyframe.V3(0, rest[k]));
            tracks[2 * k + 2] = new AnimTrack("Title" + k, AnimProperty.LocalScale, Keyframe.V3(0, Vec3.one));
        }
        return tracks;
    }

    // ---- main menu and credits -----------------------------------------------------------------

    /// <summary>Puts a button's face in its slot of the HUD's faces.</summary>
    private static SpriteView Face(HUD hud, ButtonSlot slot, SpriteView face)
    {
        hud.button[(int)slot] = face;
        return face;
    }

    private static void BuildMainMenu(SceneRefs r, HUD hud)
    {
        var ui = r.Art.Ui;
        var menu = r.Node("MainMenu", r.UiRoot);
        menu.Opacity = 0;
        // On the main menu each button shows the image of its slot's number.
        Face(hud, ButtonSlot.Start, r.Button("MMStart", menu, ui.ButtonUp[(int)ButtonSlot.Start], new Vec3(0, -2.45f, 0), OrderButton));
        string[] row = { "MMCharacter", "MMLeaderboard", "MMAchievements", "MMSound", "MMInfo" };
        ButtonSlot[] slot = { ButtonSlot.Character, ButtonSlot.Leaderboard, ButtonSlot.Achievements, ButtonSlot.Sound, ButtonSlot.Info };
        for (int i = 0; i < row.Length; i++)
            Face(hud, slot[i], r.Button(row[i], menu, ui.ButtonUp[(int)slot[i]], new Vec3(-2.04f + 1.02f * i, -3.95f, 0), OrderButton));
        // The settings gear sits in the top corner, out of the way of the title and the play button.
        var gear = Face(hud, ButtonSlot.Settings, r.Button("MMSettings", menu, ui.ButtonUp[(int)ButtonSlot.Settings], new Vec3(2.35f, 4.7f, 0), OrderButton));
        gear.node.localScale = new Vec3(0.8f, 0.8f, 1);
        // On a wide window it moves out to the window's own corner.
        gear.node.Add(new EdgeAnchor());

        AddScreenFades(menu, 0.3f, 0.2f);
    }

    /// <summary>The studio's own words on the credits panel.</summary>
    private const string CreditsText =
        "MADE WITH LOVE BY\n" +
        "LITTLE LANTERN GAMES\n" +
        "EVERY PIXEL AND NOTE\n" +
        "HOMEGROWN ON OUR ISLE\n" +
        "THANK YOU FOR PLAYING!";

    private static void BuildCredits(SceneRefs r, HUD hud)
    {
        var ui = r.Art.Ui;
        var credits = r.Node("Credits", r.UiRoot);
        credits.Opacity = 0;
        // Tall enough that the words and both rows of links sit inside its rim, and opaque, so the course
        // does not show through the paper.
        r.Sprite("CPanel", credits, ui.PanelBack, new Vec3(0, -0.55f, 0), OrderPanel, Rgba.white, new Vec2(5.0f, 5.6f));
        var text = r.Text("CText", credits, CreditsText, 0.25f, new Vec3(0, 0.94f, 0), Ink, OrderText);
        text.lineSpacing = 1.12f;
        text.maxWidth = 4.5f;

        Caption(r, credits, "CStudio", "STUDIO", new Vec3(0, -0.2f, 0), Ink);
        Caption(r, credits, "CDeveloper", "DEVELOPER", new Vec3(0, -1.55f, 0), Ink);
        string[] names = { "CTwitter", "CFacebook", "CYoutube", "CTwitter2", "CFacebook2", "CYoutube2" };
        ButtonSlot[] slots = { ButtonSlot.Twitter, ButtonSlot.Facebook, ButtonSlot.Youtube, ButtonSlot.Twitter2, ButtonSlot.Facebook2, ButtonSlot.Youtube2 };
        int[] images = { 13, 14, 18, 13, 14, 18 };
        for (int i = 0; i < names.Length; i++)
        {
            var pos = new Vec3(-1.05f + (i % 3) * 1.05f, i < 3 ? -0.82f : -2.2f, 0);
            Face(hud, slots[i], r.Button(names[i], credits, ui.ButtonUp[images[i]], pos, OrderButton));
        }
        Face(hud, ButtonSlot.More, r.Button("CMore", credits, ui.ButtonUp[21], new Vec3(-0.6f, -3.95f, 0), OrderButton));
        Face(hud, ButtonSlot.CreditsBack, r.Button("CBack", credits, ui.ButtonUp[10], new Vec3(0.6f, -3.95f, 0), OrderButton));
        AddScreenFades(credits, 0.25f, 0.2f);
    }

    // ---- game-over panel -----------------------------------------------------------------------

    private static void BuildGameOver(SceneRefs r, HUD hud)
    {
        var ui = r.Art.Ui;
        var origin = PanelOrigin;
        var go = r.Node("GameOverMenu", r.UiRoot, origin);
        go.Opacity = 0;
        // Panel-frame positions of things laid out in screen terms.
        Vec3 At(float x, float y) => new Vec3(x, y, 0) - origin;

        r.Sprite("GOBack", go, RoundedBox("go-back", BackSize, 0.36f), new Vec3(0.02f, 0.95f, 0), OrderPanel, PanelShade);
        var bestCaption = Caption(r, go, "GOBest", "BEST", At(0, 2.45f - HighscoreDrop), Rgba.white, outline: true);
        bestCaption.fontSize = BestCaptionSize;
        bestCaption.outlineColor = Ink.WithAlpha(1);
        bestCaption.outlineWidth = 0.1f;

        var goal = r.Text("GOGoal", go, "NEXT GOAL", LabelSize, new Vec3(0, 2.42f, 0), Clear, OrderText);
        goal.outlineColor = Ink;
        hud.whiteBG[0] = r.Sprite("WhiteBG1", go, RoundedBox("objective-box", new Vec2(4.8f, 1.2f), 0.3f), new Vec3(0, 1.5f, 0), OrderBox, Clear);
        var objective = r.Text("GOObjective", go, "", LabelSize, new Vec3(0, 1.5f, 0), Clear, OrderText);
        objective.outlineColor = Ink;
        objective.lineSpacing = 1.15f;
        objective.maxWidth = 4.5f;

        var reward = r.Text("GOReward", go, "REWARD", CaptionSize, new Vec3(0, 0.42f, 0), Clear, OrderText);
        reward.outlineColor = Ink;
        hud.whiteBG[1] = r.Sprite("WhiteBG2", go, RoundedBox("reward-box", new Vec2(1.8f, 0.64f), 0.3f), new Vec3(0.1f, -0.4f, 0), OrderBox, Clear);
        var amount = r.Text("GOGoldReward", go, "", 0.42f, new Vec3(-0.05f, -0.4f, 0), Clear, OrderText + 1, TextAlign.Right);
        amount.outlineColor = Ink;
        var coin = r.Sprite("GOGoldIcon", go, ui.GoldIcon, new Vec3(0.15f, -0.375f, 0), OrderText + 1, Clear, CoinSize);
        coin.node.localScale = new Vec3(0.5f);

        Face(hud, ButtonSlot.BackToMenu, r.Button("GOAction", go, ui.ButtonUp[20], At(-0.9f, -3.45f), OrderButton));
        // Playing again is what most players want: the biggest button.
        var again = Face(hud, ButtonSlot.PlayAgain, r.Button("GOStart", go, ui.ButtonUp[(int)ButtonSlot.PlayAgain], At(0.8f, -3.42f), OrderButton));
        again.node.localScale = new Vec3(1.25f, 1.25f, 1);
        string[] row = { "GOLeaderboard", "GOAchievements", "GOTwitter", "GOFacebook" };
        ButtonSlot[] slots = { ButtonSlot.GoLeaderboard, ButtonSlot.GoAchievements, ButtonSlot.GoTwitter, ButtonSlot.GoFacebook };
        int[] images = { 5, 4, 13, 14 };
        for (int i = 0; i < row.Length; i++)
            Face(hud, slots[i], r.Button(row[i], go, ui.ButtonUp[images[i]], At(-1.62f + 1.08f * i, -4.62f), OrderButton));

        AddScreenFades(go, 0.25f, 0.4f);
    }

    /// <summary>The dark backing of the banner, from the goal caption down to the reward box.</summary>
    private static readonly Vec2 BackSize = new(5.2f, 3.55f);

    private static readonly Rgba PanelShade = new(0.09f, 0.11f, 0.26f, 0.92f);

    /// <summary>The coin's drawn size at scale 1; the HUD rests it at scale 0.5, just clear of the number 0.2 to its left.</summary>
    private static readonly Vec2 CoinSize = new(0.7f, 0.7f);

    // ---- readouts ------------------------------------------------------------------------------

    private static void BuildReadouts(SceneRefs r)
    {
        var ui = r.Art.Ui;
        var root = r.UiRoot;
        var score = r.Text("Score", root, "0", 1.2f, new Vec3(0, 3.9f, 0), Rgba.white, OrderReadout);
        score.outlineColor = Ink;
        score.outlineWidth = 0.05f;
        score.node.localScale = Vec3.zero;

        // The HUD pops the bonus at 2.8 and floats it up to 4.6 in its parent's frame; the lane lowers that
        // path a little, so that the popup starts clear below the score and ends inside it.
        var lane = r.Node("BonusLane", root, new Vec3(0, BonusLaneDrop, 0));
        var bonus = r.Text("Bonus", lane, "", BonusSize, new Vec3(0, 2.8f, 0), Clear, OrderReadout + 1);
        bonus.outlineColor = Ink.WithAlpha(1);
        bonus.outlineWidth = 0.1f;

        // The high-score line stands beside the score rather than on the panel, so that its reveal is
        // not hidden by the panel's own fade-in.
        // Low enough under the gold counter that "HIGHSCORE!" never runs into it.
        var best = r.Text("GOHighscore", root, "", 0.5f, new Vec3(0, 1.95f - HighscoreDrop, 0), Clear, OrderReadout);
        best.outlineColor = Ink;

        var icon = GoldIconPos;
        var coin = r.Sprite("GoldIcon", root, ui.GoldIcon, icon, OrderReadout, Clear, CoinSize);
        coin.node.localScale = new Vec3(0.5f);
        var gold = r.Text("Gold", root, "0", 0.42f, icon + new Vec3(-0.2f, -0.025f, 0), Clear, OrderReadout, TextAlign.Right);
        gold.outlineColor = Ink;
    }

    // ---- effects, tutorial and cover ------------------------------------------------------------

    private static void BuildEffects(SceneRefs r)
    {
        var ui = r.Art.Ui;
        var root = r.UiRoot;
        var super = r.Sprite("SuperEffect", root, r.Art.Themes[r.Content.StartEnvironment].Super, Vec3.zero, OrderSuper, Clear);
        super.node.Add(new ScreenCover());
        var flash = r.Sprite("Flash", root, ui.Flash, Vec3.zero, OrderFlash, Clear);
        flash.node.Add(new ScreenCover());

        var effect = r.Node("EffectUI", root, new Vec3(0, 0.6f, 0));
        Badge(r, effect, "EffectHS", "NEW\nHIGHSCORE!");
        Badge(r, effect, "EffectCU", "UNLOCKED!");
        var ac = effect.Add(new AnimController());
        ac.AddState(HUD.BadgesIdle, new AnimClip(HUD.BadgesIdle, 0.01f, false,
            Active("EffectHS", false), Active("EffectCU", false)), isDefault: true);
        // The high-score badge plays over the crash, so it is gone before the game-over panel fades in
        // behind it (the crash's slow motion stretches it on screen); the unlock badge has the screen to itself.
        ac.AddState(HUD.HighscoreEffect, BadgeClip(HUD.HighscoreEffect, "EffectHS", "EffectCU", 0.58f, 0.8f));
        ac.AddState(HUD.UnlockedEffect, BadgeClip(HUD.UnlockedEffect, "EffectCU", "EffectHS", 1.1f, 1.6f));
    }

    /// <summary>A big word on a burst of stars, hidden until its clip shows it.</summary>
    private static void Badge(SceneRefs r, SceneNode parent, string name, string word)
    {
        var badge = r.Node(name, parent);
        // An opaque star, the word held within its body so the star frames it.
        r.Sprite(name + "Star", badge, r.Art.Ui.Star, Vec3.zero, OrderBadge, new Rgba(1, 0.93f, 0.55f, 1f), new Vec2(BadgeStar, BadgeStar));
        var text = r.Text(name + "Text", badge, word, 0.62f, Vec3.zero, Rgba.white, OrderBadge + 1);
        text.outlineColor = Ink.WithAlpha(1);
        text.outlineWidth = 0.09f;
        text.maxWidth = BadgeStar * BadgeWordShare;
        badge.SetActive(false);
    }

    /// <summary>Pops the badge in with an overshoot, holds it until <paramref name="hold"/>, then lets it rise and fade.</summary>
    private static AnimClip BadgeClip(string trigger, string shown, string hidden, float hold, float length)
    {
        return new AnimClip(trigger, length, false,
            new AnimTrack(shown, AnimProperty.Active, new Keyframe(0, 1), new Keyframe(length, 0)),
            Active(hidden, false),
            new AnimTrack(shown, AnimProperty.LocalScale,
                Keyframe.V3(0, new Vec3(0.2f), ease: true), Keyframe.V3(0.22f, new Vec3(1.18f), ease: true),
                Keyframe.V3(0.36f, Vec3.one), Keyframe.V3(length, new Vec3(1.05f))),
            new AnimTrack(shown, AnimProperty.LocalPosition,
                Keyframe.V3(0, Vec3.zero), Keyframe.V3(hold, Vec3.zero, ease: true), Keyframe.V3(length, new Vec3(0, 0.5f, 0))),
            new AnimTrack(shown, AnimProperty.Opacity,
                new Keyframe(0, 0), new Keyframe(0.1f, 1), new Keyframe(hold, 1, ease: true), new Keyframe(length - 0.02f, 0)),
            new AnimTrack(shown + "/" + shown + "Star", AnimProperty.LocalEuler,
                Keyframe.V3(0, Vec3.zero), Keyframe.V3(length, new Vec3(0, 0, -40))));
    }

    /// <summary>The three hints of the guided run, in the order the run shows them.</summary>
    private static readonly string[] Hints =
    {
        "TAP TO SPIN!\nSPIN FAST, JUMP FAR",
        "TAP AGAIN AND AGAIN\nTO SPIN EVEN FASTER",
        "LAND FEET FIRST\nOR YOU'LL TUMBLE!",
    };

    private static readonly string[] TutorialClips = { "TutorialOne", "TutorialTwo", "TutorialThree" };

    private static void BuildTutorial(SceneRefs r)
    {
        var ui = r.Art.Ui;
        // The hints float in the sky over the course: clear of the tiles they talk about and of the
        // character, which freezes in mid-air below them.
        var tutorial = r.Node("Tutorial", r.UiRoot, new Vec3(0, HintY, 0));
        var panel = r.Sprite("TutText", tutorial, ui.HintPanel, Vec3.zero, OrderTutorial, Clear, new Vec2(4.9f, 1.35f));
        for (int i = 0; i < Hints.Length; i++)
        {
            var hint = r.Text("TutHint" + (i + 1), panel.node, Hints[i], 0.34f, Vec3.zero, Ink, OrderTutorial + 1);
            hint.lineSpacing = 1.15f;
            hint.node.Add(new TintFollower());
            hint.node.SetActive(false);
        }
        var handRest = new Vec3(1.85f, -0.8f, 0);
        r.Sprite("Tap", tutorial, ui.TapHand, handRest, OrderTutorial + 2, Clear, ui.TapHand.WorldSize * 1.5f);

        var ac = tutorial.Add(new AnimController());
        for (int i = 0; i < TutorialClips.Length; i++)
        {
            var tracks = new List<AnimTrack>();
            for (int h = 0; h < Hints.Length; h++) tracks.Add(Active("TutText/TutHint" + (h + 1), h == i));
            // The hand taps the screen once a second.
            tracks.Add(new AnimTrack("Tap", AnimProperty.LocalPosition,
                Keyframe.V3(0, handRest, ease: true), Keyframe.V3(0.45f, handRest, ease: true),
                Keyframe.V3(0.6f, handRest + new Vec3(-0.08f, -0.16f, 0), ease: true),
                Keyframe.V3(0.8f, handRest), Keyframe.V3(1f, handRest)));
            tracks.Add(new AnimTrack("Tap", AnimProperty.LocalScale,
                Keyframe.V3(0, Vec3.one), Keyframe.V3(0.45f, Vec3.one, ease: true),
                Keyframe.V3(0.6f, new Vec3(0.88f), ease: true), Keyframe.V3(0.8f, Vec3.one), Keyframe.V3(1f, Vec3.one)));
            ac.AddState(TutorialClips[i], new AnimClip(TutorialClips[i], 1f, true, tracks.ToArray()));
        }
    }

    private static void BuildCover(SceneRefs r)
    {
        var cover = r.Sprite("FadeOut", r.UiRoot, r.Art.Ui.Flash, Vec3.zero, OrderCover, Rgba.white);
        cover.node.Add(new ScreenCover());
    }

    // ---- helpers -------------------------------------------------------------------------------

    private static TextLabel Caption(SceneRefs r, SceneNode parent, string name, string text, Vec3 pos, Rgba color, bool outline = false)
    {
        var label = r.Text(name, parent, text, CaptionSize, pos, color, OrderText);
        if (outline) label.outlineColor = Ink;
        return label;
    }

    /// <summary>
    /// A screen's fades: "FI" rises into place as it fades in, "QFI" fades in quickly where it stands, "FO"
    /// sinks a little as it fades out. The screen node's own position is its resting place.
    /// </summary>
    private static AnimController AddScreenFades(SceneNode screen, float fadeIn, float fadeOut)
    {
        var rest = screen.localPosition;
        var low = rest - new Vec3(0, 0.3f, 0);
        var ac = screen.Add(new AnimController());
        ac.AddState(HUD.FadeIn, new AnimClip(HUD.FadeIn, fadeIn, false,
            Opacity(0, 1, fadeIn),
            new AnimTrack("", AnimProperty.LocalPosition, Keyframe.V3(0, low, ease: true), Keyframe.V3(fadeIn, rest))));
        ac.AddState(HUD.QuickFadeIn, new AnimClip(HUD.QuickFadeIn, 0.15f, false,
            Opacity(0, 1, 0.15f),
            new AnimTrack("", AnimProperty.LocalPosition, Keyframe.V3(0, rest))));
        ac.AddState(HUD.FadeOut, new AnimClip(HUD.FadeOut, fadeOut, false,
            Opacity(1, 0, fadeOut),
            new AnimTrack("", AnimProperty.LocalPosition, Keyframe.V3(0, rest, ease: true), Keyframe.V3(fadeOut, rest - new Vec3(0, 0.15f, 0)))));
        return ac;
    }

    /// <summary>
    /// A white rounded box drawn at its own size, so that its corners stay round whatever its shape; a
    /// brighter rim gives it an edge when it is tinted faint. The sprite view's colour tints it.
    /// </summary>
    private static SpriteImage RoundedBox(string name, Vec2 size, float radius)
    {
        const float ppu = 96f, rim = 2.5f, inside = 0.72f;
        int w = (int)MathF.Ceiling(size.x * ppu), h = (int)MathF.Ceiling(size.y * ppu);
        float hw = w * 0.5f, hh = h * 0.5f, r = radius * ppu;
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float dx = MathF.Abs(x + 0.5f - hw) - (hw - r), dy = MathF.Abs(y + 0.5f - hh) - (hh - r);
                float ox = MathF.Max(dx, 0), oy = MathF.Max(dy, 0);
                float distance = MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(dx, dy), 0) - r;
                float coverage = Mathf.Clamp01(0.5f - distance);
                float body = Mathf.Lerp(1, inside, Mathf.Clamp01(-distance - rim));
                int i = (y * w + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(coverage * body * 255 + 0.5f);
            }
        }
        return new SpriteImage(name, w, h, pixels, ppu);
    }

    private static AnimTrack Opacity(float from, float to, float seconds) =>
        new("", AnimProperty.Opacity, new Keyframe(0, from, ease: true), new Keyframe(seconds, to));

    private static AnimTrack Active(string path, bool on) => new(path, AnimProperty.Active, new Keyframe(0, on ? 1 : 0));
}
