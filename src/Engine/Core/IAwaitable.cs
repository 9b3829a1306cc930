namespace Engine;

/// <summary>
/// Something a routine can yield on and resume once it is done: an HTTP request, a file job.
/// Completion is only ever observed on the main thread, at the routine pump.
/// </summary>
public interface IAwaitable
{
    bool IsDone { get; }
}
