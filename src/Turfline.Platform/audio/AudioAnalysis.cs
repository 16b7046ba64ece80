using System.Buffers.Binary;

namespace Turfline.Platform;

/// <summary>16-bit stereo PCM read from a WAV file (the recorder's format, or any 16-bit PCM WAV).</summary>
public sealed class StereoPcm
{
    public readonly short[] left, right;
    public readonly int rate;

    public StereoPcm(short[] left, short[] right, int rate)
    {
        this.left = left; this.right = right; this.rate = rate;
    }

    public int Frames => left.Length;

    /// <summary>Reads a RIFF WAV of 16-bit PCM, mono or stereo; the data chunk may be cut short (a killed recording).</summary>
    public static StereoPcm Read(byte[] bytes)
    {
        if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        int channels = 0, rate = 0, bits = 0, at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.AsSpan(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 4));
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= bytes.Length)
            {
                if (BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body)) != 1) throw new InvalidDataException("not PCM");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 14));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (bits != 16 || channels is < 1 or > 2 || rate <= 0) throw new InvalidDataException("needs 16-bit mono or stereo PCM");
                long available = Math.Min(size, bytes.Length - body);
                int frames = (int)(available / (2 * channels));
                var l = new short[frames];
                var r = channels == 2 ? new short[frames] : l;
                for (int i = 0; i < frames; i++)
                {
                    l[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + 2 * channels * i));
                    if (channels == 2) r[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + 4 * i + 2));
                }
                return new StereoPcm(l, r, rate);
            }
            at = body + (int)Math.Min(size + (size & 1), bytes.Length);
        }
        throw new InvalidDataException("no data chunk");
    }
}

/// <summary>
/// Measures of a recording: loudness as broadcasters measure it (K-weighted, gated), the stereo
/// width, the spectrum in bands, and the longest stretch that repeats sample for sample.
/// </summary>
public static class AudioAnalysis
{
    /// <summary>The loudness blocks' step: 100 ms.</summary>
    public const double blockSeconds = 0.1;

    /// <summary>
    /// K-weighted power (left plus right) of every 100 ms step; 400 ms momentary and 3 s
    /// short-term loudness are sums of consecutive steps.
    /// </summary>
    public static double[] KWeightedSteps(StereoPcm pcm)
    {
        int step = (int)(pcm.rate * blockSeconds);
        var steps = new double[pcm.Frames / step];
        var l = new KWeighting(pcm.rate);
        var r = new KWeighting(pcm.rate);
        for (int s = 0; s < steps.Length; s++)
        {
            double sum = 0;
            for (int i = s * step, end = i + step; i < end; i++)
            {
                double a = l.Next(pcm.left[i] / 32768.0), b = r.Next(pcm.right[i] / 32768.0);
                sum += a * a + b * b;
            }
            steps[s] = sum / step;
        }
        return steps;
    }

    /// <summary>Loudness (LUFS) of a mean power.</summary>
    public static double Lufs(double power) => power > 0 ? -0.691 + 10 * Math.Log10(power) : double.NegativeInfinity;

    /// <summary>Momentary loudness of the 400 ms from step <paramref name="first"/>.</summary>
    public static double Momentary(double[] steps, int first) => Lufs(Mean(steps, first, 4));

    public static double Mean(double[] steps, int first, int count)
    {
        double sum = 0;
        int n = 0;
        for (int i = Math.Max(0, first); i < first + count && i < steps.Length; i++, n++) sum += steps[i];
        return n > 0 ? sum / n : 0;
    }

    /// <summary>Integrated loudness of the 400 ms blocks starting at the given steps: gated at −70 LUFS, then 10 LU under their mean.</summary>
    public static double Integrated(double[] steps, IReadOnlyList<int> blockStarts)
    {
        var powers = new List<double>();
        foreach (var s in blockStarts)
            if (s + 4 <= steps.Length) powers.Add(Mean(steps, s, 4));
        return Gated(powers, 10, out _);
    }

