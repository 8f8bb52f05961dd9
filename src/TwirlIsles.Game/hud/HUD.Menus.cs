using TwirlIsles.Engine;
using TwirlIsles.Game.Presentation;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Game.Hud;

// The screens between runs and the faces of the screen buttons.
public sealed partial class HUD
{
    /// <summary>Triggers of the screens' fade clips; the menu tasks' waits assume their lengths.</summary>
    public const string FadeIn = "FI", FadeOut = "FO", QuickFadeIn = "QFI", TitleIn = "IN";

    /// <summary>Which title image each title slot shows: the second word reuses the first word's letters.</summary>
    private static readonly int[] TitleImageOfSlot = { 0, 1, 2, 3, 4, 5, 6, 7, 4, 8, 7 };

    private const int TitleImagesPerEnvironment = 9;

    /// <summary>A screen's fade triggers, by the ids its controller gave at creation (−1 for one it lacks).</summary>
    private readonly struct Fades
    {
        public readonly int fadeIn, fadeOut, quickFadeIn, titleIn;

        public Fades(AnimController anim)
        {
            fadeIn = anim.TriggerId(FadeIn);
            fadeOut = anim.TriggerId(FadeOut);
            quickFadeIn = anim.TriggerId(QuickFadeIn);
            titleIn = anim.TriggerId(TitleIn);
        }
    }

    private Fades titleFades, mainMenuFades, characterMenuFades, goMenuFades, creditsFades;

    private void ResolveFades()
    {
        titleFades = new Fades(titleAnim);
        mainMenuFades = new Fades(mainMenuAnim);
        characterMenuFades = new Fades(characterMenuAnim);
        goMenuFades = new Fades(goMenuAnim);
        creditsFades = new Fades(creditsAnim);
    }

    /// <summary>
    /// Shows (toggle true) or hides a screen; any other type does nothing. The caller starts the task; its first step runs at once.
    /// Only showing the main menu or the game-over panel unfreezes the buttons, once the screen is in.
    /// </summary>
    public IEnumerator<Wait> ToggleMenu(MenuType menuType, bool toggle) => menuToggles.Next().For(menuType, toggle);

    private readonly RoutinePool<MenuToggle> menuToggles;

    public HUD()
    {
        // Screens change two or three at a time (the title with the main menu, the panel closing as a run starts).
        menuToggles = new RoutinePool<MenuToggle>(() => new MenuToggle(this), ready: 3);
        finalScores = new RoutinePool<FinalScoreReveal>(() => new FinalScoreReveal(this));
    }

    /// <summary>A screen shown or hidden, as a reusable task: each call of <see cref="ToggleStep"/> runs up to its next wait.</summary>
    private sealed class MenuToggle : Routine
    {
        private readonly HUD hud;
        private MenuType menu;
        private bool show;

        public MenuToggle(HUD hud) => this.hud = hud;

        public MenuToggle For(MenuType menuType, bool toggle)
        {
            menu = menuType;
            show = toggle;
            return this;
        }

        protected override bool Step(int call, out Wait wait) => hud.ToggleStep(menu, show, call, out wait);
    }

    /// <summary>Step <paramref name="call"/> of showing or hiding a screen; false once the change is done.</summary>
    private bool ToggleStep(MenuType menuType, bool toggle, int call, out Wait wait)
    {
        wait = default;
        switch (menuType)
        {
            case MenuType.Main when toggle:
                if (call == 0)
                {
                    mainMenu.SetActive(true);
                    mainMenuAnim.SetTrigger(mainMenuFades.fadeIn);
                    wait = Wait.Seconds(0.3f);
                    return true;
                }
                gm.controls.freezeBtns = false;
                return false;
            case MenuType.Main:
                if (call == 0)
                {
                    titleAnim.SetTrigger(titleFades.fadeOut);
                    mainMenuAnim.SetTrigger(mainMenuFades.fadeOut);
                    wait = Wait.Seconds(0.25f);
                    return true;
                }
                title.SetActive(false);
                mainMenu.SetActive(false);
                // A theme chosen in the character menu shows in the next run's overlay.
                super.sprite = superSprite[CurrentEnvironment];
                return false;
            case MenuType.GameOver when toggle:
                if (call == 0)
                {
                    goMenu.SetActive(true);
                    highscoreTransparent = EnvironmentAccent.WithAlpha(0);
                    EndBadges();
                    SetScores(gm.highscore, gm.controls.score);
                    wait = Wait.Seconds(0.3f);
                    return true;
                }
                if (call == 1)
                {
                    goMenuAnim.SetTrigger(goMenuFades.fadeIn);
                    wait = Wait.Seconds(0.2f);
                    return true;
                }
                gm.controls.freezeBtns = false;
                return false;
            case MenuType.GameOver:
                if (call == 0)
                {
                    goMenuAnim.SetTrigger(goMenuFades.fadeOut);
                    wait = Wait.Seconds(0.5f);
                    return true;
                }
                goMenu.SetActive(false);
                return false;
            case MenuType.Character when toggle:
                if (call == 0)
                {
                    sfx.PlaySound(Sfx.MenuOpen);
                    mainMenuAnim.SetTrigger(mainMenuFades.fadeOut);
                    titleAnim.SetTrigger(titleFades.fadeOut);
                    wait = Wait.Seconds(0.25f);
                    return true;
                }
                mainMenu.SetActive(false);
                title.SetActive(false);
                characterMenu.SetActive(true);
                gm.characterMenu.PrepareCharacterMenu();
                characterMenuAnim.SetTrigger(characterMenuFades.fadeIn);
                return false;
            case MenuType.Character:
                if (call == 0)
                {
                    sfx.PlaySound(Sfx.MenuClose);
                    characterMenuAnim.SetTrigger(characterMenuFades.fadeOut);
                    wait = Wait.Seconds(0.25f);
                    return true;
                }
                characterMenu.SetActive(false);
                mainMenu.SetActive(true);
                mainMenuAnim.SetTrigger(mainMenuFades.quickFadeIn);
                title.SetActive(true);
                SetTitleImages();
                titleAnim.SetTrigger(titleFades.quickFadeIn);
                return false;
            case MenuType.Title when toggle:
                title.SetActive(true);
                SetTitleImages();
                titleAnim.SetTrigger(titleFades.titleIn);
                return false;
            case MenuType.Title:
                title.SetActive(true);
                titleAnim.SetTrigger(titleFades.fadeIn);
                return false;
            case MenuType.Credits when toggle:
                if (call == 0)
                {
                    mainMenuAnim.SetTrigger(mainMenuFades.fadeOut);
                    wait = Wait.Seconds(0.25f);
                    return true;
                }
                mainMenu.SetActive(false);
                credits.SetActive(true);
                creditsAnim.SetTrigger(creditsFades.fadeIn);
                return false;
            case MenuType.Credits:
                if (call == 0)
                {
                    creditsAnim.SetTrigger(creditsFades.fadeOut);
                    wait = Wait.Seconds(0.25f);
                    return true;
                }
                credits.SetActive(false);
                mainMenu.SetActive(true);
                mainMenuAnim.SetTrigger(mainMenuFades.quickFadeIn);
                return false;
        }
        return false;
    }

