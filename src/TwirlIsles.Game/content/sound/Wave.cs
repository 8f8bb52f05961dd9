namespace TwirlIsles.Game.Content.Sound;

/// <summary>Base oscillator shape of a <see cref="Voice"/>. Only the soft ones: no raw squares or saws.</summary>
internal enum Wave
{
    Sine,
    Triangle,
}
