using TwirlIsles.Engine;
using TwirlIsles.Game.Characters;
using TwirlIsles.Game.Content.Art;
using TwirlIsles.Game.Content.Sound;
using TwirlIsles.Game.Course;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Hud;
using TwirlIsles.Game.Presentation;
using TwirlIsles.Game.Run;
using TwirlIsles.Game.Services;
using Environment = TwirlIsles.Game.Characters.Environment;

namespace TwirlIsles.Game.Scenes;

/// <summary>What the scene description hands between its parts while it builds the scene, and to hosts afterwards.</summary>
public sealed class SceneRefs
{
    public Scene Scene;
    public ContentData Content;
    public ArtSet Art;
    public SoundSet Sound;

    public SceneNode MainCamera;
    public CameraView MainCameraView;
    public SceneNode UICam;
    public CameraView UICameraView;

    /// <summary>Parent of every screen-space node; it sits in front of the UI camera.</summary>
    public SceneNode UiRoot;

    public GameManager GameManager;
    public Intro Intro;
    public HUD Hud;
    public Controls Controls;
    public CharacterMenu CharacterMenu;
    public Water Water;
    public Environment Environment;
    public AdMob AdMob;
    public BGMountains Mountains;

    /// <summary>The cards drawn over the game by the local service and advert clients.</summary>
    public ServiceOverlay Overlay;

    /// <summary>The pause and settings panels.</summary>
    public OptionsPanel Options;

    /// <summary>The keyboard and gamepad focus of the screens between runs.</summary>
    public MenuFocus Focus;

    /// <summary>One shared surface material per theme; every course mesh starts with the start theme's.</summary>
    public SurfaceMaterial[] ThemeMaterials;

    /// <summary>The material of scrolling water surfaces (the second material of the water pieces).</summary>
    public SurfaceMaterial[] WaterMaterials;

    public SurfaceMaterial StartMaterial => ThemeMaterials[Content.StartEnvironment];
}
