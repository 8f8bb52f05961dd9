namespace TwirlIsles.Game.Content.Sound;

/// <summary>
/// Reads the compact note lists the tunes are written in: space-separated <c>Note:beats</c> tokens,
/// e.g. <c>"C5:1 E5:0.5 r:0.5"</c>, where <c>r</c> is a rest.
/// </summary>
internal static class Score
{
    /// <summary>
    /// Plays a note list starting at <paramref name="startBeat"/>, every pitch times <paramref name="transpose"/>;
    /// returns how many beats it covered.
    /// </summary>
    public static float Melody(float[] buf, string notes, float beat, float startBeat, NoteCache voice, float amp,
                               float gate, bool wrap, float transpose = 1f)
    {
        float at = startBeat;
        foreach (var token in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            if (colon <= 0) throw new FormatException($"bad note token '{token}'");
            float beats = float.Parse(token.AsSpan(colon + 1), System.Globalization.CultureInfo.InvariantCulture);
            var name = token[..colon];
            if (name != "r")
                voice.Play(buf, at * beat, beats * beat * gate, Pitch.Hz(name) * transpose, amp, wrap);
            at += beats;
        }
        return at - startBeat;
    }

    /// <summary>Splits a chord written as note names, e.g. "C4 E4 G4", into frequencies.</summary>
    public static float[] Chord(string notes)
    {
        var names = notes.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var hz = new float[names.Length];
        for (int i = 0; i < names.Length; i++) hz[i] = Pitch.Hz(names[i]);
        return hz;
    }
}
