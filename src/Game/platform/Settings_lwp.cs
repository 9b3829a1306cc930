using Engine;

namespace Terrarium;

/// <summary>
/// Per-scene screen settings and the back key. On the desktop the back key is Escape, and "to the
/// background" means the window is minimised: the game keeps running and never quits from it.
/// </summary>
public sealed class Settings_lwp : Component
{
    public bool onBackPressedQuitApp;
    public bool onStartHalfres;
    public bool resScaleModeHalf;

    protected override void Start()
    {
        if (onStartHalfres) SetRes1080p();
        if (resScaleModeHalf) SetScaletoHalf();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) && onBackPressedQuitApp) World.Platform.MoveToBackground();
    }

    public void SetScaletoHalf() => World.Platform.ResolutionScale = 0.5f;
    public void SetRes1080p() => World.Platform.SetResolution(1920, 1080, true);
    public void SetRes1280720p() => World.Platform.SetResolution(1280, 720, true);
}