    /// <summary>Loudness range (LU): the 10th to 95th percentile of 3 s loudness, gated at −70 and 20 LU under the mean.</summary>
    public static double Range(double[] steps, IReadOnlyList<int> blockStarts)
    {
        var powers = new List<double>();
        foreach (var s in blockStarts)
            if (s + 30 <= steps.Length) powers.Add(Mean(steps, s, 30));
        Gated(powers, 20, out var kept);
        if (kept.Count < 2) return 0;
        kept.Sort();
        double P(double q) => kept[(int)Math.Round(q * (kept.Count - 1))];
        return P(0.95) - P(0.10);
    }

    static double Gated(List<double> powers, double relative, out List<double> keptLufs)
    {
        keptLufs = new List<double>();
        double sum = 0;
        int n = 0;
        foreach (var p in powers)
            if (Lufs(p) > -70) { sum += p; n++; }
        if (n == 0) return double.NegativeInfinity;
        double gate = Lufs(sum / n) - relative;
        sum = 0; n = 0;
        foreach (var p in powers)
            if (Lufs(p) > -70 && Lufs(p) > gate) { sum += p; n++; keptLufs.Add(Lufs(p)); }
        return n > 0 ? Lufs(sum / n) : double.NegativeInfinity;
    }

    /// <summary>The energy of the side (L−R) over that of the mid (L+R), in dB, over the given frames.</summary>
    public static double SideOverMid(StereoPcm pcm, int from, int to)
    {
        double side = 0, mid = 0;
        for (int i = Math.Max(0, from); i < to && i < pcm.Frames; i++)
        {
            double l = pcm.left[i], r = pcm.right[i];
            side += (l - r) * (l - r);
            mid += (l + r) * (l + r);
        }
        return mid > 0 ? 10 * Math.Log10(Math.Max(side, 1e-9) / mid) : double.NegativeInfinity;
    }

