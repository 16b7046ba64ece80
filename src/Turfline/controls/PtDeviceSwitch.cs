namespace Turfline.Controls;

/// <summary>
/// A person's device chosen while a match runs: the match takes it up at once (their record,
/// prompts, touch controls) without taking their footballer away, and a restart of the match
/// launches with it too.
/// </summary>
public static class PtDeviceSwitch
{
    /// <summary>Hands person <paramref name="person"/>'s side of the running match the device <paramref name="type"/>; false when no match has that person.</summary>
    public static bool Apply(int person, PtInput.inputTypes type)
    {
        if (type is PtInput.inputTypes.ai or PtInput.inputTypes.invalid) return false;
        var m = PtMatch.Instance;
        if (m == null || m.IsDestroyed) return false;
        bool applied = false;
        foreach (var team in m.teams)
        {
            if (team == null || !team.IsUserControlled || team.userControlIndex != person) continue;
            team.inputType = type;
            PtMatchInputManager.Instance?.SwitchDevice(person, type);
            var launch = PtNewMatch.Instance;
            if (launch != null && !launch.IsDestroyed)
                launch.setup = team.index == 0 ? launch.setup with { Input1 = type } : launch.setup with { Input2 = type };
            applied = true;
        }
        if (applied) PtMobileHud.Instance?.FollowDevices();
        return applied;
    }
}
