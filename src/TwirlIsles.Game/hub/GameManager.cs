using TwirlIsles.Engine;
using TwirlIsles.Game.Characters;
using TwirlIsles.Game.Course;
using TwirlIsles.Game.Hud;
using TwirlIsles.Game.Presentation;
using TwirlIsles.Game.Run;
using Environment = TwirlIsles.Game.Characters.Environment;

namespace TwirlIsles.Game.Hub;

/// <summary>
/// The hub of the game scene: the game stage every component consults, the player's progress (high
/// score, gold, objective and its levels, sound level), the pools of course decorations and the advert
/// clock. At scene start it loads the saved progress and brings the HUD, the character, the theme and
/// the online services into their first state; progress is written back only through
/// <see cref="SaveStats"/> and <see cref="SaveUnlockedCharacters"/>.
/// </summary>
public sealed partial class GameManager : Component
{
    /// <summary>The "stats" record read at scene start when none is stored.</summary>
    public const string StartDefaultStats = "0|0|0|-1|2|1|1";

    /// <summary>The "stats" record a save starts from when none is stored (its eighth field is always 1).</summary>
    public const string SaveDefaultStats = "0|0|0|-1|1|1|1|1";

    public const string StatsKey = "stats";
    public const string UnlockedKey = "uc";
    public const int GoldCap = 999;

    public Intro intro;
    public HUD hud;
    public Controls controls;
    public CharacterMenu characterMenu;
    public Water water;
    public Environment environment;
    public SoundManager sfx;
    public AdMob admob;
    public SpriteView fadeOut;
    public Rgba transparent = new(1, 1, 1, 0);

    public GameStage gameStage = GameStage.Intro;
    public int soundLvl;
    public bool adCounting;
    public bool adShowing;
    public float adTimer;
    public float adThreshold = 10;
    public int highscore;
    public int gold;
    public int nextBonus;
    public int sjLevel = 1;
    public int rsLevel = 1;

    public SceneNode bridge;
    public ClipPlayer bridgeAnim;
    public bool bridgeInUse;
    public Cliff cliff;

    public SceneNode[] tree = Array.Empty<SceneNode>();
    public bool[] treeInUse = Array.Empty<bool>();
    public SceneNode[] debris = Array.Empty<SceneNode>();
    public bool[] debrisInUse = Array.Empty<bool>();
    public SceneNode[] flower = Array.Empty<SceneNode>();
    public bool[] flowerInUse = Array.Empty<bool>();
    public Gold[] goldNugget = Array.Empty<Gold>();
    public int vegPlaced;
    public Vec2 objPool = new(-20, 0);
    public int currentObjective;
    public GameObjectives[] gameObjectives = Array.Empty<GameObjectives>();

    private float foTimer;

    /// <summary>Sizes the pools; the scene description calls this before the scene is created.</summary>
    public void SetPoolSizes(int trees, int debrisCount, int flowers, int nuggets)
    {
        tree = new SceneNode[trees]; treeInUse = new bool[trees];
        debris = new SceneNode[debrisCount]; debrisInUse = new bool[debrisCount];
        flower = new SceneNode[flowers]; flowerInUse = new bool[flowers];
        goldNugget = new Gold[nuggets];
    }

    /// <summary>The park position of pooled objects that are not in use (z is always 0).</summary>
    public Vec3 PoolPosition => new(objPool.x, objPool.y, 0);

    protected override void Awake()
    {
        scene.Clock.TargetFrameRate = 60;
        intro = node.Require<Intro>();
        hud = node.Require<HUD>();
        controls = node.Require<Controls>();
        characterMenu = node.Require<CharacterMenu>();
        water = node.Require<Water>();
        environment = node.Require<Environment>();
        admob = node.Require<AdMob>();
        sfx = Require("SFX").Require<SoundManager>();
        fadeOut = Require("FadeOut").Require<SpriteView>();
        bridge = Require("Bridge");
        bridgeAnim = bridge.Require<ClipPlayer>();
        cliff = Require("Sign").Require<Cliff>();
        for (int i = 0; i < tree.Length; i++) tree[i] = Require("Tree" + i);
        for (int i = 0; i < debris.Length; i++) debris[i] = Require("Debris" + i);
        for (int i = 0; i < flower.Length; i++) flower[i] = Require("Flower" + i);
        for (int i = 0; i < goldNugget.Length; i++) goldNugget[i] = Require("Gold" + i).Require<Gold>();
    }

