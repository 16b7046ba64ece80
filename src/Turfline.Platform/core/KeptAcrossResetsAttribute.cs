namespace Turfline.Platform;

/// <summary>
/// Marks a static field that belongs to the process rather than to a run: a hook the hosting
/// program sets once at start (the system clock), or a registry of code filled once at load
/// (the resets, the command-line tools). A reset keeps it; every other static of the game must
/// be back at its first-run value after one, and a test checks that.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptAcrossResetsAttribute : Attribute;
