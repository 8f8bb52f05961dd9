using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Hud;
using TwirlIsles.Game.Presentation;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Game.Characters;

/// <summary>
/// The character menu: browse the characters (holding an arrow repeats), buy a locked one with gold
/// or unlock it by opening one of the studio's pages, and confirm the one to play. Browsing dresses
/// the player figure at once (greyed while locked) and switches the course to the character's theme.
/// Input is handled only in game stage 4; the texts fade in and out at any stage. OK saves the
/// selection; the back key returns to the character the menu remembers and saves nothing.
/// </summary>
public sealed class CharacterMenu : Component
{
    /// <summary>OK faces in the HUD's button images.</summary>
    private const int FaceOk = 10, FaceBuy = 15, FaceTwitter = 16, FaceFacebook = 17, FaceCannotAfford = 19;

    /// <summary>Unlock methods: none needed, gold, the studio's Twitter page, its Facebook page.</summary>
    public const int MethodUnlocked = -1, MethodGold = 0, MethodTwitter = 1, MethodFacebook = 2;

    public const string TwitterOffer = "FOLLOW TWITTER\nTO UNLOCK";
    public const string FacebookOffer = "LIKE FACEBOOK\nTO UNLOCK";
    public const string GoldOffer = "\nTO UNLOCK";

    /// <summary>Unlocking this many characters earns the collector's achievement.</summary>
    private const int CollectorCount = 10;
    private const int CharactersPerTheme = 5;
    private const float HoldRepeatRate = 4f, FadeRate = 5f;

    private GameManager gm;
    private SoundManager sfx;
    private Controls controls;
    private CameraView uiCam;
    private Environment environment;
    private HUD hud;

    public bool[] charUnlocked = Array.Empty<bool>();

    /// <summary>The character shown and played.</summary>
    public int charSelected;

    /// <summary>The selection the back key returns to: the one the menu opened with, or the last one unlocked or confirmed since.</summary>
    private int charSelectedOriginal;
    private int price;
    private int unlockMethod = MethodUnlocked;
    private int prevUnlockMethod = MethodUnlocked;

    /// <summary>The held arrow has already stepped the selection during this press, so its release adds no step.</summary>
    private bool changedChar;

    public string[] charName = Array.Empty<string>();
    private TextLabel charNameMesh;
    private TextLabel currentChar;
    private TextLabel maxChar;
    private bool okLocked;
    private SpriteView okBtnSR;
    private SceneNode okBtn;
    private SceneNode rightBtn;
    private SceneNode leftBtn;
    private TextLabel priceText;
    private TextLabel priceDescText;
    private SpriteView priceGoldIcon;
    public Vec3 priceTextPos1 = new(0.15f, -0.81f, 0);
    public Vec3 priceGoldPos1 = new(0.35f, -0.79f, 0);
    public Vec3 priceTextPos2 = new(0.25f, -0.81f, 0);
    public Vec3 priceGoldPos2 = new(0.45f, -0.79f, 0);
    public string[] envName = Array.Empty<string>();
    private TextLabel envNameText;
    private Rgba envColorTransparent;
    private int fadeStage;
    private float fadeTimer;
    private TextLabel goldText;
    public Rgba hiddenColor = new(0.4f, 0.4f, 0.4f, 1);
    private SceneNode btnDown;
    private ButtonCode btnDownInt = ButtonCode.None;
    private int fingerID = -1;
    private float holdDownTimer;
    private readonly Rgba transparent = new(1, 1, 1, 0);

    /// <summary>Decimal texts of 0..999, made once so browsing and buying build no strings.</summary>

    /// <summary>The counter texts "01", "02", ... by character index.</summary>
    private string[] counterText;

    public int CharacterCount => controls.charHead.Length;

    /// <summary>
    /// The large portrait of the browsed character: left foot, right foot, head, eyes, left cheek, right
    /// cheek, left hand, right hand. It fades with the texts and bobs gently while the menu is open.
    /// </summary>
    public SpriteView[] portrait = Array.Empty<SpriteView>();
    public Vec3 portraitRest;
    private const float BobHeight = 0.05f, BobRate = 2.4f;
    private float bobTime;

