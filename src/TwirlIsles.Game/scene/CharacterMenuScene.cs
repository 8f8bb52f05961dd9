using TwirlIsles.Engine;

namespace TwirlIsles.Game.Scenes;

/// <summary>
/// The character menu's nodes under "CharacterMenu": the theme's name, the character's name and its
/// number out of all, the arrows either side of the character, the price with its coin, the gold the
/// player owns and the OK button; and the character names and unlock defaults from the content data.
/// </summary>
public static class CharacterMenuScene
{
    /// <summary>Button face slots of the OK button and the two arrows in the HUD.</summary>
    private const int OkFace = (int)Hud.ButtonSlot.Ok, NextFace = (int)Hud.ButtonSlot.Next, PreviousFace = (int)Hud.ButtonSlot.Previous;
    private const int OkImage = 10, NextImage = 11, PreviousImage = 12;

    private const int TextOrder = 40;
    /// <summary>Every text of the menu is outlined in full, so it reads on snow, sand, frosting and sky alike.</summary>
    private static readonly Rgba Outline = new(0.12f, 0.1f, 0.22f, 1f);
    private const float OutlineWidth = 0.11f;

    /// <summary>The arrows stand low beside the figure, clear of the tree's crown whatever the window.</summary>
    private const float ArrowX = 2.2f, ArrowY = -1.75f;

    /// <summary>Where the large portrait of the browsed character stands (its feet), and how large it is.</summary>
    private const float PortraitY = 0.55f, PortraitScale = 2.6f;

    public static void Build(SceneRefs r)
    {
        FillContent(r);

        var ui = r.Art.Ui;
        var menu = r.Scene.Require("CharacterMenu");
        var hud = r.Hud;
        var clear = new Rgba(1, 1, 1, 0);

        Label(r, "CMEnvName", menu, "", 0.4f, new Vec3(0, 4.1f, 0), r.Hud.highscoreColor[r.Content.StartEnvironment].WithAlpha(0));
        Label(r, "CMName", menu, "", 0.62f, new Vec3(0, 3.4f, 0), clear);
        Label(r, "CMCurrent", menu, "01", 0.42f, new Vec3(-0.16f, 2.7f, 0), clear, TextAlign.Right);
        Label(r, "CMSlash", menu, "/", 0.42f, new Vec3(0, 2.7f, 0), new Rgba(1, 1, 1, 0.75f));
        Label(r, "CMMax", menu, "", 0.42f, new Vec3(0.16f, 2.7f, 0), clear, TextAlign.Left);

        Label(r, "CMGold", menu, "0", 0.4f, new Vec3(2.05f, 4.6f, 0), clear, TextAlign.Right);
        r.Sprite("CMGoldIcon", menu, ui.GoldIcon, new Vec3(2.42f, 4.62f, 0), TextOrder, null, new Vec2(0.42f, 0.42f));

        hud.button[PreviousFace] = r.Button("CMLeft", menu, ui.ButtonUp[PreviousImage], new Vec3(-ArrowX, ArrowY, 0), TextOrder, 1.3f);
        hud.button[NextFace] = r.Button("CMRight", menu, ui.ButtonUp[NextImage], new Vec3(ArrowX, ArrowY, 0), TextOrder, 1.3f);

        // The price sits on the first line of its description ("\nTO UNLOCK"), the coin right of the number;
        // the group's scale sizes the whole block while its parts keep their own small local positions.
        var price = r.Node("CMPriceGroup", menu, new Vec3(-0.41f, -0.05f, 0));
        price.localScale = new Vec3(2.4f, 2.4f, 1);
        const float line = 0.2f;
        var priceText = Label(r, "CMPrice", price, "", line, r.CharacterMenu.priceTextPos1, Rgba.white, TextAlign.Right);
        priceText.bold = true;
        r.Sprite("CMPriceGoldIcon", price, ui.GoldIcon, r.CharacterMenu.priceGoldPos1, TextOrder, clear, new Vec2(0.17f, 0.17f));
        Label(r, "CMPriceDesc", price, "", line * 0.8f, new Vec3(0.17f, -0.81f - line * 0.42f, 0), Rgba.white);

        BuildPortrait(r, menu);

        var ok = r.Node("CMOK", menu, new Vec3(0, -3.55f, 0));
        var okFace = r.Sprite("CMOKSprite", ok, ui.ButtonUp[OkImage], Vec3.zero, TextOrder);
        var size = okFace.DrawSize;
        ok.Add(new Collider2D(new Vec2(size.x * 1.1f, size.y * 1.1f)));
        hud.button[OkFace] = okFace;
    }

    /// <summary>
    /// The character browsed, large, upright and awake in the sky over the tree (where the figure itself
    /// sleeps on its branch): head, eyes, cheeks, hands and feet laid out as it stands, in full colour even
    /// while locked, so the player sees the face of what they buy.
    /// </summary>
    private static void BuildPortrait(SceneRefs r, SceneNode menu)
    {
        var first = r.Art.Characters[0];
        var clear = new Rgba(1, 1, 1, 0);
        var portrait = r.Node("CMPortrait", menu, new Vec3(0, PortraitY, 0));
        portrait.localScale = new Vec3(PortraitScale, PortraitScale, 1);
        var cm = r.CharacterMenu;
        cm.portrait = new[]
        {
            r.Sprite("CMPortraitLeftFoot", portrait, first.Foot, new Vec3(-0.12f, 0f, 0), TextOrder, clear),
            r.Sprite("CMPortraitRightFoot", portrait, first.Foot, new Vec3(0.12f, 0f, 0), TextOrder, clear),
            r.Sprite("CMPortraitHead", portrait, first.Head, new Vec3(0, 0.32f, 0), TextOrder + 1, clear),
            r.Sprite("CMPortraitEyes", portrait, first.Eyes, new Vec3(0, 0.36f, 0), TextOrder + 3, clear),
            r.Sprite("CMPortraitLeftCheek", portrait, first.Cheek, new Vec3(-0.17f, 0.26f, 0), TextOrder + 2, clear),
            r.Sprite("CMPortraitRightCheek", portrait, first.Cheek, new Vec3(0.17f, 0.26f, 0), TextOrder + 2, clear),
            r.Sprite("CMPortraitLeftHand", portrait, first.Hand, new Vec3(-0.31f, 0.23f, 0), TextOrder + 4, clear),
            r.Sprite("CMPortraitRightHand", portrait, first.Hand, new Vec3(0.31f, 0.23f, 0), TextOrder + 4, clear),
        };
        cm.portrait[0].flipX = true;
        cm.portrait[6].flipX = true;
        cm.portraitRest = portrait.localPosition;
    }

    private static void FillContent(SceneRefs r)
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

    private static TextLabel Label(SceneRefs r, string name, SceneNode parent, string text, float size, Vec3 at, Rgba color,
        TextAlign align = TextAlign.Center)
    {
        var label = r.Text(name, parent, text, size, at, color, TextOrder, align);
        label.outlineColor = Outline;
        label.outlineWidth = OutlineWidth;
        return label;
    }
}
