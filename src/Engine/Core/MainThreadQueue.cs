namespace Engine;

/// <summary>Work posted from other threads (HTTP completions, audio callbacks), run at the start of a frame.</summary>
public sealed class MainThreadQueue
{
    readonly Queue<Action> queue = new();
    readonly object gate = new();

    public void Post(Action action) { lock (gate) queue.Enqueue(action); }

    internal void Drain(Log log)
    {
        while (true)
        {
            Action next;
            lock (gate)
            {
                if (queue.Count == 0) return;
                next = queue.Dequeue();
            }
            try { next(); }
            catch (Exception e) { log.Error($"Exception in posted work: {e}"); }
        }
    }
}
