using Engine;

namespace Terrarium;

/// <summary>
/// The effect templates the build scene spawns around its items, held in one place so the care
/// component, the item panel and the tools all spawn the same set. It does nothing itself: the
/// scene fills it, and whatever spawns an effect holds a reference to it, never a name to find.
/// Instances keep their template's name plus "(Clone)", and three of them are found again by it:
/// "Effect_WaterReq(Clone)", "MusicNotes(Clone)" and "Effect_RainEffect(Clone)".
/// </summary>
public sealed class DB_Effects : Component
{
    public const string ObjectName = "DB_Effects";

    /// <summary>The water falling on a watered plant; made a child of it.</summary>
    public Template? effect_WaterShower;
    /// <summary>The water-needed icon over a thirsty succulent.</summary>
    public Template? effect_Gui_Water;
    /// <summary>The fertiliser icon; it shows and removes itself.</summary>
    public Template? effect_Gui_Fertilize;
    /// <summary>The darkened soil left under a watered plant.</summary>
    public Template? effect_SoilWet;
    /// <summary>The notes over a playing gramophone.</summary>
    public Template? effect_MusicNotes;
    /// <summary>The rain of the Wand of Rain; the wand uses element 0.</summary>
    public readonly List<Template> effect_Rain = new();
}
