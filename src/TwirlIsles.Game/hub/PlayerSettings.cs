namespace TwirlIsles.Game.Hub;

/// <summary>
/// The player's own settings from the settings panel: the two volumes, full screen and reduced motion.
/// They sit beside the three-level sound button, which keeps its own place in the save: the volumes scale
/// what that button lets sound. Kept in the "options" section of the settings file.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>The volumes move in tenths.</summary>
    public const int VolumeSteps = 10;

    public float musicVolume = 1f;
    public float effectsVolume = 1f;
    public bool fullscreen;

    /// <summary>No screen shake and no flash; the super-jump overlay and the crash's slow motion are softened.</summary>
    public bool reducedMotion;

    public PlayerSettings Clone() => (PlayerSettings)MemberwiseClone();

    /// <summary>A volume moved by whole tenths and kept within 0 to 1.</summary>
    public static float Step(float volume, int tenths) =>
        Math.Clamp(MathF.Round(volume * VolumeSteps) + tenths, 0, VolumeSteps) / (float)VolumeSteps;
}
