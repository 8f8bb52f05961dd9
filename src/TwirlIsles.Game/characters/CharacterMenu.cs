using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Game.Characters;

/// <summary>The character menu: browse, buy or unlock, and pick the character to play with.</summary>
public sealed class CharacterMenu : Component
{
    private GameManager gm;
    private Controls controls;

    public bool[] charUnlocked = Array.Empty<bool>();
    public int charSelected;
    public string[] charName = Array.Empty<string>();
    public string[] envName = Array.Empty<string>();

    protected override void Awake()
    {
        gm = node.Require<GameManager>();
        controls = node.Require<Controls>();
    }

    public void PrepareCharacterMenu() { }

    public void ChangeMenuChar(int selectOffset)
    {
        int n = controls.charHead.Length;
        if (selectOffset < 100) charSelected += selectOffset;
        if (charSelected >= n) charSelected = 0;
        else if (charSelected < 0) charSelected = n - 1;
        ChangeChar(charSelected);
    }

    public void ChangeChar(int theCharacter)
    {
        controls.playerHead.sprite = controls.charHead[theCharacter];
        controls.playerEyes.sprite = controls.charEyes[theCharacter];
        for (int i = 0; i < 2; i++)
        {
            controls.playerCheek[i].sprite = controls.charCheek[theCharacter];
            controls.playerHand[i].sprite = controls.charHand[theCharacter];
            controls.playerFoot[i].sprite = controls.charFoot[theCharacter];
        }
    }

    public void LeaveCharacterMenu() { }
}
