using System.Collections;
using Engine;

namespace Terrarium;

/// <summary>
/// The loading scene's controller, between a terrarium and the hub: it shows the interstitial ad if
/// one has loaded, and while the ad is up (or not) waits and goes back to the hub.
/// </summary>
public sealed class Manager_Loading : Component
{
    /// <summary>When set, the scene goes back to "MainMenu" after its wait; the shipped scene sets it.</summary>
    public bool isDefaultLoading;
    public float waitTimeLoad = 1.1f;
    public Manager_Admob? managerAdmob;

    protected override void Awake() =>
        managerAdmob = World.Find<Manager_Admob>(Manager_Admob.ObjectName);

    protected override void Start()
    {
        if (managerAdmob.Alive()) managerAdmob!.Load_Interstitial();
        else Log.Error($"Loading scene: no {Manager_Admob.ObjectName} to show the interstitial; going on without it.");
        StartRoutine("Ienum_Loading");
    }

    IEnumerator Ienum_Loading()
    {
        yield return new WaitSeconds(waitTimeLoad);
        if (isDefaultLoading) World.LoadScene(Scenes.MainMenu);
    }
}
