using System.Globalization;
using Turfline.Platform;

namespace Turfline.App;

/// <summary>
/// A text log, beside a sound recording, of what the recording's sounds belong to: every one-shot
/// the sources ask for (clip, volume, pitch and where it is on the pitch), the ball's place ten
/// times a second, the match's states, shots and goals, each at the recording's frame where it
/// starts. <c>turfline audio-report</c> reads it. A tool's output: it allocates as it writes.
/// </summary>
public sealed class SoundEventLog : IDisposable
{
    public const string header = "turfline-events 1";
    readonly TextWriter writer;
    string lastState = "", lastGoalState = "";
    bool wasShot, pitchWritten;
    int frame;

    public SoundEventLog(TextWriter writer)
    {
        this.writer = writer;
        writer.WriteLine(header);
        writer.WriteLine($"rate {AudioMixer.SampleRate}");
    }

    /// <summary>Opens <paramref name="path"/>; a path that cannot be written is one log line and null.</summary>
    public static SoundEventLog? TryCreate(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            return new SoundEventLog(new StreamWriter(full, false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Write($"The event log could not be written to {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// After a frame's tick and before its sound is mixed (the mix empties the one-shot queues):
    /// <paramref name="at"/> is the recording's frame where this frame's sound starts.
    /// </summary>
    public void Frame(long at)
    {
        var m = PtMatch.Instance;
        var ball = PtBall.Instance;
        var field = PtFieldProperties.Instance;
        string state = m == null ? "menu" : m.state.ToString();
        if (state != lastState)
        {
            Line(at, $"state\t{state}");
            lastState = state;
        }
        if (field != null && !pitchWritten)
        {
            var area = field.PlayArea;
            Line(at, $"pitch\t{F(area.center.X)}\t{F(area.center.Z)}\t{F(area.extents.X)}\t{F(area.extents.Z)}");
            pitchWritten = true;
        }
        if (field == null) pitchWritten = false;
        if (ball != null && m != null)
        {
            bool shot = ball.WasShotAtGoal;
            if (shot && !wasShot) Line(at, "shot");
            wasShot = shot;
            if (frame % 6 == 0)
            {
                var p = ball.Transform.Position;
                Line(at, $"ball\t{F(p.X)}\t{F(p.Z)}\t{F(p.Y)}");
                if (Camera.Main is { } cam)
                {
                    var right = cam.Transform.Right;
                    Line(at, $"camera\t{F(right.X)}\t{F(right.Z)}");
                }
            }
        }
        if (m != null && state == nameof(PtMatch.states.goal) && lastGoalState != state) Line(at, "goal");
        lastGoalState = state;
        var sources = AudioSource.All;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            var shots = s.pendingOneShots;
            if (shots.Count == 0) continue;
            var p = s.Transform.Position;
            for (int k = 0; k < shots.Count; k++)
            {
                var (clip, volume, pitch) = shots[k];
                Line(at, $"sound\t{clip.name}\t{F(volume * s.volume)}\t{F(pitch * s.pitch)}\t{F(p.X)}\t{F(p.Z)}\t{F(s.spatialBlend)}\t{clip.variants?.Length ?? 1}");
            }
        }
        frame++;
    }

    void Line(long at, string text)
    {
        writer.Write(at.ToString(CultureInfo.InvariantCulture));
        writer.Write('\t');
        writer.WriteLine(text);
    }

    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    public void Dispose() => writer.Dispose();
}
