using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Turfline.Platform;

namespace Turfline.Desktop;

/// <summary>
/// The sound device plays one stream: the game's own mixer, asked for samples by the device's
/// thread as it needs them. The game's thread syncs the mixer with the sources once a frame.
/// With <c>--record-audio</c> the very samples the device gets are written to the file; without a
/// device the mixer runs on the frame clock instead, so the recording still happens.
/// </summary>
sealed unsafe class DesktopAudio : IDisposable
{
    // About 10 ms per device request keeps sounds within a frame or two of their events.
    const int bufferFrames = 512;

    static DesktopAudio? current;

    readonly AudioMixer mixer = new();
    readonly object gate = new();
    readonly AudioStream stream;
    readonly bool streaming;

    readonly WavWriter? wav;
    readonly FrameAudioRecorder? frameRecorder;
    // What the device was given and the file has not yet: filled on the device's thread,
    // written on the game's.
    // Eight seconds: room for a long load, when the game's thread writes nothing.
    readonly float[] pendingRecord = new float[2 * AudioMixer.SampleRate * 8];
    readonly float[] recordOut = new float[2 * AudioMixer.SampleRate * 8];
    int pendingCount;

    readonly SoundEventLog? events;

    public DesktopAudio(string? recordPath, string? eventLogPath = null)
    {
        Raylib.InitAudioDevice();
        Available = Raylib.IsAudioDeviceReady();
        AudioListener.DeviceAvailable = Available;
        if (!Available) Log.Write("No audio device; the game runs silently");

        if (recordPath != null && GameBoot.TryOpenWav(recordPath, out var writer))
        {
            if (Available) wav = writer;
            else frameRecorder = new FrameAudioRecorder(writer!);
            if (eventLogPath != null) events = SoundEventLog.TryCreate(eventLogPath);
        }
        if (!Available) return;

        Raylib.SetAudioStreamBufferSizeDefault(bufferFrames);
        stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Log.Write("The sound stream could not be opened; the game runs silently");
            return;
        }
        current = this;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        // Raylib's pan law leaves a centred stream at 0.6875 of its level; undo that, so the
        // device plays the mix exactly as recorded (the mixer has already set its panning).
        Raylib.SetAudioStreamVolume(stream, 1f / 0.6875f);
        Raylib.PlayAudioStream(stream);
        streaming = true;
    }

    public bool Available { get; }

    /// <summary>Once a frame, after the engine's tick.</summary>
    public void Update(float frameSeconds)
    {
        if (!streaming)
        {
            if (frameRecorder != null) events?.Frame(frameRecorder.FramesWritten);
            if (frameRecorder != null) frameRecorder.Frame(frameSeconds);
            // Silent and not recording: the sync still empties the sources' one-shot queues.
            else mixer.Sync();
            return;
        }
        AudioMixer.Prepare();
        if (events != null && wav != null)
        {
            // What the device is given next follows what it was given and the file not yet; the
            // log is written outside the lock the device's thread waits on.
            long at;
            lock (gate) at = wav.FramesWritten + pendingCount / 2;
            events.Frame(at);
        }
        lock (gate) mixer.Sync();
        if (wav == null) return;
        int n;
        lock (gate)
        {
            n = pendingCount;
            Array.Copy(pendingRecord, recordOut, n);
            pendingCount = 0;
        }
        if (n > 0) wav.Write(recordOut.AsSpan(0, n));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* buffer, uint frames)
    {
        var self = current;
        var output = new Span<float>(buffer, (int)frames * 2);
        if (self == null) { output.Clear(); return; }
        try
        {
            self.Render(output);
        }
        catch
        {
            output.Clear();
        }
    }

    void Render(Span<float> output)
    {
        lock (gate)
        {
            mixer.Render(output);
            if (wav == null) return;
            int room = pendingRecord.Length - pendingCount;
            int n = Math.Min(room, output.Length);
            output[..n].CopyTo(pendingRecord.AsSpan(pendingCount));
            pendingCount += n;
        }
    }

    public void Dispose()
    {
        if (streaming)
        {
            Raylib.StopAudioStream(stream);
            lock (gate) current = null;
            Raylib.UnloadAudioStream(stream);
        }
        if (Available) Raylib.CloseAudioDevice();
        if (wav != null)
        {
            if (pendingCount > 0) wav.Write(pendingRecord.AsSpan(0, pendingCount));
            wav.Dispose();
        }
        frameRecorder?.Dispose();
        events?.Dispose();
    }
}
