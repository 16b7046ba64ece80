using Turfline.Platform;

namespace Turfline;

/// <summary>
/// The goal cut-scene on the pitch. It accepts "OwnGoal" and "CelebGoal0".."CelebGoal4"; what
/// it shows is presentation only, so for now it remembers the trigger it was given.
/// </summary>
public class CutsceneController : Behaviour
{
    public string? lastTrigger;

    public void SetTrigger(string trigger) => lastTrigger = trigger;
}
