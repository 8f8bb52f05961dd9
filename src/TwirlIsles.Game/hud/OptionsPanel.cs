using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Game.Hud;

/// <summary>
/// The pause panel and the settings panel, drawn over everything by the overlay camera.
/// </summary>
/// <remarks>
/// The pause panel (resume, settings, the sound button's three levels, back to the menu) holds the run:
/// while it shows, and through the short countdown after resume, the session does not step the scene at
/// all, so nothing of the run moves, scores or falls. The settings panel (music and effects volumes, full
/// screen, reduced motion) opens from the main menu, where the scene keeps running beneath it, or from the
/// pause panel. Both take the player's keys, pad buttons and touches while they show; the session hands
/// them over each frame through <see cref="Frame"/>, with real seconds, as the scene may stand still.
/// Up and down move the focus, left and right change a volume or a switch, confirm presses, back goes back.
/// </remarks>
public sealed class OptionsPanel : Component
{
    public enum Page : byte { None, Pause, Settings, Countdown }

    public enum Item : byte { Resume, Settings, Sound, MainMenu, Music, Effects, Fullscreen, Motion, Done }

    public const string PauseTitle = "PAUSED", SettingsTitle = "SETTINGS";
    public const string PauseFooter = "P OR ESC TO RESUME", SettingsFooter = "ESC TO GO BACK";

    public static readonly Item[] PauseItems = { Item.Resume, Item.Settings, Item.Sound, Item.MainMenu };
    public static readonly Item[] SettingsItems = { Item.Music, Item.Effects, Item.Fullscreen, Item.Motion, Item.Done };

    public const int RowCount = 5;

    /// <summary>Seconds of each of the countdown's three beats.</summary>
    public const float CountdownBeat = 0.4f;
    public const int CountdownBeats = 3;

    /// <summary>Card layout, in the overlay camera's units.</summary>
    public const float CardWidth = 4.6f, RowWidth = 3.7f, RowHeight = 0.66f, RowStep = 0.84f, TitleBand = 1.45f, FooterBand = 1.0f;

    private const float OpenRate = 8f;

    // Supplied by the scene.
    public SceneNode root, card, countdownRoot;
    public CameraView cam;
    public SpriteView cardBack, backdrop;
    public TextLabel title, footer, countdownText;
    public SpriteView[] rowBack = new SpriteView[RowCount];
    public TextLabel[] rowText = new TextLabel[RowCount];
    public TextLabel[] rowLess = new TextLabel[RowCount], rowMore = new TextLabel[RowCount];
    public Rgba focusColor, idleColor, inkColor, focusInkColor;

    private GameManager gm;
    private Controls controls;
    private HUD hud;

    public PlayerSettings Settings { get; private set; } = new();

    /// <summary>Writes the settings where they are kept; null keeps them in memory only.</summary>
    public Action<PlayerSettings> persist;

    public Page Showing { get; private set; }
    public bool SettingsFromPause { get; private set; }
    public int FocusIndex { get; private set; }
    public Item FocusedItem => Items[FocusIndex];

    /// <summary>The run is held: the session must not step the scene.</summary>
    public bool HoldsScene => Showing == Page.Pause || Showing == Page.Countdown || (Showing == Page.Settings && SettingsFromPause);

    public bool IsOpen => Showing != Page.None;

    /// <summary>The countdown's beat on screen, 3 to 1; 0 when none runs.</summary>
    public int CountdownShown => Showing == Page.Countdown ? CountdownBeats - Math.Min(CountdownBeats - 1, (int)(countdown / CountdownBeat)) : 0;

    private Item[] Items => Showing == Page.Settings ? SettingsItems : PauseItems;

    private float countdown, openTimer;
    private int pressedRow = -1, pressedFinger = -1;
    private bool lastFullscreen;
    private string[] musicTexts, effectsTexts;
    private readonly string[] countdownDigits = { "1", "2", "3" };

    protected override void Awake()
    {
        if (root == null || card == null || cam == null || cardBack == null || title == null || footer == null || countdownText == null)
            throw new SceneError("the options panel needs its root, card, camera and texts");
        for (int i = 0; i < RowCount; i++)
            if (rowBack[i] == null || rowText[i] == null || rowLess[i] == null || rowMore[i] == null)
                throw new SceneError($"the options panel needs row {i}");
        gm = node.Require<GameManager>();
        controls = node.Require<Controls>();
        hud = node.Require<HUD>();
        musicTexts = VolumeTexts("MUSIC");
        effectsTexts = VolumeTexts("EFFECTS");
    }

