/*
 * Builds a whole WAV file in memory from float samples: a 44-byte header, then two bytes per
 * sample, converted by SynthAudio.ToPcm16.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sound = Raylib_cs.Sound;

namespace CoilArena.Desktop.Audio;

/// <summary>Mono 16-bit PCM in a WAV file's bytes.</summary>
public static class Wav
{
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        int data = samples.Length * 2;
        var b = new byte[44 + data];
        var w = new BinaryWriter(new MemoryStream(b));
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 100 samples give 200 data bytes and 236
        // here.
        w.Write(36 + data);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        foreach (var s in samples) w.Write(SynthAudio.ToPcm16(s));
        return b;
    }
}