    protected override void Awake()
    {
        gm = node.Require<GameManager>();
        controls = node.Require<Controls>();
        environment = node.Require<Environment>();
        hud = node.Require<HUD>();
        sfx = Require("SFX").Require<SoundManager>();
        uiCam = Require("UICam").Require<CameraView>();
        charNameMesh = Label("CMName");
        currentChar = Label("CMCurrent");
        maxChar = Label("CMMax");
        okBtn = Require("CMOK");
        okBtnSR = Require("CMOKSprite").Require<SpriteView>();
        rightBtn = Require("CMRight");
        leftBtn = Require("CMLeft");
        priceText = Label("CMPrice");
        priceDescText = Label("CMPriceDesc");
        priceGoldIcon = Require("CMPriceGoldIcon").Require<SpriteView>();
        envNameText = Label("CMEnvName");
        goldText = Label("CMGold");

        int n = CharacterCount;
        if (n == 0) throw new SceneError("the character menu needs characters");
        if (charUnlocked.Length != n || charName.Length != n)
            throw new SceneError($"the character menu needs an unlock flag and a name for each of the {n} characters");
        if (envName.Length < Environment.ThemeCount || hud.highscoreColor.Length < Environment.ThemeCount)
            throw new SceneError($"the character menu needs a name and a colour for each of the {Environment.ThemeCount} themes");
        if (hud.buttonSprite.Length <= FaceCannotAfford) throw new SceneError("the character menu needs the OK button's faces");

        counterText = new string[n];
        for (int i = 0; i < n; i++) counterText[i] = TwoDigits(i + 1);
    }

    private const int PortraitParts = 8;

    private TextLabel Label(string nodeName) => Require(nodeName).Require<TextLabel>();

    /// <summary>A count as the menu shows it: a leading zero below 10.</summary>
    public static string TwoDigits(int v) => v <= 9 ? "0" + v : v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Start()
    {
        charNameMesh.color = transparent;
        goldText.color = transparent;
        currentChar.color = transparent;
        maxChar.color = transparent;
        priceGoldIcon.color = transparent;
        envColorTransparent = hud.highscoreColor[environment.curEnvironment].WithAlpha(0);
        maxChar.text = TwoDigits(CharacterCount);
    }

    /// <summary>Readies the texts as the HUD opens the menu, and remembers the selection for the back key.</summary>
    public void PrepareCharacterMenu()
    {
        fadeStage = 1;
        fadeTimer = 0;
        charSelectedOriginal = charSelected;
        charNameMesh.text = charName[charSelected] ?? "";
        priceText.text = "";
        priceDescText.text = "";
        goldText.text = NumberText.Of(gm.gold);
        int env = environment.curEnvironment;
        envColorTransparent = hud.highscoreColor[env].WithAlpha(0);
        envNameText.text = envName[env];
        // A press left over from an earlier visit must not block the first touch of this one.
        ForgetPress();
    }

    /// <summary>
    /// Moves the selection by <paramref name="selectOffset"/>, wrapping at both ends (100 or more keeps
    /// it, as at scene start), and redraws the figure, the theme, the texts and the OK button.
    /// </summary>
    public void ChangeMenuChar(int selectOffset)
    {
        int n = CharacterCount;
        if (selectOffset < 100) charSelected += selectOffset;
        else if ((uint)charSelected >= (uint)n || !charUnlocked[charSelected]) charSelected = FirstUnlocked();

        if (charSelected >= n) charSelected = 0;
        else if (charSelected < 0) charSelected = n - 1;
        currentChar.text = counterText[charSelected];

        ChangeChar(charSelected);

        int env = ThemeOf(charSelected);
        environment.ChangeEnvironment(env);
        envColorTransparent = hud.highscoreColor[env];
        if (selectOffset >= 100) envColorTransparent.a = 0;
        envNameText.color = envColorTransparent;
        envNameText.text = envName[env];

        charNameMesh.text = charName[charSelected] ?? "";

        if (charUnlocked[charSelected])
        {
            if (prevUnlockMethod >= 0)
            {
                prevUnlockMethod = MethodUnlocked;
                priceText.text = "";
                priceDescText.text = "";
                priceGoldIcon.color = transparent;
            }
            unlockMethod = MethodUnlocked;
            priceText.text = "";
            if (okLocked) TintFigure(Rgba.white);
        }
        else
        {
            SetPrice();
            if (!okLocked) TintFigure(hiddenColor);
        }
        ToggleButtonLock();
    }

