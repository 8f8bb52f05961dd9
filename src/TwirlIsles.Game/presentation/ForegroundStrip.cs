using TwirlIsles.Engine;
using Environment = TwirlIsles.Game.Characters.Environment;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Game.Presentation;

/// <summary>
/// The foreground strip of bushes (cacti, ice, sweets, rocks) along the bottom of the screen belongs to
/// the run, and never hides what the player needs: it sinks out of sight while a screen with buttons is
/// up (the main menu, the character menu, the credits, the game-over panel), and in a run it keeps its
/// top below the front edge of every tile cap in view, sinking as the camera brings a tile low on the
/// screen and rising again once it has gone. Once out of sight it is not drawn at all.
/// </summary>
public sealed class ForegroundStrip : Component
{
    /// <summary>How far the strip sinks below its place, in units at its depth: past the bottom of the screen.</summary>
    public const float HiddenDrop = 1.7f;

    /// <summary>Units a second the strip sinks for a screen with buttons.</summary>
    public const float Speed = 3.4f;

    /// <summary>Units a second the strip rises back in a run once the tiles allow: slow, so it drifts rather than bobs.</summary>
    public const float RiseSpeed = 0.9f;

    /// <summary>Screen pixels kept clear between a cap's front edge and the strip's top.</summary>
    public const float ClearPixels = 6f;

    /// <summary>Alpha from which a pixel of the strip counts as part of it when finding its top.</summary>
    private const byte SolidAlpha = 32;

    /// <summary>Half the width, the foot of the front lip and the front of a tile's cap from its node, as the cap mesh is built.</summary>
    private const float CapHalfWidth = 0.47f, CapLip = 0.9f, CapFront = -2.75f;

    private GameManager gm;
    private Controls controls;
    private Environment environment;
    private CameraView view;
    private SceneNode strip;
    private SpriteView stripView;

    /// <summary>The strip and its copies beyond either end (for wide screens): they sink and rise together.</summary>
    private readonly SceneNode[] pieces = new SceneNode[3];
    private Vec3 shownAt;
    private float drop;

    /// <summary>Per theme: the strip's topmost solid row as a fraction of its image height from the top.</summary>
    private float[] topRow = Array.Empty<float>();

    /// <summary>How far the strip has sunk now: 0 in its place, <see cref="HiddenDrop"/> out of sight.</summary>
    public float Drop => drop;

    protected override void Awake()
    {
        gm = node.Require<GameManager>();
        controls = node.Require<Controls>();
        environment = node.Require<Environment>();
        view = node.Require<CameraView>();
        strip = Require("Foreground");
        stripView = strip.Require<SpriteView>();
        pieces[0] = strip;
        pieces[1] = Require("ForegroundL");
        pieces[2] = Require("ForegroundR");
    }

    protected override void Start()
    {
        shownAt = strip.localPosition;
        var images = environment.fgSprite;
        topRow = new float[images.Length];
        for (int i = 0; i < images.Length; i++) topRow[i] = TopRow(images[i]);
        drop = InRun ? NeededDrop() : HiddenDrop;
        Place();
    }

    private static float TopRow(SpriteImage image)
    {
        var px = image.Pixels;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                if (px[(y * image.Width + x) * 4 + 3] >= SolidAlpha) return y / (float)image.Height;
        return 1f;
    }

    private bool InRun => gm.gameStage == GameStage.Playing || gm.gameStage == GameStage.DropIn;

    protected override void LateUpdate()
    {
        float step = Speed * scene.Clock.DeltaTime;
        if (InRun)
        {
            // Sink at once as far as the caps need, rise back gently.
            float need = NeededDrop();
            drop = MathF.Max(need, drop - RiseSpeed * scene.Clock.DeltaTime);
        }
        else drop = MathF.Min(HiddenDrop, drop + step);
        Place();
    }

    /// <summary>How far below its place the strip must stand for its top to clear every cap on screen.</summary>
    private float NeededDrop()
    {
        var screen = scene.Screen;
        float lowest = float.MinValue;
        var tiles = controls.platform;
        for (int i = 0; i < tiles.Length; i++)
        {
            var tile = tiles[i];
            if (tile == null || !tile.topPlatform.ActiveInHierarchy) continue;
            var top = tile.topPlatform;
            var frontL = view.WorldToScreenPoint(top.TransformPoint(new Vec3(-CapHalfWidth, CapLip, CapFront)));
            var frontR = view.WorldToScreenPoint(top.TransformPoint(new Vec3(CapHalfWidth, CapLip, CapFront)));
            var backL = view.WorldToScreenPoint(top.TransformPoint(new Vec3(-CapHalfWidth, CapLip, -CapFront)));
            var backR = view.WorldToScreenPoint(top.TransformPoint(new Vec3(CapHalfWidth, CapLip, -CapFront)));
            if (frontL.z <= 0 || frontR.z <= 0) continue;
            // The lowest point of the cap's outline that is on the screen: each side clipped to its width.
            lowest = MathF.Max(lowest, LowestOnScreen(frontL, frontR, screen.width));
            lowest = MathF.Max(lowest, LowestOnScreen(frontL, backL, screen.width));
            lowest = MathF.Max(lowest, LowestOnScreen(frontR, backR, screen.width));
        }
        if (lowest == float.MinValue) return 0;
        // The strip's top at its place, on the screen, and how far one unit of sinking moves it there.
        var size = stripView.DrawSize;
        float row = environment.curEnvironment < topRow.Length ? topRow[environment.curEnvironment] : 0;
        float topLocal = (1 - stripView.sprite.Pivot.y) * size.y - row * size.y;
        var at = new Vec3(strip.localPosition.x, shownAt.y + topLocal, shownAt.z);
        float topY = view.WorldToScreenPoint(node.TransformPoint(at)).y;
        float pixelsPerUnit = view.WorldToScreenPoint(node.TransformPoint(at - new Vec3(0, 1, 0))).y - topY;
        if (pixelsPerUnit <= 0) return HiddenDrop;
        return Math.Clamp((lowest + ClearPixels - topY) / pixelsPerUnit, 0, HiddenDrop);
    }

    /// <summary>The lowest screen y of the segment from <paramref name="p"/> to <paramref name="q"/> within x 0 to <paramref name="width"/>.</summary>
    private static float LowestOnScreen(Vec3 p, Vec3 q, float width)
    {
        float x0 = MathF.Min(p.x, q.x), x1 = MathF.Max(p.x, q.x);
        if (x1 < 0 || x0 > width) return float.MinValue;
        if (x1 - x0 < 1e-3f) return MathF.Max(p.y, q.y);
        float Y(float x) => p.y + (q.y - p.y) * (x - p.x) / (q.x - p.x);
        return MathF.Max(Y(Math.Clamp(p.x, 0, width)), Y(Math.Clamp(q.x, 0, width)));
    }

    /// <summary>Sets the pieces' height only: across, the wide layout holds them on the screen.</summary>
    private void Place()
    {
        bool seen = drop < HiddenDrop;
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i].localPosition;
            p.y = shownAt.y - drop;
            pieces[i].localPosition = p;
            if (pieces[i].ActiveSelf != seen) pieces[i].SetActive(seen);
        }
    }
}
