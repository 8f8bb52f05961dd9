using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Hud;
using TwirlIsles.Game.Presentation;

namespace TwirlIsles.Game.Run;

// Touches: spins during play and the buttons of the main menu, the game-over panel and the credits.
//
// A button is pressed by a touch that begins on it, follows that one finger, is dropped without effect
// if the finger leaves it, and acts when the finger lifts (or is cancelled) over it. The press state is
// (fingerID, btnDown, btnDownInt); during play it stays free, spins track no finger.
public sealed partial class Controls
{

    public int FingerId => fingerID;
    public ButtonCode ButtonHeld => btnDownInt;
    public SceneNode ButtonHeldNode => btnDown;
    public bool RespawnWhenReady => respawnWhenReady;
    public bool BackWhenReady => backWhenReady;

    /// <summary>Runs every frame the buttons are not frozen, also when no touch is down.</summary>
    private void HandleTouches()
    {
        var input = scene.Input;
        bool trackedSeen = false;
        for (int i = 0; i < input.touchCount; i++)
        {
            var touch = input.GetTouch(i);
            bool tracked = fingerID >= 0 && touch.fingerId == fingerID;
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    TouchBegan(touch);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (tracked) TouchHeld(touch);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (tracked) TouchLifted(touch);
                    break;
            }
            // Asked again after handling: a press begun by this touch makes it the tracked finger.
            trackedSeen |= fingerID >= 0 && touch.fingerId == fingerID;
        }
        // A finger that vanished from the list without an end can never lift over its button; dropping its
        // press keeps every other button pressable.
        if (!trackedSeen && fingerID >= 0) DropPress(true);
    }

    /// <summary>The button node under a screen point, through the UI camera, or null.</summary>
    private SceneNode PointTest(Vec2 screen)
    {
        // The UI camera looks straight at the buttons, so its ray's origin lies over the point touched.
        ray = uiCam.ScreenPointToRay(screen);
        var collider = scene.Physics.OverlapPoint(new Vec2(ray.origin.x, ray.origin.y), uiMask);
        return collider?.node;
    }

    private void TouchBegan(Touch touch)
    {
        if (fingerID >= 0 || btnDownInt != ButtonCode.None) return;
        var stage = gm.gameStage;
        if (stage == GameStage.Playing)
        {
            Spin();
            return;
        }
        // Only the button screens hit-test: a tap in play never looks under the finger.
        if (!ButtonsLive(stage) || (stage == GameStage.GameOver && (respawnWhenReady || backWhenReady))) return;
        var over = PointTest(touch.position);
        if (over == null) return;
        Press(touch, over, ButtonOn(stage, over));
    }

    private void Press(Touch touch, SceneNode node, ButtonCode code)
    {
        // A negative id is the "no finger" mark and could never be matched by its lift.
        if (code == ButtonCode.None || touch.fingerId < 0) return;
        fingerID = touch.fingerId;
        btnDown = node;
        btnDownInt = code;
        gm.hud.SwitchButton(code, true);
        sfx.PlaySound(Sfx.Button);
    }

    private void TouchHeld(Touch touch)
    {
        var over = PointTest(touch.position);
        if (ButtonsLive(gm.gameStage))
        {
            if (over == null || over != btnDown) DropPress(true);
        }
        else if (over == null) DropPress(false);
    }

    private void TouchLifted(Touch touch)
    {
        var over = PointTest(touch.position);
        if (ButtonsLive(gm.gameStage) && btnDownInt != ButtonCode.None)
        {
            var code = btnDownInt;
            bool act = over != null && over == btnDown;
            if (RedrawBeforeAction(code))
            {
                gm.hud.SwitchButton(code, false);
                if (act) Release(code);
            }
            else
            {
                if (act) Release(code);
                gm.hud.SwitchButton(code, false);
            }
        }
        btnDownInt = ButtonCode.None;
        fingerID = -1;
    }

    private void DropPress(bool redraw)
    {
        if (redraw && btnDownInt != ButtonCode.None) gm.hud.SwitchButton(btnDownInt, false);
        btnDownInt = ButtonCode.None;
        fingerID = -1;
    }

    /// <summary>
    /// Presses a button of the current screen from the keyboard or a gamepad: it sounds, shows and acts as
    /// a finger lifted over it would. Refused (false) while the buttons are frozen, while a finger holds a
    /// button, on a game-over panel that is already leaving, and for a node that is no button of the screen.
    /// </summary>
    public bool PressByKey(SceneNode button)
    {
        var stage = gm.gameStage;
        if (!KeysLiveOn(stage) || button == null) return false;
        var code = ButtonOn(stage, button);
        if (code == ButtonCode.None) return false;
        sfx.PlaySound(Sfx.Button);
        if (RedrawBeforeAction(code)) Release(code);
        else
        {
            Release(code);
            gm.hud.SwitchButton(code, false);
        }
        return true;
    }

    /// <summary>Whether the screen of this stage takes a key press now.</summary>
    public bool KeysLiveOn(GameStage stage)
    {
        if (stage == GameStage.CharacterMenu) return gm.hud.characterMenu.ActiveInHierarchy;
        if (freezeBtns || fingerID >= 0 || btnDownInt != ButtonCode.None || !ButtonsLive(stage)) return false;
        var hud = gm.hud;
        // A screen still on its way in (its node not yet shown) takes no keys.
        return stage switch
        {
            GameStage.Menu => hud.mainMenu.ActiveInHierarchy,
            GameStage.Credits => hud.credits.ActiveInHierarchy,
            _ => hud.goMenu.ActiveInHierarchy && !(respawnWhenReady || backWhenReady),
        };
    }

    public bool KeysLive => KeysLiveOn(gm.gameStage);

    /// <summary>Space or the pad's south button in a run: the same spin a touch gives.</summary>
    private void KeyTap()
    {
        if (gm.gameStage == GameStage.Playing && fingerID < 0 && btnDownInt == ButtonCode.None && NavKeys.Tap(scene.Input)) Spin();
    }

    private static bool ButtonsLive(GameStage stage) => stage == GameStage.Menu || stage == GameStage.GameOver || stage == GameStage.Credits;

    private static bool RedrawBeforeAction(ButtonCode code) =>
        code == ButtonCode.GoAchievements || code == ButtonCode.GoLeaderboard || code == ButtonCode.GoTwitter || code == ButtonCode.GoFacebook || code == ButtonCode.BackToMenu;

    /// <summary>The code of a node among the buttons of this stage's screen (the menu, the game-over panel or the credits).</summary>
    private ButtonCode ButtonOn(GameStage stage, SceneNode n) =>
        stage == GameStage.Menu ? MenuButton(n) : stage == GameStage.GameOver ? GameOverButton(n) : CreditsButton(n);

    private ButtonCode MenuButton(SceneNode n) =>
        n == mmStart ? ButtonCode.Start : n == mmInfo ? ButtonCode.Info : n == mmSound ? ButtonCode.Sound : n == mmCharacter ? ButtonCode.Character
        : n == mmAchievements ? ButtonCode.Achievements : n == mmLeaderboard ? ButtonCode.Leaderboard : n == mmSettings ? ButtonCode.Settings : ButtonCode.None;

    private ButtonCode GameOverButton(SceneNode n) =>
        n == goStart ? ButtonCode.PlayAgain : n == goAchievements ? ButtonCode.GoAchievements : n == goLeaderboards ? ButtonCode.GoLeaderboard
        : n == goTwitter ? ButtonCode.GoTwitter : n == goFacebook ? ButtonCode.GoFacebook : n == goAction ? ButtonCode.BackToMenu : ButtonCode.None;

    private ButtonCode CreditsButton(SceneNode n) =>
        n == cBack ? ButtonCode.CreditsBack : n == cTwitter ? ButtonCode.Twitter : n == cTwitter2 ? ButtonCode.Twitter2 : n == cFacebook ? ButtonCode.Facebook
        : n == cFacebook2 ? ButtonCode.Facebook2 : n == cYoutube ? ButtonCode.Youtube : n == cYoutube2 ? ButtonCode.Youtube2 : n == cMore ? ButtonCode.More : ButtonCode.None;

    /// <summary>What a button does when the finger that pressed it lifts over it.</summary>
    private void Release(ButtonCode code)
    {
        var links = gm.services;
        switch (code)
        {
            case ButtonCode.Start:
                TakeOff();
                StartTask(gm.hud.ToggleMenu(MenuType.Main, false));
                break;
            case ButtonCode.Info:
                gm.gameStage = GameStage.Credits;
                StartTask(gm.hud.ToggleMenu(MenuType.Credits, true));
                break;
            case ButtonCode.Sound:
                CycleSoundLevel();
                break;
            case ButtonCode.Settings:
                options?.OpenSettings();
                break;
            case ButtonCode.Character:
                gm.gameStage = GameStage.CharacterMenu;
                ZoomCam(camPos.z, -9, 3);
                StartTask(gm.hud.ToggleMenu(MenuType.Character, true));
                break;
            case ButtonCode.Achievements:
            case ButtonCode.GoAchievements:
                gm.ShowAchievements();
                break;
            case ButtonCode.Leaderboard:
            case ButtonCode.GoLeaderboard:
                gm.ShowLeaderboards();
                break;
            case ButtonCode.PlayAgain:
                LeaveGameOver(true);
                break;
            case ButtonCode.BackToMenu:
                LeaveGameOver(false);
                break;
            case ButtonCode.CreditsBack:
                gm.gameStage = GameStage.Menu;
                StartTask(gm.hud.ToggleMenu(MenuType.Credits, false));
                break;
            case ButtonCode.GoTwitter:
            case ButtonCode.Twitter:
                gm.OpenPage(links.studioTwitter);
                break;
            case ButtonCode.GoFacebook:
            case ButtonCode.Facebook:
                gm.OpenPage(links.studioFacebook);
                break;
            case ButtonCode.Twitter2: gm.OpenPage(links.personalTwitter); break;
            case ButtonCode.Facebook2: gm.OpenPage(links.personalFacebook); break;
            case ButtonCode.Youtube: gm.OpenPage(links.studioYoutube); break;
            case ButtonCode.Youtube2: gm.OpenPage(links.personalYoutube); break;
            case ButtonCode.More: gm.OpenPage(links.studioStorePage); break;
        }
    }

    /// <summary>Sound level 2 → 1 (music off) → 0 (effects off, music unchanged) → 2 (music on); each press is saved.</summary>
    public void CycleSoundLevel()
    {
        switch (gm.soundLvl)
        {
            case 2:
                gm.soundLvl = 1;
                sfx.ToggleMusic();
                break;
            case 1:
                gm.soundLvl = 0;
                break;
            default:
                gm.soundLvl = 2;
                sfx.ToggleMusic();
                break;
        }
        gm.SaveStats(StatsPart.SoundLevel);
    }

    /// <summary>
    /// Play again or back to menu. After the crash fall the respawn runs at once; while the fall still
    /// runs the choice waits for its end. It is remembered at any point of the fall: a choice dropped
    /// there would take the panel away and leave the player on an empty game-over screen.
    /// </summary>
    private void LeaveGameOver(bool playAgain)
    {
        gm.hud.FastForwardMenu();
        if (deathState == 0) Respawn(playAgain);
        else if (playAgain) respawnWhenReady = true;
        else backWhenReady = true;
        StartTask(gm.hud.ToggleMenu(MenuType.GameOver, false));
    }
}