    /// <summary>
    /// A saved selection that names no unlocked character (a damaged record) falls back to the first
    /// unlocked one, so the game never starts on a character the player does not own.
    /// </summary>
    private int FirstUnlocked()
    {
        for (int i = 0; i < charUnlocked.Length; i++)
            if (charUnlocked[i]) return i;
        return 0;
    }

    /// <summary>Theme of a character: five per theme, the last theme for every character from 25 on.</summary>
    public static int ThemeOf(int character) => Math.Min(character / CharactersPerTheme, Environment.ThemeCount - 1);

    /// <summary>Puts that character's head, eyes, cheeks, hands and feet on the player figure.</summary>
    public void ChangeChar(int theCharacter)
    {
        if (portrait.Length == PortraitParts)
        {
            portrait[0].sprite = portrait[1].sprite = controls.charFoot[theCharacter];
            portrait[2].sprite = controls.charHead[theCharacter];
            portrait[3].sprite = controls.charEyes[theCharacter];
            portrait[4].sprite = portrait[5].sprite = controls.charCheek[theCharacter];
            portrait[6].sprite = portrait[7].sprite = controls.charHand[theCharacter];
        }
        controls.playerHead.sprite = controls.charHead[theCharacter];
        controls.playerEyes.sprite = controls.charEyes[theCharacter];
        for (int i = 0; i < 2; i++)
        {
            controls.playerCheek[i].sprite = controls.charCheek[theCharacter];
            controls.playerHand[i].sprite = controls.charHand[theCharacter];
            controls.playerFoot[i].sprite = controls.charFoot[theCharacter];
        }
    }

    private void TintFigure(Rgba tint)
    {
        controls.playerHead.color = tint;
        controls.playerEyes.color = tint;
        for (int i = 0; i < 2; i++)
        {
            controls.playerCheek[i].color = tint;
            controls.playerHand[i].color = tint;
            controls.playerFoot[i].color = tint;
        }
    }

    /// <summary>Unlock method and gold price by character index.</summary>
    public static void PriceOf(int character, out int method, out int gold)
    {
        if (character <= 4) { method = MethodGold; gold = 25; }
        else if (character <= 8) { method = MethodGold; gold = 50; }
        else if (character == 9) { method = MethodTwitter; gold = 50; }
        else if (character <= 13) { method = MethodGold; gold = 75; }
        else if (character == 14) { method = MethodFacebook; gold = 75; }
        else { method = MethodGold; gold = 100; }
    }

    private void SetPrice()
    {
        PriceOf(charSelected, out unlockMethod, out price);
        if (unlockMethod == MethodGold)
        {
            priceText.text = NumberText.Of(price);
            priceDescText.text = GoldOffer;
            bool wide = price >= 100;
            priceText.node.localPosition = wide ? priceTextPos2 : priceTextPos1;
            priceGoldIcon.node.localPosition = wide ? priceGoldPos2 : priceGoldPos1;
            if (priceGoldIcon.color.a < 1) priceGoldIcon.color = Rgba.white;
        }
        else
        {
            priceText.text = "";
            priceDescText.text = unlockMethod == MethodTwitter ? TwitterOffer : FacebookOffer;
            if (prevUnlockMethod == MethodGold) priceGoldIcon.color = transparent;
        }
        prevUnlockMethod = unlockMethod;
    }

    /// <summary>The OK button offers the unlock while a locked character is shown, and confirms otherwise.</summary>
    private void ToggleButtonLock()
    {
        if (unlockMethod >= 0)
        {
            okLocked = true;
            int face = unlockMethod switch
            {
                MethodFacebook => FaceFacebook,
                MethodTwitter => FaceTwitter,
                _ => gm.gold >= price ? FaceBuy : FaceCannotAfford,
            };
            okBtnSR.sprite = hud.buttonSprite[face];
        }
        else if (okLocked)
        {
            okBtnSR.sprite = hud.buttonSprite[FaceOk];
            okLocked = false;
        }
    }

    /// <summary>The code the OK button presses now, or none when the gold is short.</summary>
    private ButtonCode OkCode()
    {
        if (!okLocked) return ButtonCode.Ok;
        return unlockMethod switch
        {
            MethodFacebook => ButtonCode.UnlockFacebook,
            MethodTwitter => ButtonCode.UnlockTwitter,
            _ => gm.gold >= price ? ButtonCode.Buy : ButtonCode.None,
        };
    }

