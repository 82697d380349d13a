namespace Korvane.Game;

/// <summary>
/// A component on a menu page that decides what Escape (back) does while its page is the current one, for
/// example leaving a lobby before going back; returns true when it has handled it.
/// </summary>
public interface IMenuBackHandler
{
    bool OnMenuBack();
}
