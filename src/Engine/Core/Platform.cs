namespace Engine;

/// <summary>
/// What leaves the program: opening a link, quitting, minimising, the screen mode. The window host
/// performs them; the headless host records them so tests can check.
/// </summary>
public interface IPlatform
{
    void OpenUrl(string url);
    void Quit();
    void MoveToBackground();
    void SetResolution(int width, int height, bool fullScreen);
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    /// <summary>Scale of the UI in pixels per reference pixel, as set by resolution scaling.</summary>
    float ResolutionScale { get; set; }
}

/// <summary>Records every side effect instead of performing it.</summary>
public sealed class RecordingPlatform : IPlatform
{
    public List<string> OpenedUrls { get; } = new();
    public bool QuitRequested { get; private set; }
    public int BackgroundRequests { get; private set; }
    public (int Width, int Height, bool FullScreen)? Resolution { get; private set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public float ResolutionScale { get; set; } = 1f;

    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public void Quit() => QuitRequested = true;
    public void MoveToBackground() => BackgroundRequests++;
    public void SetResolution(int width, int height, bool fullScreen)
    {
        Resolution = (width, height, fullScreen);
        ScreenWidth = width;
        ScreenHeight = height;
    }
}
