namespace PowderRun.UI;

/// <summary>
/// The menus' three actions, read in one place: back (Escape or Backspace, the pad's B), confirm (Return or
/// Space, the pad's A) and pause (P, the pad's Start; back pauses a run too). Bindings are the player's, see
/// <see cref="Actions"/>.
/// </summary>
public static class MenuKeys
{
    public static bool back => Actions.pressed(GameAction.Back);
    public static bool confirm => Actions.pressed(GameAction.Confirm);
    public static bool pause => Actions.pressed(GameAction.Pause);
}
