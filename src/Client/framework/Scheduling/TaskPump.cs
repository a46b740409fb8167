namespace Tavrin;

/// <summary>
/// The two task lists of a frame pump: tasks posted from any thread (the list object is the lock,
/// held while the taken batch runs; it is re-entrant, so a posted task may post again) and tasks
/// delayed to the next frame (main thread, no lock). A task added while a batch runs lands in the
/// emptied list and runs in the next frame. Each task runs in its own guard; a failure, an empty
/// entry included, goes to the failure report and the next task runs. The batch lists are reused
/// from frame to frame and emptied after each run, so a busy pump allocates nothing per frame.
/// </summary>
internal sealed class TaskPump
{
    private readonly List<Action> posted = new();
    private List<Action> nextFrame = new();
    private readonly Action<Exception> reportFailure;
    private readonly List<Action> postedRunning = new();
    private List<Action> nextFrameRunning = new();

    public TaskPump(Action<Exception> reportFailure)
    {
        this.reportFailure = reportFailure;
    }

    public void Post(Action task)
    {
        lock (posted)
            posted.Add(task);
    }

    public void Delay(Action task) => nextFrame.Add(task);

    public void RunPosted()
    {
        lock (posted)
        {
            if (posted.Count == 0)
                return;
            postedRunning.AddRange(posted);
            posted.Clear();
            RunAll(postedRunning);
        }
    }

    public void RunNextFrame()
    {
        if (nextFrame.Count == 0)
            return;
        // Swapped, so tasks delayed while the batch runs land in the emptied list.
        (nextFrame, nextFrameRunning) = (nextFrameRunning, nextFrame);
        RunAll(nextFrameRunning);
    }

    private void RunAll(List<Action> tasks)
    {
        try
        {
            for (int i = 0; i < tasks.Count; i++)
            {
                try
                {
                    tasks[i]();
                }
                catch (Exception e)
                {
                    reportFailure(e);
                }
            }
        }
        finally
        {
            tasks.Clear();
        }
    }
}