    /// <summary>The title in the current environment's letters.</summary>
    private void SetTitleImages()
    {
        int first = CurrentEnvironment * TitleImagesPerEnvironment;
        for (int k = 0; k < titleSR.Length && k < TitleImageOfSlot.Length; k++)
            titleSR[k].sprite = titleSprite[first + TitleImageOfSlot[k]];
    }

    /// <summary>
    /// Draws a button released or pressed, at once. The code is the button code of the run controller
    /// and the character menu; several codes share a face (the character menu's OK button changes face
    /// with the unlock offer) or an image. Unknown codes, and faces the scene left empty, draw nothing.
    /// </summary>
    public void SwitchButton(ButtonCode btn, bool isDown)
    {
        if (!ButtonFace(btn, gm.soundLvl, out var slot, out int image)) return;
        var face = button[(int)slot];
        if (face != null) face.sprite = (isDown ? buttonDownSprite : buttonSprite)[image];
    }

    /// <summary>The face slot a button code draws on and the image it shows there.</summary>
    private static bool ButtonFace(ButtonCode code, int soundLvl, out ButtonSlot slot, out int image)
    {
        int btn = (int)code;
        // Most codes draw on the slot of their own number with the image of that number.
        slot = (ButtonSlot)btn;
        image = btn;
        switch (code)
        {
            case ButtonCode.Start: case ButtonCode.Info: case ButtonCode.Character: case ButtonCode.Achievements:
            case ButtonCode.Leaderboard: case ButtonCode.PlayAgain: case ButtonCode.Settings:
                return true;
            case ButtonCode.Sound:
                image = soundLvl == 2 ? 2 : soundLvl == 1 ? 8 : 9;
                return true;
            // 13 and 14 name no button of their own; they draw on the slots of their numbers as they always have.
            case ButtonCode.Ok: case ButtonCode.Next: case ButtonCode.Previous: case (ButtonCode)13: case (ButtonCode)14:
                image = btn + 2;
                return true;
            case ButtonCode.GoAchievements: image = 4; return true;
            case ButtonCode.GoLeaderboard: image = 5; return true;
            case >= ButtonCode.Buy and <= (ButtonCode)19: slot = ButtonSlot.Ok; return true;
            case ButtonCode.GoTwitter: slot = ButtonSlot.GoTwitter; image = 13; return true;
            case ButtonCode.GoFacebook: slot = ButtonSlot.GoFacebook; image = 14; return true;
            case ButtonCode.BackToMenu: slot = ButtonSlot.BackToMenu; image = 20; return true;
            case ButtonCode.CreditsBack: image = 10; return true;
            case ButtonCode.Twitter: slot = ButtonSlot.Twitter; image = 13; return true;
            case ButtonCode.Twitter2: slot = ButtonSlot.Twitter2; image = 13; return true;
            case ButtonCode.Facebook: slot = ButtonSlot.Facebook; image = 14; return true;
            case ButtonCode.Facebook2: slot = ButtonSlot.Facebook2; image = 14; return true;
            case ButtonCode.Youtube: slot = ButtonSlot.Youtube; image = 18; return true;
            case ButtonCode.Youtube2: slot = ButtonSlot.Youtube2; image = 18; return true;
            case ButtonCode.More: slot = ButtonSlot.More; image = 21; return true;
            default: return false;
        }
    }
}