    protected override void Start()
    {
        var stats = SavedRecord.Split(scene.Settings.GetString(StatsKey, StartDefaultStats), StartDefaultStats);
        highscore = SavedRecord.Field(stats, 0, 0);
        gold = Math.Clamp(SavedRecord.Field(stats, 1, 0), 0, GoldCap);
        characterMenu.charSelected = SavedRecord.Field(stats, 2, 0);
        currentObjective = SavedRecord.Field(stats, 3, -1);
        // An objective index the templates do not have cannot be shown: choose anew as a fresh install does.
        if (currentObjective >= gameObjectives.Length) currentObjective = -1;
        sjLevel = SavedRecord.Field(stats, 5, 1);
        rsLevel = SavedRecord.Field(stats, 6, 1);

        LevelUpObjective();
        if (currentObjective < 0)
        {
            GenerateNewObjective();
            SaveStats(StatsPart.All);
        }

        var unlocked = characterMenu.charUnlocked;
        string ucDefault = SavedRecord.JoinFlags(unlocked);
        var uc = scene.Settings.GetString(UnlockedKey, ucDefault).Split('|');
        for (int i = 0; i < unlocked.Length; i++) unlocked[i] = i < uc.Length && uc[i] == "1";
        // The game never saves a record without a single character: such a record is damaged, and the
        // player gets back the character a fresh install plays with rather than a locked figure.
        if (unlocked.Length > 0 && Array.IndexOf(unlocked, true) < 0) unlocked[0] = true;

        soundLvl = SavedRecord.Field(stats, 4, 2);
        if (soundLvl <= 1)
        {
            soundLvl = 2;
            hud.SwitchButton(ButtonCode.Sound, false);
        }
        // Only 0, 1 and 2 exist. A higher level (an edited record) would draw the silent face on the sound
        // button and start its cycle by stopping the music it claims to play; it means music and effects.
        else if (soundLvl > 2) soundLvl = 2;

        characterMenu.ChangeMenuChar(100);
        hud.SetGoldSilently(gold);
        hud.ChangeObjectiveText();
        hud.goMenu.SetActive(false);
        hud.lastHighscore = highscore;
        bridgeAnim.SetSpeed("Bounce", 0.7f);
        StartTask(CoverFade());
        SignIn();
    }

    protected override void Update()
    {
        if (adCounting) adTimer += scene.Clock.DeltaTime;
    }

    private IEnumerator<Wait> CoverFade()
    {
        foTimer = 0;
        while (true)
        {
            foTimer = Math.Min(foTimer + 1.5f * scene.Clock.DeltaTime, 1f);
            fadeOut.color = Rgba.Lerp(Rgba.white, transparent, foTimer);
            yield return Wait.EndOfFrame;
            if (foTimer >= 1f)
            {
                fadeOut.node.SetActive(false);
                yield break;
            }
        }
    }

    /// <summary>
    /// Writes part of the progress into "stats" (<see cref="StatsPart"/>). Fields a part does not own
    /// are kept, so extra fields survive.
    /// </summary>
    public void SaveStats(StatsPart whichStats)
    {
        // Field 0 highscore, 1 gold, 2 character, 3 objective, 4 sound level, 5 and 6 the objective levels.
        uint set = whichStats switch
        {
            StatsPart.All => 0b111_1111,
            StatsPart.Unlock => 0b000_0110,
            StatsPart.Selection => 0b000_0100,
            StatsPart.SoundLevel => 0b001_0000,
            _ => 0,
        };
        Span<int> current = stackalloc int[] { highscore, gold, characterMenu.charSelected, currentObjective, soundLvl, sjLevel, rsLevel };
        // A damaged record gets its unreadable fields back from what the game holds now.
        string stored = scene.Settings.GetString(StatsKey, SaveDefaultStats);
        recordText.Build(stored, SaveDefaultStats, current, set);
        // The same record is written again as it was, without making a new text.
        scene.Settings.SetString(StatsKey, recordText.Text.SequenceEqual(stored) ? stored : new string(recordText.Text));
        if (whichStats == StatsPart.Unlock) SaveUnlockedCharacters();
    }

    /// <summary>Where <see cref="SaveStats"/> writes the record before it is stored.</summary>
    private readonly SavedRecord.Rewriter recordText = new();

    /// <summary>
    /// Writes "uc": "1" or "0" per character in index order. A record written by a later version of the
    /// game may list characters this one does not have: their flags are kept after ours, so going back to
    /// that version finds them still unlocked.
    /// </summary>
    public void SaveUnlockedCharacters()
    {
        var unlocked = characterMenu.charUnlocked;
        string flags = SavedRecord.JoinFlags(unlocked);
        var stored = scene.Settings.GetString(UnlockedKey, "").Split('|');
        if (stored.Length > unlocked.Length) flags += "|" + string.Join("|", stored, unlocked.Length, stored.Length - unlocked.Length);
        scene.Settings.SetString(UnlockedKey, flags);
    }

    /// <summary>Sets the gold total (never above 999) and shows it with a pop.</summary>
    public void SetGold(int theGold)
    {
        gold = theGold >= GoldCap ? GoldCap : theGold;
        hud.SetGold(gold);
    }

    public void SetScore(int score, bool alive)
    {
        if (alive) hud.SetScore(score);
        else hud.SetFinalScore(score);
    }

    /// <summary>Pays the announced super-jump bonus into the run score.</summary>
    public void SetBonusScore()
    {
        controls.score += nextBonus;
        hud.SetScore(controls.score);
    }

    public void ToggleCharacterMenu(bool toggle)
    {
        controls.enabled = !toggle;
        characterMenu.enabled = toggle;
        gameStage = toggle ? GameStage.DropIn : GameStage.Menu;
    }

    public void BounceBridge() => bridgeAnim.Play();

    /// <summary>
    /// Saves everything the hub holds when the game is closed: an objective reward the game-over panel
    /// still owes is paid first, as leaving the panel would; otherwise the whole record is written.
    /// </summary>
    public void SaveOnQuit()
    {
        if (!scene.Started) return;
        if (hud.obBeingTriggered) hud.FastForwardMenu();
        else SaveStats(StatsPart.All);
    }
}
