using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Presentation;

namespace TwirlIsles.Game.Hud;

/// <summary>
/// Everything drawn in screen space: the score, bonus and gold readouts, the menus and their button
/// faces, the game-over panel with its objective banner, the flash, the super-jump overlay and the
/// tutorial prompt. It decides no game rule: other components hand it values and commands, and it
/// animates them over the following frames. Every animation is an integer state with a timer in 0..1
/// that the per-frame routine advances; any operation may restart one by resetting its state.
/// </summary>
/// <remarks>
/// A stage of rate k ends at the start of the first frame that finds its timer at 1 (it draws nothing in
/// that frame), so it lasts one frame longer than 1/k seconds. The sub-stages of the game-over sequence
/// and of the idle banner pulse advance right after drawing instead.
/// </remarks>
public sealed partial class HUD : Component
{
    private GameManager gm;
    private SoundManager sfx;

    public SceneNode title, mainMenu, characterMenu, goMenu, credits;
    private AnimController titleAnim, mainMenuAnim, characterMenuAnim, goMenuAnim, creditsAnim;
    private AnimController effectUI;
    private SpriteView tapSprite, tutTextSprite;
    private SceneNode tutorial;
    private AnimController tutorialAnim;
    /// <summary>The "BEST" caption above the high-score line; it only stands over a number.</summary>
    private SceneNode bestCaption;
    private TextLabel highscoreText;
    private SceneNode highscoreTextTr;
    private SceneNode flashObj, superObj;
    private SpriteView flash, super;
    private TextLabel scoreText, bonusText, goldText;
    private SceneNode scoreTextTr, bonusTextTr, goldTextTr;
    private SpriteView goldIcon, goGoldIcon;
    private SceneNode goldIconTr, goGoldIconTr;
    public TextLabel goalText, rewardText, objectiveText, goldReward;
    public SceneNode objectiveTextTr, goldRewardTr;

    /// <summary>Button faces by <see cref="ButtonSlot"/>; slots without a face in the scene stay null.</summary>
    public SpriteView[] button = new SpriteView[ButtonSlots.Count];

    /// <summary>Released and pressed button images by face image number.</summary>
    public SpriteImage[] buttonSprite = new SpriteImage[22], buttonDownSprite = new SpriteImage[22];

    /// <summary>The title's sprite views; slots 8 and 10 repeat the images of slots 4 and 7.</summary>
    public SpriteView[] titleSR = new SpriteView[11];

    /// <summary>Nine title images per environment, environment e at e × 9 to e × 9 + 8.</summary>
    public SpriteImage[] titleSprite = new SpriteImage[54];

    /// <summary>The super-jump overlay's image per environment.</summary>
    public SpriteImage[] superSprite = new SpriteImage[6];

    /// <summary>Each environment's accent colour.</summary>
    public Rgba[] highscoreColor = new Rgba[6];

    /// <summary>0 the objective box, 1 the reward box.</summary>
    public SpriteView[] whiteBG = new SpriteView[2];

    // Animation states. Every animation rests at Idle; the numbers are the order its stages play in.
    private const int Idle = 0;
    private const int BonusRise = 1, BonusFloatAway = 2;
    private const int ScorePop = 1;
    private const int GoldPop = 1, GoldFadeIn = 2;
    private const int PulseGrow = 1, PulseShrink = 2;
    private const int BannerObjectiveGrow = 0, BannerObjectiveShrink = 1, BannerRewardShrink = 2, BannerWait = 3;

    /// <summary>Values of <see cref="tutState"/>: at rest, fading in, fading out.</summary>
    public const int PromptAtRest = 0, PromptFadeIn = 1, PromptFadeOut = 2;

    private int bonusTextState, scoreTextState, goldTextState;
    private float bonusTextTimer, scoreTextTimer, goldTextTimer;
    private int gameOverState, gameOverSubState;
    private float gameOverTimer;
    private int scoreState;
    private float scoreTimer;
    private bool gameOverMotion;
    private int gomState;
    private float gomTimer;
    private int flashState, superState;
    private float flashTimer, superTimer;

    /// <summary><see cref="PromptAtRest"/> while the tutorial prompt is at rest; a tap only releases a tutorial pause then.</summary>
    public int tutState;
    private float tutStateTimer;

    /// <summary>True from a successful objective test until its gold has been credited.</summary>
    public bool obBeingTriggered;

    /// <summary>The best score already shown as a number.</summary>
    public int lastHighscore;

    private Vec3 goldRewardPos, goldIconPos;
    private Rgba highscoreTransparent = new(1, 1, 1, 0);
    private Rgba flashColor = new(1, 1, 1, 0.15f);
    private Rgba superColor = new(1, 1, 1, 0.15f);
    private Rgba oldSuperColor = new(1, 1, 1, 0.15f);

    private readonly Rgba transparent = new(1, 1, 1, 0);
    private readonly Rgba semiTransparent = new(1, 1, 1, 0.4f);
    private readonly Rgba semiOpaque = new(1, 1, 1, 0.8f);
    private readonly Rgba bgTransparent = new(1, 1, 1, 0.2f);
    private readonly Rgba bgOpaque = new(1, 1, 1, 0.6f);
    private readonly Vec3 scoreTextHideScale = new(1, 0.85f, 1);
    private readonly Vec3 objEndPos = new(7, 1.5f, 0);
    private readonly Vec3 goldRewardEndPos = new(2.1f, 4.4f, 0);
    private readonly Vec3 goldIconEndPos = new(2.3f, 4.425f, 0);

    /// <summary>Where the objective text rests on its box.</summary>
    private readonly Vec3 objRestPos = new(0, 1.5f, 0);

