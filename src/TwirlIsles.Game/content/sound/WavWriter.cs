using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Sound;

/// <summary>Developer aid: writes clips as 16-bit PCM mono WAV files to listen to or inspect.</summary>
public static class WavWriter
{
    public static void Write(string path, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);                     // fmt chunk size
        w.Write((short)1);               // PCM
        w.Write((short)1);               // mono
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * 2);    // byte rate
        w.Write((short)2);               // block align
        w.Write((short)16);              // bits per sample
        w.Write("data"u8);
        w.Write(dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (float.IsNaN(s)) s = 0f;
            w.Write((short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f));
        }
    }

    /// <summary>Writes every clip of a set into <paramref name="directory"/>, named after the clips.</summary>
    public static void WriteAll(string directory, SoundSet set)
    {
        Directory.CreateDirectory(directory);
        void One(AudioClip c) => Write(Path.Combine(directory, c.Name + ".wav"), c);
        foreach (var c in set.Effects) One(c);
        foreach (var c in set.Stings) One(c);
        foreach (var c in set.Tones) One(c);
        foreach (var c in set.SuperJump) One(c);
        One(set.MenuMusic);
        One(set.GameMusic);
        One(set.WaterLoop);
    }
}
