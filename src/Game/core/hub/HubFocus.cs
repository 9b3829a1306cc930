using System.Collections;
using Engine;

namespace Terrarium;

/// <summary>
/// Slot focus, the biome choice and entering a terrarium. Any slot button flips the one zoom flag:
/// from the map view it moves the camera onto the slot and opens its menu 1.2 s later; from a
/// focused slot it runs the pressed slot's routine as a closing one, which undoes the focus when
/// its wait ends. The biome buttons write the chosen biome of the open slot (never saved); the
/// enter button saves the stats, loads the slot's built counts, loads the build scene and spawns
/// the biome there.
/// </summary>
public sealed class HubFocus
{
    readonly Manager_Hub hub;

    public HubFocus(Manager_Hub hub) => this.hub = hub;

    public const string EnterRoutine = nameof(EnterBiome_enum);
    public const float FocusSeconds = 1.2f;
    public const float EnterSlot1Seconds = 1.5f;

    /// <summary>
    /// The slot buttons focus their slot; the biome buttons set the open slot's biome (Tropical
    /// Island is stepped to, from slots 1 and 2) and "Next biome" moves on to the next one the slot
    /// goes in with; Back is a closing press of the focused slot, so the camera and the menu go back
    /// together; Enter enters.
    /// </summary>
    public void BindControls()
    {
        for (int n = 1; n <= 9; n++)
        {
            int slot = n;
            Manager_Hub.Bind(hub.gui_Btn_Slot_[n - 1], () => FocusSlot(slot));
        }
        Manager_Hub.Bind(hub.gui_Btn_BiomeDefault_1, hub.Operation("Btn_Set_Biome_Default_1"));
        Manager_Hub.Bind(hub.gui_Btn_Forest_1, hub.Operation("Btn_Set_Biome_Forest_1"));
        Manager_Hub.Bind(hub.gui_Btn_Desert_1, hub.Operation("Btn_Set_Biome_Desert_1"));
        Manager_Hub.Bind(hub.gui_Btn_Mountains_1, hub.Operation("Btn_Set_Biome_Mountains_1"));
        Manager_Hub.Bind(hub.gui_Btn_TropicalIsland_1, () => ChooseBiome(TropicalIsland));
        Manager_Hub.Bind(hub.gui_Btn_SetBiome, NextBiome);
        Manager_Hub.Bind(hub.btnSlotBack, Btn_SlotBack);
        hub.Gui_Btn_Enter_Biome?.OnClick.AddListener(Btn_Enter_Biome);
    }

    /// <summary>The slot menu's Back: the same as pressing the focused slot's button again.</summary>
    void Btn_SlotBack()
    {
        if (hub.canCamera_Slot_Zoomed && hub.gui_current_slot_set is >= 1 and <= 9) FocusSlot(hub.gui_current_slot_set);
    }

    /// <summary>Slot n's map button (<c>Btn_Slot_&lt;n&gt;_Focus</c>): flips the zoom flag and runs slot n's focus routine.</summary>
    public void FocusSlot(int n)
    {
        if (n is < 1 or > 9) throw new ArgumentOutOfRangeException(nameof(n), n, "slots are 1..9");
        // The map is locked while a terrarium is being entered: the slot entered stays the slot built.
        if (IsEntering) return;
        string routine = Manager_Hub.FocusRoutineName(n);
        if (hub.canCamera_Slot_Zoomed)
        {
            hub.StartRoutine(routine);
            hub.canCamera_Slot_Zoomed = false;
        }
        else
        {
            if (n == 1 && hub.managerStats?.tutComplete == 0) hub.managerTut?.Btn_Tut_Stage_3();
            hub.canCamera_Slot_Zoomed = true;
            hub.StartRoutine(routine);
        }
        hub.Click();
    }

