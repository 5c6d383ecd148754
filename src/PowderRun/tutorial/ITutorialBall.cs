using PowderRun.World;

namespace PowderRun.Tutorial;

/// <summary>
/// What the tutorial script needs of the ball it teaches with: where it is (the lessons are bound to
/// forward distances), and that it can be brought to rest, set rolling again and given back its
/// starting size.
/// </summary>
public interface ITutorialBall : IWorldViewer
{
    /// <summary>A message opens: the ball comes to rest.</summary>
    void pause();
    /// <summary>The message closed: the ball rolls on, from rest.</summary>
    void resume();
    /// <summary>Back to the starting size (3).</summary>
    void resetSize();
}
