using Turfline.Platform;

namespace Turfline;

/// <summary>The camera that follows play. Only its presence matters to the match so far.</summary>
public class PtMatchCamera : Behaviour
{
    public static PtMatchCamera? Instance { get; private set; }

    protected internal override void Awake() => Instance = this;

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    internal static void ResetStatics() => Instance = null;
}