    /// <summary>
    /// The focus of slot n, the routine <c>Btn_Slot_&lt;n&gt;_Focus_enum</c>. The menu opens when the camera has arrived; if a slot button was pressed
    /// meanwhile, it closes again in the same frame and the camera moves back. The slot numbers and
    /// slot 1's Default biome stay written either way.
    /// </summary>
    internal IEnumerator Focus(int n)
    {
        hub.animCamera?.SetBool($"isCamera_Slot{n}", true);
        yield return new WaitSeconds(FocusSeconds);
        // An entry that began meanwhile owns the camera and the slot being built.
        if (IsEntering) yield break;

        hub.btn_set_slot = n;
        hub.gui_current_slot_set = n;
        if (hub.managerStats is not null) hub.managerStats.current_build_slot = n;
        hub.slotMenu?.SetActive(true);
        if (n == 1)
        {
            Gui_Enable_Default_Biome_Btn();
            hub.set_biometype_slot[1] = 1;
        }
        else Gui_Enable_AllOther_Biomes_Btns();

        if (hub.canCamera_Slot_Zoomed) yield break;
        hub.btn_set_slot = 0;
        hub.animCamera?.SetBool($"isCamera_Slot{n}", false);
        hub.gui_Menu_Terrarium_Contain?.SetActive(false);
        hub.slotMenu?.SetActive(false);
    }

    /// <summary>Sends the camera back to the map; the zoom flag stays as it is.</summary>
    public void Btn_Slot_1_Clear()
    {
        hub.btn_set_slot = 0;
        hub.animCamera?.SetBool("isCamera_Slot_Back", true);
    }

    /// <summary>Shows slot 1's group, the Default button alone.</summary>
    public void Gui_Enable_Default_Biome_Btn() => ShowBiomeGroup(defaultOnly: true);

    /// <summary>Shows the other slots' group: "Next biome" and the four biomes beyond Default.</summary>
    public void Gui_Enable_AllOther_Biomes_Btns() => ShowBiomeGroup(defaultOnly: false);

    void ShowBiomeGroup(bool defaultOnly)
    {
        hub.gui_Btn_BiomeDefault_1?.SetActive(defaultOnly);
        foreach (var other in new[] { hub.gui_Btn_SetBiome, hub.gui_Btn_Forest_1, hub.gui_Btn_Desert_1, hub.gui_Btn_Mountains_1, hub.gui_Btn_TropicalIsland_1 })
            other?.SetActive(!defaultOnly);
    }

    // ---- biome buttons ----

    const int TropicalIsland = 5;

    /// <summary>
    /// Puts <paramref name="biome"/> on the open slot through the biome buttons' own operations:
    /// biomes 1 to 4 through their buttons, Tropical Island by stepping the open slot's biome up to it
    /// (which only slots 1 and 2 do). False where no operation gives that biome to the open slot.
    /// </summary>
    public bool ChooseBiome(int biome)
    {
        int s = hub.btn_set_slot;
        if (s is < 1 or > 9) return false;
        if (biome is >= 1 and < TropicalIsland)
        {
            var button = Manager_Hub.BiomeButtons[biome - 1];
            if (s < button.FirstSlot || s > button.LastSlot) return false;
            SetBiome(button);
            return true;
        }
        var step = Manager_Hub.BiomeButtons[^1];
        if (biome != TropicalIsland || s < step.FirstSlot || s > step.LastSlot || hub.set_biometype_slot[s] > TropicalIsland) return false;
        while (hub.set_biometype_slot[s] < TropicalIsland) SetBiome(step);
        return true;
    }

    /// <summary>"Next biome": the next biome after the open slot's that the slot can be entered with, round again after the last.</summary>
    public void NextBiome()
    {
        int s = hub.btn_set_slot;
        if (s is < 1 or > 9) return;
        int current = hub.set_biometype_slot[s] is >= 1 and <= TropicalIsland ? hub.set_biometype_slot[s] : 0;
        for (int k = 1; k <= TropicalIsland; k++)
        {
            int biome = (current + k - 1) % TropicalIsland + 1;
            if (biome != current && EntryFor(s, biome) is not null && ChooseBiome(biome)) return;
        }
    }

    /// <summary>Whether a biome button can give <paramref name="biome"/> to the open slot.</summary>
    public bool CanChooseBiome(int biome)
    {
        int s = hub.btn_set_slot;
        if (s is < 1 or > 9 || biome is < 1 or > TropicalIsland) return false;
        var button = biome < TropicalIsland ? Manager_Hub.BiomeButtons[biome - 1] : Manager_Hub.BiomeButtons[^1];
        return s >= button.FirstSlot && s <= button.LastSlot && (biome < TropicalIsland || hub.set_biometype_slot[s] <= TropicalIsland);
    }

