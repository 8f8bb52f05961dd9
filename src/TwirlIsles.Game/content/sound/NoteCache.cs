namespace TwirlIsles.Game.Content.Sound;

/// <summary>
/// One instrument for a tune: each distinct (length, pitch) is rendered once at unit level and then
/// mixed in scaled wherever it recurs. The loops repeat the same bass notes and chord tones dozens of
/// times, so this is most of what keeps the build quick. Not shared between threads: make one per build.
/// </summary>
internal sealed class NoteCache
{
    private readonly Voice voice;
    private readonly Dictionary<(float dur, float freq), float[]> rendered = new();

    public NoteCache(in Voice voice) => this.voice = voice;

    public void Play(float[] buf, float start, float dur, float freq, float amp, bool wrap)
    {
        if (!rendered.TryGetValue((dur, freq), out var note))
        {
            note = new float[Synth.NoteLength(voice, dur)];
            Synth.Note(note, voice, 0f, dur, freq, 1f);
            rendered.Add((dur, freq), note);
        }
        Synth.Add(buf, start, note, amp, wrap);
    }
}