    /// <summary>Scaled frame time of the frame being drawn.</summary>
    private float dt;

    protected override void Awake()
    {
        gm = node.Require<GameManager>();
        sfx = Require("SFX").Require<SoundManager>();
        title = Require("TitleParent");
        titleAnim = title.Require<AnimController>();
        mainMenu = Require("MainMenu");
        mainMenuAnim = mainMenu.Require<AnimController>();
        characterMenu = Require("CharacterMenu");
        characterMenuAnim = characterMenu.Require<AnimController>();
        goMenu = Require("GameOverMenu");
        goMenuAnim = goMenu.Require<AnimController>();
        credits = Require("Credits");
        creditsAnim = credits.Require<AnimController>();
        effectUI = Require("EffectUI").Require<AnimController>();
        tapSprite = Require("Tap").Require<SpriteView>();
        tutTextSprite = Require("TutText").Require<SpriteView>();
        tutorial = Require("Tutorial");
        tutorialAnim = tutorial.Require<AnimController>();
        highscoreTextTr = Require("GOHighscore");
        highscoreText = highscoreTextTr.Require<TextLabel>();
        bestCaption = Require("GOBest");
        flashObj = Require("Flash");
        flash = flashObj.Require<SpriteView>();
        superObj = Require("SuperEffect");
        super = superObj.Require<SpriteView>();
        scoreTextTr = Require("Score");
        scoreText = scoreTextTr.Require<TextLabel>();
        bonusTextTr = Require("Bonus");
        bonusText = bonusTextTr.Require<TextLabel>();
        goldIconTr = Require("GoldIcon");
        goldIcon = goldIconTr.Require<SpriteView>();
        goldTextTr = Require("Gold");
        goldText = goldTextTr.Require<TextLabel>();
        goalText = Require("GOGoal").Require<TextLabel>();
        rewardText = Require("GOReward").Require<TextLabel>();
        objectiveTextTr = Require("GOObjective");
        objectiveText = objectiveTextTr.Require<TextLabel>();
        whiteBG[0] = Require("WhiteBG1").Require<SpriteView>();
        whiteBG[1] = Require("WhiteBG2").Require<SpriteView>();
        goldRewardTr = Require("GOGoldReward");
        goldReward = goldRewardTr.Require<TextLabel>();
        goGoldIconTr = Require("GOGoldIcon");
        goGoldIcon = goGoldIconTr.Require<SpriteView>();
        CheckSceneArrays();
        ResolveFades();
        ResolveEffectIds();
    }

    /// <summary>The arrays the scene supplies must have the counts the index rules read.</summary>
    private void CheckSceneArrays()
    {
        RequireCount(button, ButtonSlots.Count, nameof(button));
        RequireCount(buttonSprite, 22, nameof(buttonSprite));
        RequireCount(buttonDownSprite, 22, nameof(buttonDownSprite));
        RequireCount(titleSR, 11, nameof(titleSR));
        RequireCount(titleSprite, 54, nameof(titleSprite));
        RequireCount(superSprite, 6, nameof(superSprite));
        if (highscoreColor == null || highscoreColor.Length < 6)
            throw new SceneError("the HUD needs an accent colour in highscoreColor for each of the six environments");
        for (int i = 0; i < titleSR.Length; i++)
            if (titleSR[i] == null) throw new SceneError($"the HUD's title has no sprite view in slot {i}");
    }

    private static void RequireCount<T>(T[] array, int count, string name)
    {
        if (array == null || array.Length < count)
            throw new SceneError($"the HUD's {name} needs {count} entries");
    }

    protected override void Start()
    {
        NumberText.Show(scoreText, 0);
        scoreTextTr.localScale = Vec3.zero;
        goldText.color = transparent;
        goldIcon.color = transparent;
        mainMenu.SetActive(false);
        characterMenu.SetActive(false);
        credits.SetActive(false);
        flashObj.SetActive(false);
        superObj.SetActive(false);
        tutorial.SetActive(false);
        obBeingTriggered = false;
    }

    /// <summary>Nine independent animations, always in this order; a later block wins over an earlier one.</summary>
    protected override void Update()
    {
        dt = scene.Clock.DeltaTime;
        AnimateBonus();
        AnimateFinalScorePulse();
        AnimateScorePop();
        AnimateGold();
        AnimateGameOver();
        AnimateBannerPulse();
        AnimateFlash();
        AnimateSuper();
        AnimateTutorial();
    }

    /// <summary>
    /// The end test at the start of a frame: a stage whose timer is already at 1 is over, moves to
    /// <paramref name="next"/> with its timer at 0 and draws nothing this frame.
    /// </summary>
    private static bool StageOver(ref int state, ref float timer, int next)
    {
        if (timer < 1) return false;
        state = next;
        timer = 0;
        return true;
    }

    /// <summary>timer := min(timer + rate × frame time, 1); returns the smoothstep of the new timer, the stage's progress.</summary>
    private float Eased(ref float timer, float rate)
    {
        timer = Math.Min(timer + rate * dt, 1f);
        return Mathf.Smooth(timer);
    }

    /// <summary>timer := min(timer + rate × frame time, 1); returns the new timer, which is itself the progress.</summary>
    private float Linear(ref float timer, float rate)
    {
        timer = Math.Min(timer + rate * dt, 1f);
        return timer;
    }

    private static Vec3 Uniform(float from, float to, float at) => new(Mathf.Lerp(from, to, at));

    private Rgba EnvironmentAccent => highscoreColor[CurrentEnvironment];

    private int CurrentEnvironment => Math.Clamp(gm.environment.curEnvironment, 0, highscoreColor.Length - 1);
}