    private void UnlockCharacter()
    {
        int method = unlockMethod;
        // Gold is never spent that the player does not have.
        if (method < 0 || (method == MethodGold && gm.gold < price)) return;

        hud.MakeUIEffect(HUD.UnlockedEffect);
        charSelectedOriginal = charSelected;
        sfx.PlaySound(Sfx.Unlocked);
        switch (method)
        {
            case MethodGold:
                gm.gold -= price;
                hud.SetGoldSilently(gm.gold);
                UpdateMenuGold(gm.gold);
                break;
            case MethodTwitter:
                gm.OpenPage(gm.services.studioTwitter);
                break;
            case MethodFacebook:
                gm.OpenPage(gm.services.studioFacebook);
                break;
        }

        charUnlocked[charSelected] = true;
        ChangeMenuChar(0);
        gm.SaveStats(StatsPart.Unlock);
        priceText.text = "";
        priceDescText.text = "";
        priceGoldIcon.color = transparent;
        prevUnlockMethod = method;

        int count = 0;
        for (int i = 0; i < charUnlocked.Length; i++)
        {
            if (!charUnlocked[i]) continue;
            if (++count < CollectorCount) continue;
            gm.UnlockAchievement(GameManager.AchievementCollector);
            break;
        }
    }

    public void UpdateMenuGold(int theGold) => goldText.text = NumberText.Of(theGold);

    /// <summary>Starts the fade-out of the texts; the back key and OK leave through here.</summary>
    public void LeaveCharacterMenu()
    {
        envColorTransparent.a = 0;
        fadeStage = 2;
        fadeTimer = 0;
    }

    protected override void Update()
    {
        if (gm.gameStage == GameStage.CharacterMenu) HandleInput();
        FadeTexts();
        Bob();
    }

