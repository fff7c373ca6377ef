namespace LapLot.Engine.Visuals;

/// <summary>
/// A popup the host can close from the keyboard: Escape does exactly what the close control of the
/// topmost open popup does. Topmost is the one drawn last (its screen root's sort order, then creation).
/// </summary>
public interface IPopup
{
    /// <summary>The name the state dump lists while the popup is open.</summary>
    string PopupName { get; }

    bool IsOpen { get; }

    /// <summary>Does what the popup's own close control does.</summary>
    void CloseFromKeyboard();
}