    /// <summary>Power spectrum (bins up to half the rate) of <paramref name="size"/> frames from <paramref name="from"/>, Hann-windowed; one channel or both summed.</summary>
    public static double[] Spectrum(StereoPcm pcm, int from, int size, int channel = -1)
    {
        var re = new double[size];
        var im = new double[size];
        for (int i = 0; i < size; i++)
        {
            int at = from + i;
            double x = 0;
            if (at >= 0 && at < pcm.Frames)
                x = channel == 0 ? pcm.left[at] : channel == 1 ? pcm.right[at] : 0.5 * (pcm.left[at] + pcm.right[at]);
            re[i] = x / 32768.0 * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size));
        }
        Fft(re, im);
        var power = new double[size / 2];
        for (int i = 0; i < power.Length; i++) power[i] = re[i] * re[i] + im[i] * im[i];
        return power;
    }

    /// <summary>The energy of a power spectrum between two frequencies.</summary>
    public static double Band(double[] power, int rate, double fromHz, double toHz)
    {
        double binHz = rate / (2.0 * power.Length), sum = 0;
        for (int i = 0; i < power.Length; i++)
        {
            double hz = i * binHz;
            if (hz >= fromHz && hz < toHz) sum += power[i];
        }
        return sum;
    }

    static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double a = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double c = Math.Cos(a * k), s = Math.Sin(a * k);
                    int p = i + k, q = p + len / 2;
                    double tr = re[q] * c - im[q] * s, ti = re[q] * s + im[q] * c;
                    re[q] = re[p] - tr; im[q] = im[p] - ti;
                    re[p] += tr; im[p] += ti;
                }
        }
    }

    /// <summary>A stretch that plays again sample for sample: its length and how far back it first played, in frames.</summary>
    public readonly record struct Repeat(int length, int lag, int at);

    /// <summary>
    /// The longest stretch (stereo frames, equal sample for sample) heard before, and the nearest
    /// repeat of at least <paramref name="minLength"/> frames. Near-silence does not count: a
    /// stretch must reach <paramref name="floor"/> (16-bit) somewhere in every window.
    /// </summary>
    public static (Repeat longest, Repeat nearest) Repeats(StereoPcm pcm, int window, int minLength, int floor = 64)
    {
        int n = pcm.Frames;
        var longest = default(Repeat);
        var nearest = default(Repeat);
        if (n < 2 * window) return (longest, nearest);
        var loud = LoudWindows(pcm, window, floor);
        const ulong mul = 0x100000001B3UL;
        ulong drop = 1;
        for (int i = 0; i < window; i++) drop *= mul;
        var anchors = new Dictionary<ulong, int>();
        int anchorStep = window / 2;
        ulong h = 0;
        for (int p = 0; p < n; p++)
        {
            h = h * mul + Frame(pcm, p);
            if (p >= window) h -= drop * Frame(pcm, p - window);
            int start = p - window + 1;
            if (start < 0 || !loud[start]) continue;
            if (anchors.TryGetValue(h, out int earlier) && start - earlier >= window && Same(pcm, earlier, start, window))
            {
                int back = 0;
                while (earlier - back - 1 >= 0 && Frame(pcm, earlier - back - 1) == Frame(pcm, start - back - 1)) back++;
                int length = window + back;
                while (start - back + length < n && Frame(pcm, earlier + length - back) == Frame(pcm, start + length - back)) length++;
                var found = new Repeat(length, start - earlier, start - back);
                if (length > longest.length) longest = found;
                if (length >= minLength && (nearest.length == 0 || found.lag < nearest.lag)) nearest = found;
                // The rest of this stretch repeats too; start looking again past it.
                int skipTo = Math.Min(n - 1, start - back + length);
                for (int q = p + 1; q <= skipTo; q++)
                {
                    h = h * mul + Frame(pcm, q);
                    h -= drop * Frame(pcm, q - window);
                    int s = q - window + 1;
                    if (s % anchorStep == 0) anchors[h] = s;
                }
                p = skipTo;
                continue;
            }
            if (start % anchorStep == 0) anchors[h] = start;
        }
        return (longest, nearest);
    }

    static ulong Frame(StereoPcm pcm, int i) => (ushort)pcm.left[i] | ((ulong)(ushort)pcm.right[i] << 16) | (1UL << 32);

    static bool Same(StereoPcm pcm, int a, int b, int length)
    {
        for (int i = 0; i < length; i++)
            if (Frame(pcm, a + i) != Frame(pcm, b + i)) return false;
        return true;
    }

    /// <summary>For every start, whether the window from it reaches the floor somewhere.</summary>
    static bool[] LoudWindows(StereoPcm pcm, int window, int floor)
    {
        int n = pcm.Frames;
        var loud = new bool[n];
        int lastLoud = int.MinValue;
        for (int i = n - 1; i >= 0; i--)
        {
            if (Math.Abs((int)pcm.left[i]) >= floor || Math.Abs((int)pcm.right[i]) >= floor) lastLoud = i;
            loud[i] = lastLoud != int.MinValue && lastLoud < i + window;
        }
        return loud;
    }

    /// <summary>The BS.1770 pre-filter: a high shelf for the head, then a high-pass under 100 Hz.</summary>
    sealed class KWeighting
    {
        readonly Biquad shelf, highPass;

        public KWeighting(int rate)
        {
            // The filters' analogue prototypes, put to the sample rate by the bilinear transform.
            double k = Math.Tan(Math.PI * 1681.974450955533 / rate);
            double vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double q = 0.7071752369554196, a0 = 1 + k / q + k * k;
            shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
                2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
            k = Math.Tan(Math.PI * 38.13547087602444 / rate);
            q = 0.5003270373238773;
            a0 = 1 + k / q + k * k;
            highPass = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }

        public double Next(double x) => highPass.Next(shelf.Next(x));
    }

    sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        double x1, x2, y1, y2;

        public double Next(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }

    /// <summary>dB of a power ratio, floored so that silence prints as a number.</summary>
    public static double Db(double power) => 10 * Math.Log10(Math.Max(power, 1e-20));

    /// <summary>dBFS of a 16-bit peak.</summary>
    public static double PeakDb(int peak) => 20 * Math.Log10(Math.Max(peak, 1) / 32768.0);
}
