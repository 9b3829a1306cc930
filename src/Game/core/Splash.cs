using System.Collections;
using Engine;

/// <summary>The first scene's controller: a short look at the title, then the hub.</summary>
public sealed class Splash : Component
{
    public const string HubScene = "MainMenu";

    protected override void Start() => StartRoutine("SplashStart");

    IEnumerator SplashStart()
    {
        yield return new WaitSeconds(0.3f);
        World.LoadScene(HubScene);
    }
}
