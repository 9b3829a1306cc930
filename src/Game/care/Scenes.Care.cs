using Engine;
using Terrarium.Content;

namespace Terrarium;

public static partial class Scenes
{
    /// <summary>
    /// Plant care's part of the build scene: the effect holder "DB_Effects" the items are given,
    /// and the experience pop-up on the GUI manager. Built before any item, so the items' templates
    /// find the holder when they are made.
    /// </summary>
    static void PlantCare(World world)
    {
        var effects = world.Create(DB_Effects.ObjectName).AddComponent(new DB_Effects
        {
            effect_WaterShower = CareEffects.Shower(),
            effect_Gui_Water = CareEffects.WaterIcon(),
            effect_Gui_Fertilize = CareEffects.FertiliserIcon(),
            effect_SoilWet = CareEffects.SoilWet(),
            effect_MusicNotes = CareEffects.MusicNotes(),
        });
        effects.effect_Rain.Add(CareEffects.Rain());
        if (world.Find<Manager_GUI>(Manager_GUI.ObjectName) is { } gui) gui.prefab_GUI_XP = CareEffects.ExperiencePopup();
    }
}