    /// <summary>
    /// A biome button (<see cref="BiomeButtons"/>): writes its biome, or steps the open slot's biome on
    /// by one with no upper bound, when the open slot is one the button serves.
    /// </summary>
    public void SetBiome(BiomeButton button)
    {
        int s = hub.btn_set_slot;
        if (s < button.FirstSlot || s > button.LastSlot) return;
        hub.set_biometype_slot[s] = button.Biome == BiomeButton.Step ? hub.set_biometype_slot[s] + 1 : button.Biome;
    }

    // ---- entering ----

    /// <summary>What entering does for a slot and biome; null where it does nothing.</summary>
    public enum EntryKind { AfterCameraMove, AtOnce }

    public static EntryKind? EntryFor(int slot, int biome)
    {
        if (slot == 1 && biome == 1) return EntryKind.AfterCameraMove;
        if (slot >= 1 && slot <= 4 && biome >= 2 && biome <= 5) return EntryKind.AtOnce;
        return null;
    }

    /// <summary>
    /// The enter button. It turns non-interactive only when the focused slot and its biome do go in,
    /// so a press that does nothing leaves it usable; once pressed for real it stays off for the visit.
    /// </summary>
    public void Btn_Enter_Biome()
    {
        hub.Click();
        if (hub.managerStats is null || IsEntering) return;
        int s = hub.managerStats.current_build_slot;
        bool goesAhead = EntryFor(s, BiomeOf(s)) is not null;
        if (goesAhead)
        {
            // Fixed now: nothing pressed during the camera's move changes which slot goes in.
            enteringSlot = s;
            SetMapLocked(true);
            // The camera flies into the glass; the menus would only hang in front of it.
            hub.slotMenu?.SetActive(false);
            hub.gui_Menu_Terrarium_Contain?.SetActive(false);
        }
        hub.StartRoutine(EnterRoutine);
        if (goesAhead && hub.Gui_Btn_Enter_Biome is not null) hub.Gui_Btn_Enter_Biome.Interactable = false;
    }

    /// <summary>The slot being entered, 0 while none is: set when the entry starts, for the rest of the visit.</summary>
    int enteringSlot;

    /// <summary>A terrarium is being entered; the map's buttons are locked until the build scene loads.</summary>
    public bool IsEntering => enteringSlot != 0;

    /// <summary>Whether a press of the enter button would go in with the focused slot and its chosen biome.</summary>
    public bool CanEnter => !IsEntering && hub.managerStats is not null
        && EntryFor(hub.managerStats.current_build_slot, BiomeOf(hub.managerStats.current_build_slot)) is not null;

    void SetMapLocked(bool locked)
    {
        foreach (var badge in hub.gui_Btn_Slot_)
            if (badge?.GetComponent<Button>() is { } button) button.Interactable = !locked;
    }

    int BiomeOf(int slot) => slot >= 1 && slot <= 9 ? hub.set_biometype_slot[slot] : 0;

    internal IEnumerator EnterBiome_enum()
    {
        if (hub.managerStats is null) yield break;
        int s = IsEntering ? enteringSlot : hub.managerStats.current_build_slot, b = BiomeOf(s);
        switch (EntryFor(s, b))
        {
            case EntryKind.AfterCameraMove:
                hub.animCamera?.SetBool("isCamera_Slot1", false);
                hub.animCamera?.SetBool("Enter_Slot_1", true);
                yield return new WaitSeconds(EnterSlot1Seconds);
                Enter(s, b);
                break;
            case EntryKind.AtOnce:
                Enter(s, b);
                break;
        }
    }

    /// <summary>
    /// The entry steps. The scene load takes effect at the end of the frame, so the biome is recorded
    /// and its spawn begun before the build scene starts; the spawn runs on the central state and
    /// survives the change of scene.
    /// </summary>
    void Enter(int s, int b)
    {
        var stats = hub.managerStats!;
        stats.current_build_slot = s;
        stats.Save_Stats_Default();
        stats.LoadBuiltItems(s);
        hub.World.LoadScene(Scenes.Biomes);
        stats.current_build_biome_slot[s] = b;
        stats.SpawnBiome(b);
    }
}
