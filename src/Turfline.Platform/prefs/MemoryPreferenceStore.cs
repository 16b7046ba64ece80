namespace Turfline.Platform;

/// <summary>Preferences that live only as long as the process; the store tests and headless runs use.</summary>
public sealed class MemoryPreferenceStore : PreferenceStoreBase
{
    public override void Save() => table.Dirty = false;
}
