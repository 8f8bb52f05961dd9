using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Hud;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Game.Presentation;

/// <summary>
/// The opening camera move: the camera hangs in the sky, the sky rises, the title and then the main
/// menu appear, and the camera glides down to the course; only when it arrives does the game reach
/// the main menu (game stage 0). After a game over a short version (a pause and the descent) brings
/// the camera back down. The opening also starts the music: a jingle, then the menu music.
/// </summary>
public sealed class Intro : Component
{
    private const int Idle = 0, SkyRise = 1, Pause = 2, Descent = 3, ShortPause = 4, ShortDescent = 5;
    private const float SkyRiseSpeed = 1f, PauseSpeed = 3f, DescentSpeed = 0.9f;
    private const float JingleDelay = 0.2f, MusicDelay = 0.74f;

    private GameManager gm;
    private SoundManager sfx;
    private SceneNode cam;
    private SceneNode skybox;

    public Vec3 camPosSky = new(0, 13.5f, -6);
    public Vec3 camPos = new(0, 2.75f, -12);
    public Vec3 skyboxPosStart = new(0, -3, 12);
    public Vec3 skyboxPosMid = new(0, -2, 19);
    public Vec3 skyboxPosEnd = new(0, 0, 20);

    private int introStage;
    private float introTimer;

    protected override void Awake()
    {
        gm = node.Require<GameManager>();
        sfx = Require("SFX").Require<SoundManager>();
        cam = node;
        skybox = Require("Skybox");
        cam.position = camPosSky;
    }

    protected override void Start() => StartIntro();

    /// <summary>The full opening: sky rise, title, main menu, descent; and the opening music.</summary>
    public void StartIntro()
    {
        gm.gameStage = GameStage.Intro;
        introStage = SkyRise;
        introTimer = 0;
        StartTask(OpeningMusic());
        StartTask(gm.hud.ToggleMenu(MenuType.Title, true));
    }

    /// <summary>The way back to the main menu after a game over: a pause and the descent, the sky left where it is.</summary>
    public void StartSemiIntro()
    {
        gm.gameStage = GameStage.Intro;
        introStage = ShortPause;
        introTimer = 0;
        StartTask(gm.hud.ToggleMenu(MenuType.Main, true));
        StartTask(gm.hud.ToggleMenu(MenuType.Title, false));
    }

    protected override void Update()
    {
        if (gm.gameStage > GameStage.Intro) return;
        switch (introStage)
        {
            case SkyRise:
                if (PhaseOver(SkyRiseSpeed))
                {
                    NextPhase(Pause);
                    StartTask(gm.hud.ToggleMenu(MenuType.Main, true));
                    return;
                }
                skybox.localPosition = Ease(skyboxPosStart, skyboxPosMid, Mathf.Smooth(introTimer));
                break;
            case Pause:
            case ShortPause:
                // Each pause leads into the descent that follows it.
                if (PhaseOver(PauseSpeed)) NextPhase(introStage + 1);
                break;
            case Descent:
            case ShortDescent:
                if (PhaseOver(DescentSpeed))
                {
                    Finish();
                    return;
                }
                // The opening eases both ends and lowers the sky with the camera; the short one eases out and leaves the sky.
                bool opening = introStage == Descent;
                float t = opening ? Mathf.Smooth(introTimer) : MathF.Sin(introTimer * Mathf.PI * 0.5f);
                cam.position = Ease(camPosSky, camPos, t);
                if (opening) skybox.localPosition = Ease(skyboxPosMid, skyboxPosEnd, t);
                break;
        }
    }

    /// <summary>A phase ends at the start of the first frame that finds its timer full; otherwise the timer advances.</summary>
    private bool PhaseOver(float speed)
    {
        if (introTimer >= 1) return true;
        introTimer = Mathf.Min(introTimer + speed * scene.Clock.DeltaTime, 1);
        return false;
    }

    /// <summary>The way along a move at t; a finished move lands exactly on its end.</summary>
    private static Vec3 Ease(Vec3 from, Vec3 to, float t) => t >= 1 ? to : Vec3.Lerp(from, to, t);

    private void NextPhase(int stage)
    {
        introStage = stage;
        introTimer = 0;
    }

    /// <summary>The camera has arrived: it becomes the rest position of the camera follow, and the menu is live.</summary>
    private void Finish()
    {
        introStage = Idle;
        introTimer = 0;
        gm.gameStage = GameStage.Menu;
        gm.controls.camPos = cam.position;
    }

    private IEnumerator<Wait> OpeningMusic()
    {
        yield return Wait.Seconds(JingleDelay);
        sfx.PlayMusicSound(Sting.Intro);
        yield return Wait.Seconds(MusicDelay);
        sfx.StartMusic();
    }
}
