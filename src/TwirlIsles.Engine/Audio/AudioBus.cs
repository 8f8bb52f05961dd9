namespace TwirlIsles.Engine;

/// <summary>Which master volume a channel answers to: the player sets music and effects apart.</summary>
public enum AudioBus
{
    Effects,
    Music,
}
