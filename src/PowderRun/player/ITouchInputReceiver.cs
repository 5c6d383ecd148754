namespace PowderRun.Player;

/// <summary>What a steering button tells the ball: "&lt;name&gt;Down", "&lt;name&gt;" every held frame, "&lt;name&gt;Up".</summary>
public interface ITouchInputReceiver
{
    void touchInput(string name);
}
