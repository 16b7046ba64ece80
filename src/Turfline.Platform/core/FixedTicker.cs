namespace Turfline.Platform;

/// <summary>
/// Turns a window's measured frame times into whole ticks of exactly <see cref="Step"/>: none
/// when the display is faster than the tick, several when the machine is slow, and never more
/// than <see cref="MaxTicksPerFrame"/>, beyond which the game slows down rather than plays
/// differently. Input read in a frame that ran no tick is kept for the next tick (see
/// <see cref="Carry"/>), so no press is lost between ticks.
/// </summary>
public sealed class FixedTicker
{
    /// <summary>The one length of a frame of play.</summary>
    public const float Step = 1f / 60f;
    public const int MaxTicksPerFrame = 4;

    double accumulator;
    readonly InputSnapshot carried = new();
    bool carrying;

    /// <summary>How far the next tick is along, 0 to 1: where a drawer would interpolate.</summary>
    public float Alpha => (float)(accumulator / Step);

    /// <summary>Ticks to run for a drawn frame that took <paramref name="realDelta"/> seconds.</summary>
    public int Advance(double realDelta)
    {
        if (!(realDelta > 0)) return 0;
        accumulator += Math.Min(realDelta, 1.0);
        // A hair of tolerance so a display at exactly the tick's rate never skips one for rounding.
        int ticks = (int)((accumulator + 1e-6) / Step);
        if (ticks > MaxTicksPerFrame)
        {
            ticks = MaxTicksPerFrame;
            accumulator = 0;
        }
        else accumulator = Math.Max(0, accumulator - ticks * (double)Step);
        return ticks;
    }

    /// <summary>
    /// The input the next tick should see: this frame's reading, with every key and button held
    /// at any reading since the last tick still down (so a press between ticks reaches the next
    /// one), the wheel summed and the typed characters joined. Call once per drawn frame; then
    /// <see cref="Consumed"/> when a tick ran.
    /// </summary>
    public InputSnapshot Carry(InputSnapshot reading)
    {
        if (!carrying)
        {
            reading.CopyTo(carried);
            carrying = true;
            return carried;
        }
        float wheel = carried.mouseWheel;
        var held = carried;
        for (int i = 0; i < held.keys.Length; i++) held.keys[i] |= reading.keys[i];
        for (int i = 0; i < held.mouseButtons.Length; i++) held.mouseButtons[i] |= reading.mouseButtons[i];
        for (int p = 0; p < InputSnapshot.MaxPads; p++)
        {
            held.padConnected[p] = reading.padConnected[p];
            held.padNames[p] = reading.padNames[p];
            for (int b = 0; b < (int)PadButton.Count; b++) held.padButtons[p, b] |= reading.padButtons[p, b];
            for (int a = 0; a < (int)PadAxis.Count; a++) held.padAxes[p, a] = reading.padAxes[p, a];
        }
        held.mousePosition = reading.mousePosition;
        held.mouseWheel = wheel + reading.mouseWheel;
        held.acceleration = reading.acceleration;
        held.accelerometerAvailable = reading.accelerometerAvailable;
        held.touches.Clear();
        held.touches.AddRange(reading.touches);
        held.typed.AddRange(reading.typed);
        return carried;
    }

    /// <summary>A tick took the carried input: the next frame starts afresh.</summary>
    public void Consumed() => carrying = false;
}
