using Lintas.Platform;

namespace Lintas.Menu;

/// <summary>
/// Marks a screen or an overlay of the menu for keyboard and controller play: the control that
/// takes the focus when it shows, and the button that Esc (or the controller's B) presses to leave it.
/// </summary>
public sealed class MenuScreen : Behaviour
{
    public Selectable? firstSelected;

    /// <summary>The on-screen back or close button; Esc does exactly what it does.</summary>
    public Button? backButton;
}
