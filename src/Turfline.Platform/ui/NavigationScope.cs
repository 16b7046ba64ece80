namespace Turfline.Platform.UI;

/// <summary>
/// A group of controls that navigation and the pointer stay inside: a screen or a dialog. The
/// topmost scope that takes input (last in draw order) is the only one the event system serves,
/// so a dialog over a screen keeps the focus to itself. It remembers its last selection.
/// </summary>
public sealed class NavigationScope : UiBehaviour
{
    /// <summary>False while the screen is sliding: it neither takes input nor hides the ones below.</summary>
    public bool interactable = true;
    public Selectable? firstSelected;
    /// <summary>Esc / gamepad B while this scope has the focus.</summary>
    public readonly UiEvent onBack = new();
    internal Selectable? lastSelected;

    public Selectable? LastSelected => lastSelected;
}
