using TwirlIsles.Engine;

namespace TwirlIsles.Game.Scenes;

/// <summary>The character menu's nodes under "CharacterMenu", and the character names and unlock defaults.</summary>
public static class CharacterMenuScene
{
    public static void Build(SceneRefs r)
    {
        var cm = r.CharacterMenu;
        int n = r.Art.Characters.Length;
        cm.charUnlocked = new bool[n];
        cm.charName = new string[n];
        for (int i = 0; i < n; i++)
        {
            var entry = i < r.Content.Characters.Count ? r.Content.Characters[i] : null;
            cm.charUnlocked[i] = entry?.unlocked ?? i == 0;
            cm.charName[i] = entry?.name ?? "";
        }
        cm.envName = new string[r.Content.Environments.Count];
        for (int i = 0; i < cm.envName.Length; i++) cm.envName[i] = r.Content.Environments[i].name;
    }
}