    private void HandleInput()
    {
        var input = scene.Input;
        if (NavKeys.Back(input))
        {
            ReleaseHeldButton();
            ChangeMenuChar(charSelectedOriginal - charSelected);
            controls.BackFromCharacterMenu();
            LeaveCharacterMenu();
            sfx.PlaySound(Sfx.Button);
            return;
        }
        if (input.GetKeyDown(Key.D) && !changedChar) ChangeMenuChar(1);
        if (btnDownInt == ButtonCode.None && KeyBrowseOrConfirm(input)) return;

        for (int i = 0; i < input.touchCount; i++)
        {
            // OK leaves the menu; touches after it in the same frame belong to the main menu.
            if (gm.gameStage != GameStage.CharacterMenu) return;
            var touch = input.GetTouch(i);
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    TouchBegan(touch);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (IsTracked(touch)) TouchHeld(touch);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (IsTracked(touch)) TouchReleased(touch);
                    break;
            }
        }
    }

    /// <summary>
    /// Left and right (arrows or d-pad) browse; confirm presses OK as
    /// a finger would: the offer shown is the one taken, and an unaffordable one only sounds. True once the
    /// press has left the menu.
    /// </summary>
    private bool KeyBrowseOrConfirm(InputState input)
    {
        int step = NavKeys.Horizontal(input);
        if (step != 0)
        {
            ChangeMenuChar(step);
            sfx.PlaySound(Sfx.Button);
        }
        if (!NavKeys.Confirm(input)) return false;
        var code = OkCode();
        if (code == ButtonCode.None)
        {
            sfx.PlaySound(Sfx.CannotAfford);
            return false;
        }
        sfx.PlaySound(Sfx.Button);
        if (code == ButtonCode.Ok) Confirm();
        else UnlockCharacter();
        return gm.gameStage != GameStage.CharacterMenu;
    }

    private bool IsTracked(in Touch touch) => fingerID >= 0 && touch.fingerId == fingerID;

    /// <summary>The button node under a screen point, or null.</summary>
    private SceneNode HitTest(Vec2 screen)
    {
        var ray = uiCam.ScreenPointToRay(screen);
        var hit = scene.Physics.OverlapPoint(new Vec2(ray.origin.x, ray.origin.y), controls.uiMask);
        return hit?.node;
    }

    private void TouchBegan(in Touch touch)
    {
        if (fingerID >= 0 || btnDownInt != ButtonCode.None) return;
        var hit = HitTest(touch.position);
        if (hit == null) return;
        if (hit == okBtn)
        {
            var code = OkCode();
            if (code == ButtonCode.None)
            {
                sfx.PlaySound(Sfx.CannotAfford);
                return;
            }
            Press(touch.fingerId, okBtn, code);
        }
        else if (hit == rightBtn || hit == leftBtn)
        {
            holdDownTimer = 0;
            changedChar = false;
            Press(touch.fingerId, hit, hit == rightBtn ? ButtonCode.Next : ButtonCode.Previous);
        }
    }

    private void Press(int finger, SceneNode button, ButtonCode code)
    {
        fingerID = finger;
        btnDown = button;
        btnDownInt = code;
        hud.SwitchButton(code, true);
        sfx.PlaySound(Sfx.Button);
    }

    private void TouchHeld(in Touch touch)
    {
        var hit = HitTest(touch.position);
        if (hit != btnDown)
        {
            // Sliding off the button releases it without effect.
            ReleaseHeldButton();
            return;
        }
        if (btnDownInt != ButtonCode.Next && btnDownInt != ButtonCode.Previous) return;
        if (holdDownTimer < 1)
        {
            holdDownTimer += HoldRepeatRate * scene.Clock.DeltaTime;
            return;
        }
        changedChar = true;
        ChangeMenuChar(btnDownInt == ButtonCode.Next ? 1 : -1);
        holdDownTimer = 0;
        sfx.PlaySound(Sfx.Button);
    }

    private void TouchReleased(in Touch touch)
    {
        var hit = HitTest(touch.position);
        var code = btnDownInt;
        if (code != ButtonCode.None) hud.SwitchButton(code, false);

        if (hit != null && hit == btnDown)
        {
            if (hit == okBtn)
            {
                // What the player pressed is what happens: an offer that changed under the finger is not taken.
                if (code == OkCode())
                {
                    if (code == ButtonCode.Ok) Confirm();
                    else UnlockCharacter();
                }
            }
            else if (!changedChar) ChangeMenuChar(code == ButtonCode.Next ? 1 : -1);
        }
        ForgetPress();
    }

    private void Confirm()
    {
        charSelectedOriginal = charSelected;
        controls.BackFromCharacterMenu();
        LeaveCharacterMenu();
        gm.SaveStats(StatsPart.Selection);
    }

    private void ReleaseHeldButton()
    {
        if (btnDownInt != ButtonCode.None) hud.SwitchButton(btnDownInt, false);
        ForgetPress();
    }

    private void ForgetPress()
    {
        btnDownInt = ButtonCode.None;
        fingerID = -1;
        btnDown = null;
    }

    private void Bob()
    {
        if (portrait.Length == 0 || portrait[2].color.a <= 0) return;
        bobTime += scene.Clock.DeltaTime;
        if (bobTime > MathF.Tau / BobRate) bobTime -= MathF.Tau / BobRate;
        var p = portraitRest;
        p.y += BobHeight * MathF.Sin(bobTime * BobRate);
        portrait[0].node.Parent.localPosition = p;
    }

    private void FadeTexts()
    {
        if (fadeStage != 1 && fadeStage != 2) return;
        if (fadeTimer >= 1)
        {
            fadeStage = 0;
            fadeTimer = 0;
            return;
        }
        fadeTimer = Mathf.Min(fadeTimer + FadeRate * scene.Clock.DeltaTime, 1);
        float t = Mathf.Smooth(fadeTimer);
        var accent = hud.highscoreColor[environment.curEnvironment];
        Rgba texts, env;
        if (fadeStage == 1)
        {
            texts = Rgba.Lerp(transparent, Rgba.white, t);
            env = Rgba.Lerp(envColorTransparent, accent, t);
        }
        else
        {
            texts = Rgba.Lerp(Rgba.white, transparent, t);
            env = Rgba.Lerp(accent, envColorTransparent, t);
        }
        charNameMesh.color = texts;
        for (int i = 0; i < portrait.Length; i++) portrait[i].color = texts;
        goldText.color = texts;
        currentChar.color = texts;
        maxChar.color = texts;
        envNameText.color = env;
    }
}
