using System.Globalization;
using System.IO.Hashing;
using System.Reflection;
using System.Text;

namespace Turfline.Online;

/// <summary>
/// What two machines must share to play the same match from the same inputs: the build, the
/// play revision, the bits of the maths play uses and the content. Exchanged in the handshake;
/// any difference refuses the match before it starts.
/// </summary>
public sealed record OnlineIdentity(string Build, int PlayRevision, ulong MathFingerprint, ulong ContentHash)
{
    /// <summary>This program's own identity, worked out once.</summary>
    public static OnlineIdentity Local => local ??= new OnlineIdentity(BuildName(), Turfline.Replays.PlayRevision.Current, MathsFingerprint(), ContentFingerprint());

    static OnlineIdentity? local;

    /// <summary>Null when the two can play each other; otherwise a message naming both sides' values.</summary>
    public string? Mismatch(OnlineIdentity other)
    {
        var parts = new List<string>(4);
        if (Build != other.Build) parts.Add($"build {Build} here, {other.Build} there");
        if (PlayRevision != other.PlayRevision) parts.Add($"play revision {PlayRevision} here, {other.PlayRevision} there");
        if (MathFingerprint != other.MathFingerprint)
            parts.Add($"maths fingerprint {MathFingerprint:x16} here, {other.MathFingerprint:x16} there");
        if (ContentHash != other.ContentHash) parts.Add($"content {ContentHash:x16} here, {other.ContentHash:x16} there");
        return parts.Count == 0 ? null : "the two games differ: " + string.Join("; ", parts);
    }

    /// <summary>
    /// The game's version as it was built (with the source revision when the build names one).
    /// The just-in-time and ahead-of-time builds of one source share it: they play the same matches.
    /// </summary>
    static string BuildName() =>
        typeof(OnlineIdentity).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    /// <summary>
    /// A hash of the maths functions play calls over a fixed table: another runtime or C library
    /// that rounds one of them differently gives other bits, and would play another match.
    /// </summary>
    public static ulong MathsFingerprint()
    {
        var h = new XxHash64();
        var b = new byte[4];
        void Add(float v)
        {
            BitConverter.TryWriteBytes(b, BitConverter.SingleToInt32Bits(v));
            h.Append(b);
        }
        for (int i = 0; i < 256; i++)
        {
            float x = -12.7f + i * 0.1f;
            float u = -1f + i / 127.5f;
            Add(MathF.Sin(x));
            Add(MathF.Cos(x));
            Add(MathF.Atan2(x, 1.3f - u));
            Add(MathF.Exp(x * 0.5f));
            Add(MathF.Pow(MathF.Abs(x) + 0.01f, 0.5f + u));
            Add(MathF.Acos(Math.Clamp(u, -1f, 1f)));
        }
        return h.GetCurrentHashAsUInt64();
    }

    /// <summary>A hash of the content data play reads: teams, formations, balls and pitches.</summary>
    public static ulong ContentFingerprint()
    {
        var s = new StringBuilder(8192);
        var ic = CultureInfo.InvariantCulture;
        foreach (var t in NationalTeams.All)
            s.Append(ic, $"T|{t.id}|{t.homeFieldId}|{t.strength}|{Bits(t.homeShirt)}|{Bits(t.awayShirt)}\n");
        foreach (var f in FormationContent.All)
        {
            s.Append(ic, $"F|{f.id}");
            foreach (var e in f.entries)
                s.Append(ic, $"|{(int)e.position}:{BitConverter.SingleToInt32Bits(e.x)}:{BitConverter.SingleToInt32Bits(e.z)}");
            s.Append('\n');
        }
        foreach (var ball in BallContent.All) s.Append(ic, $"B|{ball.id}|{ball.pattern}\n");
        foreach (var field in AppContent.fields) s.Append(ic, $"P|{field.id}|{field.sceneName}\n");
        return XxHash64.HashToUInt64(Encoding.UTF8.GetBytes(s.ToString()));
    }

    static string Bits(Platform.Color c) => string.Create(CultureInfo.InvariantCulture,
        $"{BitConverter.SingleToInt32Bits(c.r)}:{BitConverter.SingleToInt32Bits(c.g)}:{BitConverter.SingleToInt32Bits(c.b)}");
}
