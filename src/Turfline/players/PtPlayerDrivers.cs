using Turfline.Platform;

namespace Turfline;

/// <summary>
/// The person's driver of a footballer. While a person controls the footballer it refills the
/// footballer's input record every frame; copying the person's record in (and turning button
/// presses into ball actions) is done in <see cref="UpdateInput"/>.
/// </summary>
public class PtPlayerHuman : Behaviour
{
    public PtPlayer? player;

    protected internal override void Awake() => player ??= GetComponent<PtPlayer>();

    protected internal override void Update()
    {
        var p = player;
        if (p == null || !p.IsUserControlled || PtMatch.Instance == null) return;
        p.input.ClearInput();
        UpdateInput(GameTime.DeltaTime);
        ProcessInput();
    }

    /// <summary>Copies the person's record into the footballer's; there is no per-person record to copy from yet.</summary>
    public virtual void UpdateInput(float dt) { }

    /// <summary>A person's stick moves the footballer only in the states that allow it.</summary>
    public virtual void ProcessInput()
    {
        var p = player;
        if (p == null) return;
        if (p.stateMatrix != null && !p.stateMatrix.CanUserMove(p.state)) p.input.axes = System.Numerics.Vector2.Zero;
    }
}
