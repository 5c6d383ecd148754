namespace PowderRun.UI;

/// <summary>
/// The menus' three keys, read in one place: back (Escape, the pad's B or Back), confirm (Return, the
/// pad's A) and pause (P, the pad's Start; Escape pauses too, as back).
/// </summary>
public static class MenuKeys
{
    public static bool back => Input.backPressed || Input.GetPadButtonDown(PadButton.Back);
    public static bool confirm => Input.GetKeyDown(Key.Return);
    public static bool pause => Input.GetKeyDown(Key.P);
}