    private static string[] VolumeTexts(string what)
    {
        var t = new string[PlayerSettings.VolumeSteps + 1];
        for (int i = 0; i <= PlayerSettings.VolumeSteps; i++) t[i] = what + "  " + (i * 100 / PlayerSettings.VolumeSteps) + "%";
        return t;
    }

    protected override void Start()
    {
        root.SetActive(false);
        lastFullscreen = scene.Window.fullscreen;
    }

    /// <summary>Takes the settings read at start and applies them.</summary>
    public void Use(PlayerSettings settings)
    {
        Settings = settings?.Clone() ?? new PlayerSettings();
        Apply();
        // A window the command line already made full screen stays so; a saved full screen is asked for.
        if (Settings.fullscreen && !scene.Window.fullscreen) scene.Window.RequestFullscreen(true);
    }

    /// <summary>Pushes the settings to the sound, the effects and the run.</summary>
    private void Apply()
    {
        scene.Audio.MusicVolume = Settings.musicVolume;
        scene.Audio.EffectsVolume = Settings.effectsVolume;
        hud.SetReducedMotion(Settings.reducedMotion);
        controls.reducedMotion = Settings.reducedMotion;
    }

    private void Changed()
    {
        Apply();
        persist?.Invoke(Settings);
    }

    // ---- opening and closing -------------------------------------------------------------------

    /// <summary>Holds the run and shows the pause panel (from the countdown too).</summary>
    public void Pause()
    {
        if (Showing == Page.Pause || (Showing == Page.Settings && SettingsFromPause)) return;
        bool fresh = Showing == Page.None;
        Show(Page.Pause, 0);
        SettingsFromPause = false;
        if (fresh) openTimer = 0;
    }

    /// <summary>The settings panel over the main menu.</summary>
    public void OpenSettings()
    {
        if (IsOpen) return;
        SettingsFromPause = false;
        openTimer = 0;
        Show(Page.Settings, 0);
    }

    private void Show(Page page, int focusIndex)
    {
        Showing = page;
        FocusIndex = focusIndex;
        pressedRow = -1;
        pressedFinger = -1;
        root.SetActive(true);
        card.SetActive(page != Page.Countdown);
        SetBackdrop(BackdropAlpha);
        countdownRoot.SetActive(page == Page.Countdown);
        if (page == Page.Countdown)
        {
            countdown = 0;
            return;
        }
        title.text = page == Page.Pause ? PauseTitle : SettingsTitle;
        footer.text = page == Page.Pause ? PauseFooter : SettingsFooter;
        var items = Items;
        float height = CardHeight(items.Length);
        cardBack.size = new Vec2(CardWidth, height);
        float top = height * 0.5f;
        title.node.localPosition = new Vec3(0, top - 0.85f, 0);
        footer.node.localPosition = new Vec3(0, -top + 0.68f, 0);
        for (int i = 0; i < RowCount; i++)
        {
            bool used = i < items.Length;
            rowBack[i].node.SetActive(used);
            if (used) rowBack[i].node.localPosition = new Vec3(0, RowY(i, height), 0);
        }
        Refresh();
    }

    private void Close()
    {
        Showing = Page.None;
        SettingsFromPause = false;
        root.SetActive(false);
    }

    /// <summary>Resume: a short countdown, or at once on a guided run's frozen hint, where nothing moves until the tap.</summary>
    private void Resume()
    {
        if (controls.TutorialPaused) Close();
        else Show(Page.Countdown, 0);
    }

    public static float CardHeight(int rows) => TitleBand + rows * RowStep + FooterBand;

    public static float RowY(int row, float cardHeight) => cardHeight * 0.5f - TitleBand - RowStep * 0.5f - row * RowStep + 0.1f;

    // ---- the frame -----------------------------------------------------------------------------

    /// <summary>One frame of the panel: real seconds, the player's presses and touches of this frame.</summary>
    public void Frame(float realDelta, InputState presses, InputState touches)
    {
        if (scene.Window.fullscreen != lastFullscreen)
        {
            // F11 or the window manager changed it: the switch and the saved choice follow the window.
            lastFullscreen = scene.Window.fullscreen;
            if (Settings.fullscreen != lastFullscreen)
            {
                Settings.fullscreen = lastFullscreen;
                persist?.Invoke(Settings);
            }
            if (Showing == Page.Settings) Refresh();
        }
        if (!IsOpen) return;
        float dt = Math.Clamp(float.IsNaN(realDelta) ? 0 : realDelta, 0, 0.1f);
        Fit();
        if (Showing == Page.Countdown) CountdownFrame(dt, presses);
        else
        {
            Keys(presses);
            if (IsOpen && Showing != Page.Countdown) Touches(touches);
        }
        if (!IsOpen) return;
        openTimer = Math.Min(openTimer + OpenRate * dt, 1f);
        float t = Mathf.Smooth(openTimer);
        root.Opacity = t;
        card.localScale = new Vec3(fit * (0.94f + 0.06f * t), fit * (0.94f + 0.06f * t), 1);
    }

