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
    public IEnumerator<Wait> ToggleMenu(MenuType menuType, bool toggle)
    {
        switch (menuType)
        {
            case MenuType.Main when toggle:
                mainMenu.SetActive(true);
                mainMenuAnim.SetTrigger(mainMenuFades.fadeIn);
                yield return Wait.Seconds(0.3f);
                gm.controls.freezeBtns = false;
                break;
            case MenuType.Main:
                titleAnim.SetTrigger(titleFades.fadeOut);
                mainMenuAnim.SetTrigger(mainMenuFades.fadeOut);
                yield return Wait.Seconds(0.25f);
                title.SetActive(false);
                mainMenu.SetActive(false);
                // A theme chosen in the character menu shows in the next run's overlay.
                super.sprite = superSprite[CurrentEnvironment];
                break;
            case MenuType.GameOver when toggle:
                goMenu.SetActive(true);
                highscoreTransparent = EnvironmentAccent.WithAlpha(0);
                EndBadges();
                SetScores(gm.highscore, gm.controls.score);
                yield return Wait.Seconds(0.3f);
                goMenuAnim.SetTrigger(goMenuFades.fadeIn);
                yield return Wait.Seconds(0.2f);
                gm.controls.freezeBtns = false;
                break;
            case MenuType.GameOver:
                goMenuAnim.SetTrigger(goMenuFades.fadeOut);
                yield return Wait.Seconds(0.5f);
                goMenu.SetActive(false);
                break;
            case MenuType.Character when toggle:
                sfx.PlaySound(Sfx.MenuOpen);
                mainMenuAnim.SetTrigger(mainMenuFades.fadeOut);
                titleAnim.SetTrigger(titleFades.fadeOut);
                yield return Wait.Seconds(0.25f);
                mainMenu.SetActive(false);
                title.SetActive(false);
                characterMenu.SetActive(true);
                gm.characterMenu.PrepareCharacterMenu();
                characterMenuAnim.SetTrigger(characterMenuFades.fadeIn);
                break;
            case MenuType.Character:
                sfx.PlaySound(Sfx.MenuClose);
                characterMenuAnim.SetTrigger(characterMenuFades.fadeOut);
                yield return Wait.Seconds(0.25f);
                characterMenu.SetActive(false);
                mainMenu.SetActive(true);
                mainMenuAnim.SetTrigger(mainMenuFades.quickFadeIn);
                title.SetActive(true);
                SetTitleImages();
                titleAnim.SetTrigger(titleFades.quickFadeIn);
                break;
            case MenuType.Title when toggle:
                title.SetActive(true);
                SetTitleImages();
                titleAnim.SetTrigger(titleFades.titleIn);
                break;
            case MenuType.Title:
                title.SetActive(true);
                titleAnim.SetTrigger(titleFades.fadeIn);
                break;
            case MenuType.Credits when toggle:
                mainMenuAnim.SetTrigger(mainMenuFades.fadeOut);
                yield return Wait.Seconds(0.25f);
                mainMenu.SetActive(false);
                credits.SetActive(true);
                creditsAnim.SetTrigger(creditsFades.fadeIn);
                break;
            case MenuType.Credits:
                creditsAnim.SetTrigger(creditsFades.fadeOut);
                yield return Wait.Seconds(0.25f);
                credits.SetActive(false);
                mainMenu.SetActive(true);
                mainMenuAnim.SetTrigger(mainMenuFades.quickFadeIn);
                break;
        }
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
        if (!ButtonFace(btn, gm.soundLvl, out int slot, out int image)) return;
        var face = button[slot];
        if (face != null) face.sprite = (isDown ? buttonDownSprite : buttonSprite)[image];
    }

    /// <summary>The face slot a button code draws on and the image it shows there.</summary>
    private static bool ButtonFace(ButtonCode code, int soundLvl, out int slot, out int image)
    {
        int btn = (int)code;
        slot = btn;
        image = btn;
        switch (btn)
        {
            case 0: case 1: case 3: case 4: case 5: case 6: case 7:
                return true;
            case 2:
                image = soundLvl == 2 ? 2 : soundLvl == 1 ? 8 : 9;
                return true;
            case 8: case 9: case 10: case 13: case 14:
                image = btn + 2;
                return true;
            case 11: image = 4; return true;
            case 12: image = 5; return true;
            case >= 15 and <= 19: slot = 8; return true;
            case 20: slot = 14; image = 13; return true;
            case 21: slot = 15; image = 14; return true;
            case 22: slot = 13; image = 20; return true;
            case 23: image = 10; return true;
            case 24: case 25: slot = btn - 8; image = 13; return true;
            case 26: case 27: slot = btn - 8; image = 14; return true;
            case 28: case 29: slot = btn - 8; image = 18; return true;
            case 30: slot = 22; image = 21; return true;
            default: return false;
        }
    }
}
