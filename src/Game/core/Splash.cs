using System.Collections;
using Engine;

namespace Terrarium;

/// <summary>The first scene's controller: a short look at the title, then the hub.</summary>
public sealed class Splash : Component
{
    protected override void Start() => StartRoutine("SplashStart");

    IEnumerator SplashStart()
    {
        yield return new WaitSeconds(0.3f);
        World.LoadScene(Scenes.MainMenu);
    }
}
