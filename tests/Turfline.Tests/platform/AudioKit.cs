/*
 * Decodes 16-bit stereo WAV bytes into two float arrays and offers measurements on them for audio
 * tests. Read builds the instance and asserts the expected layout on the way. Peak, Rms and
 * SilentShare work on the samples directly, while Spectrum runs the private Fft and its result
 * goes to ShareAbove. Both of those must be given the same n, or the bins map to the wrong
 * frequencies.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Turfline.Tests.Platform;

/// <summary>Reads back a recording and measures it: levels, silence and where its energy lies.</summary>
sealed class Wav
{
    public const int rate = 48000;
    public int frames;
    public float[] left = Array.Empty<float>(), right = Array.Empty<float>();

    public static Wav Read(byte[] bytes)
    {
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(rate, (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));
        // The offsets assume a plain 44-byte header with the sample data straight after it; the
        // size check fails if anything follows the data.
        int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
        Assert.Equal(bytes.Length - 44, size);
        // A frame is four bytes: a 16-bit left sample, then the right one. Dividing by 32768 below
        // maps samples to -1 up to just under 1.
        var w = new Wav { frames = size / 4 };
        w.left = new float[w.frames];
        w.right = new float[w.frames];
        for (int i = 0; i < w.frames; i++)
        {
            w.left[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 4 * i)) / 32768f;
            w.right[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46 + 4 * i)) / 32768f;
        }
        return w;
    }

    public float Peak()
    {
        float p = 0;
        for (int i = 0; i < frames; i++) p = MathF.Max(p, MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i])));
        return p;
    }

    /// <summary>Loudness (RMS of both sides, dBFS) of <paramref name="seconds"/> from <paramref name="start"/>.</summary>
    public float Rms(double start, double seconds)
    {
        // Clamping cuts the window to the recording; one wholly outside it is empty and counts as
        // silence.
        int a = Math.Clamp((int)(start * rate), 0, frames), b = Math.Clamp((int)((start + seconds) * rate), 0, frames);
        double sum = 0;
        for (int i = a; i < b; i++) sum += left[i] * left[i] + right[i] * right[i];
        double rms = b > a ? Math.Sqrt(sum / (2 * (b - a))) : 0;
        // The floor avoids the logarithm of zero, so digital silence reads -180 dB.
        return (float)(20 * Math.Log10(Math.Max(rms, 1e-9)));
    }

    /// <summary>The share of 10 ms windows quieter than −60 dBFS.</summary>
    public float SilentShare()
    {
        int windows = 0, silent = 0;
        // 480 frames are 10 ms at 48 kHz. A shorter tail is left out, and a recording without one
        // full window counts as all silent.
        for (int at = 0; at + 480 <= frames; at += 480)
        {
            windows++;
            if (Rms(at / (double)rate, 0.01) < -60f) silent++;
        }
        return windows == 0 ? 1f : silent / (float)windows;
    }

    /// <summary>
    /// Energy per FFT bin of the mono sum over a window, bins 0..n/2. The window is flat but for
    /// short tapers at its ends, so a sound's attack near the start still counts in full.
    /// </summary>
    public double[] Spectrum(double start, int n = 4096)
    {
        // n must be a power of two, as Fft requires. Frames outside the recording are filled with
        // zeros.
        var data = new Complex[n];
        int a = (int)(start * rate);
        for (int i = 0; i < n; i++)
        {
            int k = a + i;
            double v = k >= 0 && k < frames ? (left[k] + right[k]) * 0.5 : 0;
            // For n = 4096 the taper is 204 samples: the weight is 0 at the very edge, 0.5 at 102
            // and 1 from 204 inwards.
            int taper = n / 20, edge = Math.Min(i, n - 1 - i);
            double weight = edge >= taper ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * edge / taper);
            data[i] = v * weight;
        }
        Fft(data);
        // Real input gives a mirrored upper half, so the first n/2 bins are enough.
        var e = new double[n / 2];
        for (int i = 0; i < e.Length; i++) e[i] = data[i].Magnitude * data[i].Magnitude;
        return e;
    }

    /// <summary>The share of a spectrum's energy above <paramref name="hz"/>.</summary>
    public static double ShareAbove(double[] energy, double hz, int n = 4096)
    {
        double total = 0, above = 0;
        // Bin 0 is the constant offset, not sound, and is skipped. Bins are about 11.7 Hz apart at
        // n = 4096, so above 1000 Hz counting starts at bin 86.
        for (int i = 1; i < energy.Length; i++)
        {
            total += energy[i];
            if (i * (double)rate / n > hz) above += energy[i];
        }
        return total > 0 ? above / total : 0;
    }

    /// <summary>
    /// In-place radix-2 transform; the length must be a power of two.
    /// </summary>
    static void Fft(Complex[] a)
    {
        int n = a.Length;
        // Reorders by reversed index bits, with j tracking the reversal of i. For n = 8, 1 swaps
        // with 4 and 3 with 6; i < j stops a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        // Merges neighbouring transforms of len / 2 into ones of len, which works only on the
        // reordered input. The factor u restarts at 1 for each block and turns by w per step.
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                var u = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var x = a[i + k];
                    var y = a[i + k + len / 2] * u;
                    a[i + k] = x + y;
                    a[i + k + len / 2] = x - y;
                    u *= w;
                }
            }
        }
    }
}
