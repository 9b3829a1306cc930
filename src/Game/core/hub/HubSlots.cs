using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>
/// The hub's nine terrarium slots: which appear, which container stands on each, which container
/// buttons are offered, and the two ways to change a slot's container (pick one from the container
/// menu, or step the slot through its models).
/// </summary>
public sealed class HubSlots
{
    readonly Manager_Hub hub;

    public HubSlots(Manager_Hub hub) => this.hub = hub;

    /// <summary>Containers 7 to 10 (models 6 to 9) belong to slot 1 and stand there in their own form.</summary>
    public static (float Scale, Vector3 Euler)? SpecialForm(int model) => Content.ContainerModels.Of(model)?.HubForm;

    public static string SlotTag(int slot) => $"Terrarium_Slot_{slot}";

    /// <summary>
    /// Whether stored model <paramref name="model"/> is shown on slot <paramref name="slot"/>: the
    /// bought containers 2 to 5 are asked for on slot 1 only, container 6 everywhere, and the
    /// slot-1-only forms never arise elsewhere.
    /// </summary>
    public bool ShowsModel(int slot, int model)
    {
        var stats = hub.managerStats;
        if (stats is null) return false;
        if (model == 0) return true;
        if (model is >= 1 and <= 4) return slot != 1 || stats.unlocked_container[model + 1] == 1;
        if (model == 5) return stats.unlocked_container[6] == 1;
        if (model is >= 6 and <= 9) return slot == 1;
        return false;
    }

    public void Load_Unlocked_Terrariums()
    {
        for (int n = 2; n <= 9; n++)
        {
            if (hub.unlocked_slot[n] != 1) continue;
            hub.isTerrariumSet_Slot_[n - 1] = true;
            hub.gui_Btn_Slot_[n - 1]?.SetActive(true);
        }
        LoadContainerBtns();
        if (hub.managerStats is null) return;
        for (int s = 1; s <= 9; s++)
        {
            if (!hub.isTerrariumSet_Slot_[s - 1]) continue;
            int m = hub.managerStats.Terrarium_Contain_Slot[s];
            if (ShowsModel(s, m)) PlaceContainer(s, m, special: s == 1);
        }
    }

    public void LoadContainerBtns()
    {
        if (hub.managerStats is null) return;
        for (int k = 2; k <= 6; k++)
        {
            int unlocked = hub.managerStats.unlocked_container[k];
            if (unlocked == 1) hub.Btn_SetContainer_[k - 1]?.SetActive(true);
            else if (unlocked == 0) hub.Btn_SetContainer_[k - 1]?.SetActive(false);
        }
        for (int k = 7; k <= 10; k++) hub.Btn_SetContainer_[k - 1]?.SetActive(true);
    }

    /// <summary>
    /// Container button k (<c>Btn_Set_Container_&lt;k&gt;</c>): puts container k on the container slot
    /// and saves; containers 7 to 10 go on slot 1 only.
    /// </summary>
    public void SetContainer(int k)
    {
        if (k is < 1 or > Manager_Hub.ContainerCount) throw new ArgumentOutOfRangeException(nameof(k), k, "containers are 1..10");
        int s = hub.gui_current_slot_set;
        bool acts = k <= 6 ? s is >= 1 and <= 9 : s == 1;
        if (acts && hub.managerStats is not null)
        {
            hub.Click();
            RemoveContainer(s);
            hub.managerStats.Terrarium_Contain_Slot[s] = k - 1;
            PlaceContainer(s, k - 1, special: k >= 7);
        }
        hub.managerStats?.Save_Stats_Default();
    }

    /// <summary>Slot n's stepping button (<c>Btn_SetSlot_&lt;n&gt;_Type_Change</c>): steps it through models 0 to 5 and round again; neither clicks nor saves.</summary>
    public void StepSlot(int n)
    {
        if (n is < 1 or > Manager_Hub.SteppedSlots) throw new ArgumentOutOfRangeException(nameof(n), n, "slots 1..5 step");
        hub.gui_current_slot_set = n;
        RemoveContainer(n);
        if (hub.managerStats is null) return;
        ref int model = ref hub.managerStats.Terrarium_Contain_Slot[n];
        model++;
        if (model > 5) model = 0;
        Cycle_Terrarium_Contain();
    }

    /// <summary>The model after <paramref name="model"/> in the stepping order: 0 to 5 and round again.</summary>
    static int NextStep(int model) => model + 1 > 5 ? 0 : model + 1;

    /// <summary>
    /// How many steps take slot n to the next container it shows (a locked model would leave its
    /// plinth empty); 0 when no step shows a container other than the one standing there.
    /// </summary>
    public int StepsToNextShown(int n)
    {
        if (hub.managerStats is null || n is < 1 or > Manager_Hub.SteppedSlots) return 0;
        int current = hub.managerStats.Terrarium_Contain_Slot[n], model = current;
        for (int steps = 1; steps <= 6; steps++)
        {
            model = NextStep(model);
            if (model == current) return 0;
            if (ShowsModel(n, model)) return steps;
        }
        return 0;
    }

    /// <summary>
    /// The container menu's "Next container": steps the container slot as its stepping button does,
    /// as many times as it takes to reach a container the slot shows, so the player never steps onto
    /// an empty plinth.
    /// </summary>
    public void StepToNextShown()
    {
        int n = hub.gui_current_slot_set;
        for (int steps = StepsToNextShown(n); steps > 0; steps--) StepSlot(n);
    }

    /// <summary>Shows the container slot's new model, if the slot is on the map and the model may stand there.</summary>
    public void Cycle_Terrarium_Contain()
    {
        int n = hub.gui_current_slot_set;
        if (n is < 1 or > 9 || !hub.isTerrariumSet_Slot_[n - 1] || hub.managerStats is null) return;
        int m = hub.managerStats.Terrarium_Contain_Slot[n];
        if (ShowsModel(n, m)) PlaceContainer(n, m, special: false);
    }

    void RemoveContainer(int slot) => hub.World.Destroy(hub.World.FindWithTag(SlotTag(slot)));

    /// <summary>An instance of model m on slot s's map position, tagged as the slot's container.</summary>
    SceneObject? PlaceContainer(int slot, int model, bool special)
    {
        var template = hub.Prefab_Terrarium[model];
        var at = hub.mapPosition_slot_[slot - 1];
        if (template is null || at is null)
        {
            hub.Log.Error($"The hub cannot show container {model + 1} on slot {slot}: its {(template is null ? "template" : "map position")} is not set.");
            return null;
        }
        SceneObject o;
        try
        {
            o = hub.World.Instantiate(template, at.Position, Quaternion.Identity);
        }
        catch (Exception e)
        {
            hub.Log.Error($"The hub could not create container {model + 1} on slot {slot}: {e}");
            return null;
        }
        o.Tag = SlotTag(slot);
        if (special && SpecialForm(model) is { } form)
        {
            o.Transform.LocalScale = new Vector3(form.Scale);
            o.Transform.LocalEulerAngles = form.Euler;
        }
        return o;
    }

    /// <summary>Wires the container menu and the stepping buttons, which the scene names after their operations.</summary>
    public void BindControls()
    {
        for (int k = 1; k <= Manager_Hub.ContainerCount; k++)
        {
            int container = k;
            Manager_Hub.Bind(hub.Btn_SetContainer_[k - 1], () => SetContainer(container));
        }
    }
}
