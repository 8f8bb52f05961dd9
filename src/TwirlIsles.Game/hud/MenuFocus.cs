using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Game.Hud;

/// <summary>
/// The keyboard and gamepad focus on the screens between runs. Each screen has its buttons in a list whose
/// first entry has the focus when the screen comes in (start on the main menu, play again on the game-over
/// panel, back on the credits, OK in the character menu). The arrows and the d-pad move the focus to the
/// nearest button in their direction, as the buttons stand on the screen; confirm presses the focused
/// button through the run controller, exactly as a finger lifted over it would. A ring shows the focus
/// while the player uses keys or a pad; a touch hides it until the next key. The character menu reads its
/// own arrows (they browse the characters) and its own confirm; the ring stands on its OK button.
/// </summary>
public sealed class MenuFocus : Component
{
    /// <summary>The ring drawn around the focused button; the scene supplies it.</summary>
    public SpriteView ring;

    /// <summary>Button names of each screen, the button with the focus first.</summary>
    public static readonly string[] MainMenuButtons = { "MMStart", "MMCharacter", "MMLeaderboard", "MMAchievements", "MMSound", "MMInfo", "MMSettings" };
    public static readonly string[] GameOverButtons = { "GOStart", "GOAction", "GOLeaderboard", "GOAchievements", "GOTwitter", "GOFacebook" };
    public static readonly string[] CreditsButtons = { "CBack", "CMore", "CTwitter", "CFacebook", "CYoutube", "CTwitter2", "CFacebook2", "CYoutube2" };
    public static readonly string[] CharacterMenuButtons = { "CMOK" };

    /// <summary>The ring image fits a button this wide.</summary>
    private const float RingFitsWidth = 0.9f;
    private const float PulseRate = 5f;

    /// <summary>How much a unit aside counts against a button, against a unit ahead.</summary>
    private const float SideWeight = 2f;

    /// <summary>Only buttons within this much aside per unit ahead (about 63°) lie in a direction at all.</summary>
    private const float MaxSidePerAhead = 2f;

    private GameManager gm;
    private Controls controls;
    /// <summary>A screen's buttons and, beside each, the picture the ring is sized to.</summary>
    private sealed class Screen(SceneNode[] buttons, SpriteView[] faces)
    {
        public readonly SceneNode[] Buttons = buttons;
        public readonly SpriteView[] Faces = faces;
    }

    private Screen mainMenu, gameOver, credits, characterMenu;
    private SceneNode[] current;
    private SpriteView[] currentFaces;
    private int focus;
    private GameStage shownStage = (GameStage)int.MinValue;
    private bool usingKeys = true;
    private float pulse;

    public SceneNode Focused => current != null && focus < current.Length ? current[focus] : null;

    /// <summary>Whether the ring shows this frame.</summary>
    public bool RingShown => ring != null && ring.node.ActiveSelf && ring.color.a > 0;

    protected override void Awake()
    {
        if (ring == null) throw new SceneError("the menu focus needs its ring");
        gm = node.Require<GameManager>();
        controls = node.Require<Controls>();
        mainMenu = ScreenOf(MainMenuButtons);
        gameOver = ScreenOf(GameOverButtons);
        credits = ScreenOf(CreditsButtons);
        characterMenu = ScreenOf(CharacterMenuButtons);
    }

    private Screen ScreenOf(string[] names)
    {
        var buttons = new SceneNode[names.Length];
        for (int i = 0; i < names.Length; i++) buttons[i] = Require(names[i]);
        return new Screen(buttons, Faces(buttons));
    }

    /// <summary>The picture the ring is sized to: the button's own, or (the character menu's OK) its child's.</summary>
    private static SpriteView[] Faces(SceneNode[] buttons)
    {
        var faces = new SpriteView[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            faces[i] = buttons[i].Get<SpriteView>();
            var children = buttons[i].Children;
            for (int c = 0; faces[i] == null && c < children.Count; c++) faces[i] = children[c].Get<SpriteView>();
        }
        return faces;
    }

    protected override void Start() => ring.node.SetActive(false);

    protected override void Update()
    {
        var input = scene.Input;
        for (int i = 0; i < input.touchCount; i++)
            if (input.GetTouch(i).phase == TouchPhase.Began) usingKeys = false;
        if (input.AnyPress) usingKeys = true;

        var stage = gm.gameStage;
        if (stage != shownStage)
        {
            var screen = ScreenOn(stage);
            current = screen?.Buttons;
            currentFaces = screen?.Faces;
            shownStage = stage;
            focus = 0;
        }
        if (current != null && stage != GameStage.CharacterMenu && controls.KeysLive) HandleKeys(stage, input);
        PlaceRing();
    }

    private Screen ScreenOn(GameStage stage) => stage switch
    {
        GameStage.Menu => mainMenu,
        GameStage.GameOver => gameOver,
        GameStage.Credits => credits,
        GameStage.CharacterMenu => characterMenu,
        _ => null,
    };

    private void HandleKeys(GameStage stage, InputState input)
    {
        int dx = NavKeys.Horizontal(input), dy = NavKeys.Vertical(input);
        if (dx != 0 || dy != 0) Move(dx, dy);
        if (NavKeys.Confirm(input))
        {
            var target = Focused;
            if (target != null && target.ActiveInHierarchy) controls.PressByKey(target);
            return;
        }
        // The way back from the game-over panel is its home button; the credits read their own back key.
        if (stage == GameStage.GameOver && NavKeys.Back(input)) controls.PressByKey(gameOver.Buttons[1]);
    }

    /// <summary>Moves the focus to the nearest shown button in the direction (dx right, dy up); stays where it is if none.</summary>
    private void Move(int dx, int dy)
    {
        var from = Focused;
        if (from == null) return;
        var p = from.position;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < current.Length; i++)
        {
            var n = current[i];
            if (i == focus || !n.ActiveInHierarchy) continue;
            var q = n.position;
            float ahead = (q.x - p.x) * dx + (q.y - p.y) * dy;
            if (ahead <= 0.05f) continue;
            float aside = MathF.Abs((q.x - p.x) * dy - (q.y - p.y) * dx);
            if (aside > ahead * MaxSidePerAhead) continue;
            float score = ahead + SideWeight * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        if (best >= 0) focus = best;
    }

    private void PlaceRing()
    {
        var target = Focused;
        bool show = usingKeys && target != null && target.ActiveInHierarchy && controls.KeysLiveOn(gm.gameStage);
        float opacity = show ? target.HierarchyOpacity : 0;
        if (!(opacity > 0.01f))
        {
            if (ring.node.ActiveSelf) ring.node.SetActive(false);
            return;
        }
        if (!ring.node.ActiveSelf) ring.node.SetActive(true);
        pulse += PulseRate * scene.Clock.UnscaledDeltaTime;
        if (pulse > MathF.Tau) pulse -= MathF.Tau;
        var face = currentFaces[focus];
        float width = face != null ? face.DrawSize.x * face.node.lossyScale.x : RingFitsWidth;
        float k = width / RingFitsWidth * (1.02f + 0.03f * MathF.Sin(pulse));
        var at = target.position;
        ring.node.position = new Vec3(at.x, at.y, at.z - 0.01f);
        ring.node.localScale = new Vec3(k, k, 1);
        var c = ring.color;
        c.a = opacity * (0.8f + 0.2f * MathF.Sin(pulse));
        ring.color = c;
    }
}