    private float fit = 1;

    /// <summary>The card keeps its size against the window's height and shrinks only where a narrow window would cut it.</summary>
    private void Fit()
    {
        float aspect = scene.Screen.width / (float)Math.Max(1, scene.Screen.height);
        float halfH = cam.orthographicSize, halfW = halfH * aspect;
        float h = CardHeight(Items.Length);
        fit = Math.Min(1f, Math.Min(halfW * 2 * 0.92f / CardWidth, halfH * 2 * 0.92f / h));
        countdownRoot.localScale = new Vec3(fit, fit, 1);
    }

    private void CountdownFrame(float dt, InputState presses)
    {
        if (NavKeys.Pause(presses) || NavKeys.Back(presses))
        {
            Show(Page.Pause, 0);
            return;
        }
        countdown += dt;
        if (countdown >= CountdownBeat * CountdownBeats)
        {
            Close();
            return;
        }
        // The dimming lifts as the count runs, so the player sees the character again before it moves.
        SetBackdrop(Mathf.Lerp(CountdownBackdropAlpha, 0, countdown / (CountdownBeat * CountdownBeats)));
        int beat = CountdownShown;
        countdownText.text = countdownDigits[beat - 1];
        float inBeat = (countdown % CountdownBeat) / CountdownBeat;
        float k = 1.35f - 0.35f * Mathf.Smooth(Math.Min(1, inBeat * 2.5f));
        countdownText.node.localScale = new Vec3(k, k, 1);
        var c = countdownText.color;
        c.a = 1 - 0.35f * Mathf.Smooth(inBeat);
        countdownText.color = c;
    }

    /// <summary>How dark the backdrop is behind the panels, and at the start of the countdown.</summary>
    public const float BackdropAlpha = 0.55f, CountdownBackdropAlpha = 0.35f;

    private void SetBackdrop(float alpha)
    {
        if (backdrop == null) return;
        var c = backdrop.color;
        c.a = alpha;
        backdrop.color = c;
    }

    private void Keys(InputState presses)
    {
        int n = Items.Length;
        int dy = NavKeys.Vertical(presses);
        if (dy != 0)
        {
            FocusIndex = (FocusIndex - dy + n) % n;
            Refresh();
        }
        int dx = NavKeys.Horizontal(presses);
        if (dx != 0) Adjust(FocusedItem, dx);
        if (NavKeys.Confirm(presses))
        {
            Activate(FocusedItem, +1, wrap: true);
            return;
        }
        if (NavKeys.Back(presses)) GoBack();
        else if (NavKeys.Pause(presses) && (Showing == Page.Pause || SettingsFromPause)) Resume();
    }

    private void GoBack()
    {
        if (Showing == Page.Pause) Resume();
        else if (SettingsFromPause) Show(Page.Pause, 1);
        else Close();
    }

    private void Touches(InputState touches)
    {
        for (int i = 0; i < touches.touchCount; i++)
        {
            var t = touches.GetTouch(i);
            int row = RowAt(t.position, out float side);
            switch (t.phase)
            {
                case TouchPhase.Began:
                    if (pressedFinger >= 0 || row < 0) break;
                    pressedFinger = t.fingerId;
                    pressedRow = row;
                    FocusIndex = row;
                    Refresh();
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (t.fingerId != pressedFinger) break;
                    bool act = t.phase == TouchPhase.Ended && row == pressedRow;
                    pressedFinger = -1;
                    pressedRow = -1;
                    if (act)
                    {
                        Activate(Items[row], side < 0 ? -1 : +1, wrap: false);
                        return;
                    }
                    break;
            }
        }
    }

    /// <summary>The row under a screen point, or −1; <paramref name="side"/> is where across it (−1 left edge, +1 right edge).</summary>
    public int RowAt(Vec2 screen, out float side)
    {
        side = 0;
        if (!card.ActiveInHierarchy) return -1;
        var w = cam.ScreenPointToRay(screen).origin;
        var c = card.position;
        float s = card.localScale.x > 0 ? card.localScale.x : 1;
        float x = (w.x - c.x) / s, y = (w.y - c.y) / s;
        float h = CardHeight(Items.Length);
        for (int i = 0; i < Items.Length; i++)
        {
            if (MathF.Abs(x) > RowWidth * 0.5f || MathF.Abs(y - RowY(i, h)) > RowHeight * 0.5f) continue;
            side = x / (RowWidth * 0.5f);
            return i;
        }
        return -1;
    }

