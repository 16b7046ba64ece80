namespace Turfline.Platform;

/// <summary>
/// Marks a static field that holds an asset built from code once and only read afterwards (a
/// generated mesh, clip or texture, a reflection table). It survives a reset on purpose: every
/// other static of the game must be back at its start value after one, and a test checks that.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AssetCacheAttribute : Attribute;
