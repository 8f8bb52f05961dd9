using TwirlIsles.Engine;
using TwirlIsles.Game.Course;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Hud;
using TwirlIsles.Game.Presentation;

namespace TwirlIsles.Game.Run;

/// <summary>
/// The run controller: turns touches into menu actions and spins, moves the character through its
/// jumps, plays the crash and respawn sequences, moves the camera and paces the guided first run.
/// It drives <c>gameStage</c> of the hub (<see cref="GameStage"/>). The mechanics live in the other parts of this class.
/// </summary>
public sealed partial class Controls : Component
{
    public LayerSet environmentMask;
    public LayerSet uiMask;

    private GameManager gm;
    private SoundManager sfx;
    private AnimController anim;
    private SceneNode cam;
    private CameraView camView;
    private CameraView uiCam;
    private SceneNode uiCamTr;
    private SceneNode goldIcon;

    public int score;
    public int bonusScore;
    private int potentialScore;
    public bool freezeBtns;

    private SceneNode mmStart, mmCharacter, mmInfo, mmSound, mmAchievements, mmLeaderboard, mmSettings;
    private Hud.OptionsPanel options;
    private SceneNode goStart, goAction, goAchievements, goLeaderboards, goTwitter, goFacebook;
    private SceneNode cBack, cTwitter, cFacebook, cYoutube, cFacebook2, cTwitter2, cYoutube2, cMore;

    private SceneNode btnDown;
    private ButtonCode btnDownInt = ButtonCode.None;
    public bool spinning;
    private float spinTimer = -1;
    private int doubleJumps;

    private bool camPosZAdj;
    private float camPosZTimer, camPosZStart, camPosZEnd, camPosYStart, camPosYEnd, camPosZSpeed;
    private Vec3 camPosDeath;
    public Vec3 camPos = new(0, 2.75f, -12);
    private bool adjustingCam;
    private float adjustingCamTimer;

    private AnimController action;
    private AnimController effects;
    private SceneNode player;
    private ParticleEmitter trail, superTrail;
    private SceneNode leftHand, rightHand, leftFoot, rightFoot;

    private float rotationTimer;
    private float moveTimer;
    private float timeSinceJump;
    private int deathState;
    private float deathTimer;
    private int transitionState;
    private float transitionTimer;
    private Vec3 playerPos = new(0, 1.25f, 0);
    private Vec3 playerStartPos, playerEndPos;
    private Vec3 rotation;
    private Vec3 velocity;
    public float curRotSpeed;
    private float maxRotSpeed = 1.9f;
    private float minRotSpeed = 0.28f;
    private float acceleration = 1.7f;
    private float deceleration = 1.2f;
    private float gravity = 10f;
    private float multiplier = 1.25f;
    private float slomo = 1f;
    private float baseMultiplier = 1.275f;
    private float rotationTolerance;
    private Vec3 camStartPos = new(0, 13.5f, -12);
    private Vec3 playerSkyPos = new(0, 17, 0);
    private Vec3 playerTreePos = new(0, 2.25f, 0);
    private bool respawnWhenReady, backWhenReady;
    private RaycastHit2D hit;
    private Ray ray;
    private Vec3 pos;
    private float t;
    private int fingerID;
    public bool tutorial;
    public int tutorialStage;
    private bool tutorialPaused;
    private float tutorialTimer;

    public SpriteView playerHead, playerEyes;
    public SpriteView[] playerCheek = new SpriteView[2], playerHand = new SpriteView[2], playerFoot = new SpriteView[2];
    public SpriteImage[] charHead = Array.Empty<SpriteImage>(), charEyes = Array.Empty<SpriteImage>(),
        charCheek = Array.Empty<SpriteImage>(), charHand = Array.Empty<SpriteImage>(), charFoot = Array.Empty<SpriteImage>();

    private int curConsecutiveDoubleJumps;
    public int consecutiveDoubleJumps;
    public bool newHighscore;
    public bool startTreeExists = true;
    public SceneNode startTree;
    private ClipPlayer startTreeAnim;
    private ParticleEmitter snoreZs;
    private bool waterJump;

    protected override void Awake()
    {
        gm = node.Require<GameManager>();
        cam = node;
        camView = node.Require<CameraView>();
        sfx = Require("SFX").Require<SoundManager>();
        anim = Require("Player").Require<AnimController>();
        uiCamTr = Require("UICam");
        uiCam = uiCamTr.Require<CameraView>();
        goldIcon = Require("GoldIcon");
        mmStart = Require("MMStart"); mmCharacter = Require("MMCharacter"); mmInfo = Require("MMInfo");
        mmSound = Require("MMSound"); mmAchievements = Require("MMAchievements"); mmLeaderboard = Require("MMLeaderboard");
        mmSettings = Require("MMSettings");
        options = scene.FindComponent<Hud.OptionsPanel>();
        goStart = Require("GOStart"); goAction = Require("GOAction"); goAchievements = Require("GOAchievements");
        goLeaderboards = Require("GOLeaderboard"); goTwitter = Require("GOTwitter"); goFacebook = Require("GOFacebook");
        cBack = Require("CBack"); cTwitter = Require("CTwitter"); cFacebook = Require("CFacebook"); cYoutube = Require("CYoutube");
        cFacebook2 = Require("CFacebook2"); cTwitter2 = Require("CTwitter2"); cYoutube2 = Require("CYoutube2"); cMore = Require("CMore");
        action = Require("Action").Require<AnimController>();
        effects = Require("Effects").Require<AnimController>();
        startTree = Require("StartEnv");
        startTreeAnim = startTree.Require<ClipPlayer>();
        player = Require("Player");
        trail = Require("Trail").Require<ParticleEmitter>();
        superTrail = Require("SuperTrail").Require<ParticleEmitter>();
        leftHand = Require("LeftHand"); rightHand = Require("RightHand");
        leftFoot = Require("LeftFoot"); rightFoot = Require("RightFoot");
        snoreZs = Require("SnoreZs").Require<ParticleEmitter>();
        ResolveAnimationIds();
        if (platform.Length == 0 || obstacle.Length != platform.Length)
            throw new SceneError("the run needs the ring of tiles and an obstacle code per tile");
        if (charHead.Length == 0) throw new SceneError("the run needs the per-character images");
    }

    protected override void Start()
    {
        FitCamerasToScreen();

        if (gm.highscore <= 0 && gm.gold == 0 && gm.goldNugget.Length >= 2)
        {
            gm.goldNugget[0].PlaceGold(12, platform[12].topPlatform, 1.5f);
            platform[12].hasGold = 0;
            gm.goldNugget[1].PlaceGold(13, platform[13].topPlatform, 1.5f);
            platform[13].hasGold = 1;
        }

        curConsecutiveDoubleJumps = 0;
        consecutiveDoubleJumps = 0;
        newHighscore = false;
        trail.Stop(); trail.Clear();
        superTrail.Stop(); superTrail.Clear();
        playerPos = player.position;
        fingerID = -1;
        slomo = 1;
        startTreeAnim.SetSpeed("Idle", 0.5f);
        startTreeAnim.SetSpeed("Break", 0.8f);
        PlaceFirstVegetation();
        freezeBtns = true;
    }

    /// <summary>Half the UI's visible width on the tallest screen shape the fit was made for (6.3 / 2.1).</summary>
    private const float UiHalfWidthAtTallest = 3.0f;

    /// <summary>The scene's own camera sizes and pitch, kept for landscape screens.</summary>
    private float sceneUiSize = float.NaN, sceneFov = float.NaN, scenePitch;
    private int fittedWidth, fittedHeight;

    /// <summary>Fits the UI camera's size and the main camera's field of view to the screen's shape.</summary>
    public void FitCamerasToScreen()
    {
        if (float.IsNaN(sceneUiSize))
        {
            sceneUiSize = uiCam.orthographicSize;
            sceneFov = camView.fieldOfView;
            scenePitch = cam.localEulerAngles.x;
        }
        fittedWidth = scene.Screen.width;
        fittedHeight = scene.Screen.height;
        float r = scene.Screen.height / (float)scene.Screen.width;
        if (r > 1)
        {
            float a = Mathf.Clamp(r, 1.7f, 2.1f) - 2.1f;
            uiCam.orthographicSize = 6.3f + a * 3.2500017f;
            // Taller than 2.1 (a desktop window can be any shape): the screens keep their width instead
            // of losing the outer buttons past the sides.
            if (r > 2.1f) uiCam.orthographicSize = UiHalfWidthAtTallest * r;
            camView.fieldOfView = 55f + a * 12.500005f;
            courseShiftX = coursePitch = 0;
            camView.lensShift = Vec2.zero;
            cam.localEulerAngles = new Vec3(scenePitch, 0, 0);
        }
        else
        {
            uiCam.orthographicSize = sceneUiSize;
            var view = ViewComposition.ForAspect(scene.Screen.Aspect);
            camView.fieldOfView = view.FieldOfView;
            courseShiftX = view.LensShift.x;
            coursePitch = view.PitchDegrees;
            ApplyCourseShift();
        }
    }

