namespace TwirlIsles.Game.Content.Sound;

/// <summary>Note names to frequencies, equal temperament, A4 = 440 Hz.</summary>
internal static class Pitch
{
    /// <summary>Frequency of a note name such as "C4", "F#3" or "Bb5".</summary>
    public static float Hz(string name) => Midi(Number(name));

    /// <summary>Frequency of a MIDI note number.</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>MIDI note number of a note name.</summary>
    public static int Number(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length < 2) throw new FormatException($"bad note '{name}'");
        int semis = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"bad note '{name}'"),
        };
        int i = 1;
        if (name[i] == '#') { semis++; i++; }
        else if (name[i] == 'b') { semis--; i++; }
        if (!int.TryParse(name.AsSpan(i), out int octave)) throw new FormatException($"bad note '{name}'");
        return 12 * (octave + 1) + semis;
    }
}
