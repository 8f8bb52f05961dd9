using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;

namespace TwirlIsles.Game.Hud;

/// <summary>Everything drawn in screen space: readouts, menus, button faces, overlays and the game-over sequence.</summary>
public sealed partial class HUD : Component
{
    private GameManager gm;

    public SceneNode title, mainMenu, characterMenu, goMenu, credits;
    public SpriteView[] button = new SpriteView[24];
    public SpriteImage[] buttonSprite = new SpriteImage[22], buttonDownSprite = new SpriteImage[22];
    public SpriteView[] titleSR = new SpriteView[11];
    public SpriteImage[] titleSprite = new SpriteImage[54];
    public SpriteImage[] superSprite = new SpriteImage[6];
    public Rgba[] highscoreColor = new Rgba[6];
    public SpriteView[] whiteBG = new SpriteView[2];
    public TextLabel goalText, rewardText, objectiveText, goldReward;
    public SceneNode objectiveTextTr, goldRewardTr;
    public int tutState;
    public int lastHighscore;
    public bool obBeingTriggered;

    protected override void Awake()
    {
        gm = node.Require<GameManager>();
        title = Require("TitleParent");
        mainMenu = Require("MainMenu");
        characterMenu = Require("CharacterMenu");
        goMenu = Require("GameOverMenu");
        credits = Require("Credits");
    }

    public void SetScore(int score) { }
    public void TriggerBonus(int bonus) { }
    public void SetGold(int gold) { }
    public void SetGoldSilently(int gold) { }
    public void SetFinalScore(int score) { }
    public void SetScores(int hiscore, int score) { }
    public void FastForwardMenu() { }
    public void CloseGOMenu() { }
    public void ChangeObjectiveText() { }
    public void TriggerObjective(bool ob) => obBeingTriggered = ob;
    public IEnumerator<Wait> ToggleMenu(int menuType, bool toggle) { yield break; }
    public void SwitchButton(int btn, bool isDown) { }
    public void FadeFlash(int fadeIt) { }
    public void FadeSuper(int fadeIt) { }
    public void MakeUIEffect(string theTrigger) { }
    public void ToggleTutorial(bool toggle, int animState) { }
}
