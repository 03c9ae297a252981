namespace SoundMaker.Audio;

/// <summary>Writes 16-bit mono PCM WAV files at the game's sample rate.</summary>
static class Wav
{
    public static void Write(string path, float[] samples)
    {
        using var file = File.Create(path);
        using var w = new BinaryWriter(file);
        int dataBytes = samples.Length * 2;

        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);

        w.Write("fmt "u8);
        w.Write(16);                       // PCM header size
        w.Write((short)1);                 // PCM
        w.Write((short)1);                 // mono
        w.Write(Signal.Rate);
        w.Write(Signal.Rate * 2);          // bytes per second
        w.Write((short)2);                 // block align
        w.Write((short)16);                // bits per sample

        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (float s in samples)
        {
            double v = Math.Clamp(s, -1.0, 1.0) * 32767.0;
            w.Write((short)Math.Round(v));
        }
    }
}
