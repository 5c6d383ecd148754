namespace PowderRun.Platform.Core;

/// <summary>Holds a scene's running tasks and resumes them at their points of the frame.</summary>
internal sealed class TaskRunner
{
    readonly List<GameTask> tasks = new();
    bool dirty;

    public int count => tasks.Count;

    public void start(GameTask t)
    {
        t.advance();
        if (!t.done) tasks.Add(t);
    }

    public void stopOwnedBy(Component c)
    {
        for (int i = 0; i < tasks.Count; i++)
            if (tasks[i].owner == c && !tasks[i].done) { tasks[i].stop(); dirty = true; }
    }

    public void stopAll()
    {
        foreach (var t in tasks) t.stop();
        tasks.Clear();
    }

    /// <summary>Resumes the frame tasks: next-frame, due seconds, finished conditions and tasks.</summary>
    public void resumeFrame()
    {
        // tasks started while resuming are appended and wait for their own next point
        int n = tasks.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tasks[i];
            if (t.done) { dirty = true; continue; }
            bool ready = t.wait switch
            {
                GameTask.Wait.NextFrame => Time.frameCount >= t.readyFrame,
                GameTask.Wait.Seconds => Time.time >= t.wakeTime,
                GameTask.Wait.Condition or GameTask.Wait.Task => !t.condition!.keepWaiting,
                _ => false,
            };
            if (ready) { t.condition = null; t.advance(); }
            if (t.done) dirty = true;
        }
        compact();
    }

    public void resume(GameTask.Wait kind)
    {
        int n = tasks.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tasks[i];
            if (!t.done && t.wait == kind) t.advance();
            if (t.done) dirty = true;
        }
        compact();
    }

    void compact()
    {
        if (!dirty) return;
        tasks.RemoveAll(static t => t.done);
        dirty = false;
    }
}
