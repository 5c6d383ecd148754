namespace PowderRun.Platform.Devices;

/// <summary>What the player can ask of the game; each is bound to keys and a pad button in <see cref="Actions"/>.</summary>
public enum GameAction
{
    SteerLeft, SteerRight, Confirm, Back, Pause, Fullscreen, Screenshot,
    MenuUp, MenuDown, MenuLeft, MenuRight, MenuNext, MenuPrevious,
}

/// <summary>Where an action is read: two actions may share a key only when they are never read in the same place.</summary>
public enum ActionContext
{
    /// <summary>In a run (steering, pause).</summary>
    Play,
    /// <summary>On the menus (confirm, moving the focus).</summary>
    Menu,
    /// <summary>Everywhere (back, fullscreen, screenshot).</summary>
    Everywhere,
}