    /// <summary>Seconds the wide view takes to move the character aside as a run begins, or back to the middle for the menus.</summary>
    public const float CourseShiftSeconds = 0.6f;

    /// <summary>The lens shift and the downward look a wide window's run is seen with, and how far the view has moved to them (0 in the menus).</summary>
    private float courseShiftX, coursePitch, courseShiftAmount;

    /// <summary>
    /// The menus show the character in the middle, under the title and framed by their buttons, as the
    /// phone did; a run (with its drop-in and its game-over panel) moves it aside and looks down a little
    /// so the course ahead is in view.
    /// </summary>
    private bool ShowsTheCourseAhead => gm.gameStage is GameStage.Playing or GameStage.GameOver or GameStage.DropIn;

    private void EaseCourseShift()
    {
        if (courseShiftX == 0 && coursePitch == 0) return;
        float want = ShowsTheCourseAhead ? 1 : 0;
        if (courseShiftAmount == want) return;
        // Real time: the view settles while a hint holds the run still or a crash plays in slow motion.
        float step = scene.Clock.UnscaledDeltaTime / CourseShiftSeconds;
        courseShiftAmount = want > courseShiftAmount ? Math.Min(want, courseShiftAmount + step) : Math.Max(want, courseShiftAmount - step);
        ApplyCourseShift();
    }

    private void ApplyCourseShift()
    {
        float k = Mathf.Smooth(courseShiftAmount);
        camView.lensShift = new Vec2(courseShiftX * k, 0);
        cam.localEulerAngles = new Vec3(scenePitch + coursePitch * k, 0, 0);
    }

    /// <summary>
    /// Where, in the character's plane, the main camera shows the gold counter: collected nuggets fly
    /// there. A fixed offset from the camera would miss the counter whenever the camera is pulled back
    /// or the view is composed for a wide window.
    /// </summary>
    public Vec3 GoldCounterInCoursePlane()
    {
        var screen = uiCam.WorldToScreenPoint(goldIcon.position);
        var ray = camView.ScreenPointToRay(new Vec2(screen.x, screen.y));
        float along = Math.Abs(ray.direction.z) < 1e-5f ? 0 : -ray.origin.z / ray.direction.z;
        return ray.GetPoint(along);
    }

    private void PlaceFirstVegetation()
    {
        platform[2].PlaceTree(2);
        platform[9].PlaceTree(-2);
        platform[11].PlaceTree(-2);
        platform[4].PlaceDebris(-2);
        platform[8].PlaceDebris(2);
        platform[7].PlaceFlower(-2);
    }

    protected override void Update()
    {
        // A desktop window can change shape at any time; the phone's never did.
        if (scene.Screen.width != fittedWidth || scene.Screen.height != fittedHeight) FitCamerasToScreen();
        EaseCourseShift();

        uiCamTr.position = cam.position;
        if (!freezeBtns)
        {
            HandleTouches();
            KeyTap();
        }
        if (gm.gameStage == GameStage.Credits) CreditsBackKey();
        ZoomRamp();
        LimbPose();

        switch (gm.gameStage)
        {
            case GameStage.Playing:
                TutorialCountdown();
                FlightStep();
                CameraHeightFollow();
                break;
            case GameStage.GameOver:
                CrashFall();
                break;
            case GameStage.DropIn:
                DropIn();
                return;
            default:
                return;
        }

        camPos.x = playerPos.x;
        cam.position = camPos;
    }

    /// <summary>
    /// On a desktop the back key (Escape, or the pad's east button) leaves the credits as their back button does, once the panel
    /// is on screen and no button is held.
    /// </summary>
    private void CreditsBackKey()
    {
        if (freezeBtns || btnDownInt >= 0 || !gm.hud.credits.ActiveInHierarchy || !Hud.NavKeys.Back(scene.Input)) return;
        sfx.PlaySound(Sfx.Button);
        Release(ButtonCode.CreditsBack);
    }

    public void BackFromCharacterMenu()
    {
        gm.gameStage = GameStage.Menu;
        ZoomCam(camPos.z, -12, 3);
        StartTask(gm.hud.ToggleMenu(MenuType.Character, false));
    }

    public void ResetObjectives()
    {
        curConsecutiveDoubleJumps = 0;
        consecutiveDoubleJumps = 0;
        newHighscore = false;
    }
}