    /// <summary>The screen point of a row's middle (for a pointer, and for tests).</summary>
    public Vec2 ScreenPointOfRow(int row, float side = 0)
    {
        float h = CardHeight(Items.Length);
        var c = card.position;
        float s = card.localScale.x;
        var p = cam.WorldToScreenPoint(new Vec3(c.x + side * RowWidth * 0.5f * s, c.y + RowY(row, h) * s, c.z));
        return new Vec2(p.x, p.y);
    }

    // ---- what the rows do ----------------------------------------------------------------------

    private void Activate(Item item, int direction, bool wrap)
    {
        switch (item)
        {
            case Item.Resume: Resume(); break;
            case Item.Settings:
                SettingsFromPause = true;
                Show(Page.Settings, 0);
                break;
            case Item.Sound:
                controls.CycleSoundLevel();
                Refresh();
                break;
            case Item.MainMenu:
                Close();
                controls.LeaveRun();
                break;
            case Item.Music:
            case Item.Effects:
                float v = Volume(item);
                float next = PlayerSettings.Step(v, direction);
                if (wrap && next == v) next = direction > 0 ? 0 : 1;
                SetVolume(item, next);
                break;
            case Item.Fullscreen:
            case Item.Motion:
                Adjust(item, 0);
                break;
            case Item.Done: GoBack(); break;
        }
    }

    /// <summary>Left or right on a row: a volume moves by a tenth, a switch turns off (left) or on (right); 0 flips a switch.</summary>
    private void Adjust(Item item, int direction)
    {
        switch (item)
        {
            case Item.Music:
            case Item.Effects:
                if (direction == 0) return;
                SetVolume(item, PlayerSettings.Step(Volume(item), direction));
                break;
            case Item.Fullscreen:
            {
                bool on = direction == 0 ? !scene.Window.fullscreen : direction > 0;
                if (on == scene.Window.fullscreen) return;
                Settings.fullscreen = on;
                scene.Window.RequestFullscreen(on);
                persist?.Invoke(Settings);
                Refresh();
                break;
            }
            case Item.Motion:
            {
                bool on = direction == 0 ? !Settings.reducedMotion : direction > 0;
                if (on == Settings.reducedMotion) return;
                Settings.reducedMotion = on;
                Changed();
                Refresh();
                break;
            }
        }
    }

    private float Volume(Item item) => item == Item.Music ? Settings.musicVolume : Settings.effectsVolume;

    private void SetVolume(Item item, float v)
    {
        if (item == Item.Music) Settings.musicVolume = v;
        else Settings.effectsVolume = v;
        Changed();
        Refresh();
    }

    /// <summary>Writes the rows' words and colours for the page, the focus and the settings.</summary>
    private void Refresh()
    {
        var items = Items;
        for (int i = 0; i < items.Length && i < RowCount; i++)
        {
            bool focused = i == FocusIndex;
            bool volume = items[i] is Item.Music or Item.Effects;
            rowBack[i].color = focused ? focusColor : idleColor;
            rowText[i].color = focused ? focusInkColor : inkColor;
            rowText[i].text = RowText(items[i]);
            rowLess[i].node.SetActive(volume);
            rowMore[i].node.SetActive(volume);
            rowLess[i].color = rowText[i].color;
            rowMore[i].color = rowText[i].color;
        }
    }

    public string RowText(Item item) => item switch
    {
        Item.Resume => "RESUME",
        Item.Settings => "SETTINGS",
        Item.Sound => gm.soundLvl >= 2 ? "SOUND: ON" : gm.soundLvl == 1 ? "SOUND: EFFECTS ONLY" : "SOUND: OFF",
        Item.MainMenu => "MAIN MENU",
        Item.Music => musicTexts[VolumeStep(Settings.musicVolume)],
        Item.Effects => effectsTexts[VolumeStep(Settings.effectsVolume)],
        Item.Fullscreen => scene.Window.fullscreen ? "FULL SCREEN: ON" : "FULL SCREEN: OFF",
        Item.Motion => Settings.reducedMotion ? "REDUCED MOTION: ON" : "REDUCED MOTION: OFF",
        Item.Done => "BACK",
        _ => "",
    };

    private static int VolumeStep(float v) => Math.Clamp((int)MathF.Round(v * PlayerSettings.VolumeSteps), 0, PlayerSettings.VolumeSteps);
}
