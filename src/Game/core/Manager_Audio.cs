using Engine;

namespace Terrarium;

/// <summary>
/// The holder of the game's sound lists, on the object "Manager_Audio". The central state plays
/// its music through it in every scene, so the holder keeps its object across scene loads, and a
/// scene that brings a second holder sees that copy remove itself: a lookup by name always finds
/// the one that lasts.
/// </summary>
public sealed partial class Manager_Audio : Component
{
    public const string ObjectName = "Manager_Audio";

    protected override void Awake()
    {
        var managers = World.Context<PersistentManagers>();
        if (managers.Audio.Alive() && managers.Audio != this)
        {
            Log.Warning($"A second {ObjectName} was created; it removes itself and the first one stays.");
            World.Destroy(SceneObject);
            return;
        }
        managers.Audio = this;
        World.DontDestroyOnLoad(SceneObject);
    }
}
