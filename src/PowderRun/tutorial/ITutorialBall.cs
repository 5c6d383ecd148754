using PowderRun.World;

namespace PowderRun.Tutorial;

/// <summary>
/// What the tutorial script needs of the ball it teaches with: where it is (the lessons are bound to
/// forward distances), and that it can be brought to rest, set rolling again, given back its
/// starting size and put back at a lesson's start.
/// </summary>
public interface ITutorialBall : IWorldViewer
{
    /// <summary>A message opens: the ball comes to rest.</summary>
    void pause();
    /// <summary>The message closed: the ball rolls on, from rest.</summary>
    void resume();
    /// <summary>Back to the starting size (3).</summary>
    void resetSize();
    /// <summary>
    /// A lesson starts over: the ball, whole again, rests on the course at forward distance
    /// <paramref name="z"/>, at its starting size or (<paramref name="fullSize"/>) the largest.
    /// </summary>
    void restartAt(float z, bool fullSize);
}
