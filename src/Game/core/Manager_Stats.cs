using Engine;
using Engine.Saves;

namespace Terrarium;

/// <summary>
/// The central game state: everything about the player that outlives a scene. It sits on the
/// object "Manager_Stats", which survives every scene load; other components find it by that name
/// when they wake and read and write its fields directly.
/// <para>
/// Families of fields are tables indexed by the number in their names (<c>item_stone[3]</c> is
/// <c>item_stone_3</c>, <c>stat_built_succulent[2, 1]</c> is <c>stat_built_succulent_2_slot_1</c>);
/// <see cref="IntField"/> reaches any int field by its name, which is how the save files copy them.
/// </para>
/// <para>
/// Start steps, in this order: keep the object across loads, read the stats file, take the music
/// source, play a built-in track. The stats file is read at no other time.
/// </para>
/// <para>
/// Beside it on the same object, and reached through it by the names other code knows: the music
/// (<see cref="BackgroundMusic"/>) and the biome spawning (<see cref="BiomeSpawner"/>).
/// </para>
/// </summary>
public sealed partial class Manager_Stats : Component
{
    public const string ObjectName = "Manager_Stats";

    public bool Load_Reward_Ad;
    public bool isCurrentlyRaining;
    public bool canRainOnPlants = true;

    /// <summary>The slot being built, 1..9; 0 before the hub has focused one. Never saved.</summary>
    public int current_build_slot;

    /// <summary>The biome chosen for slot s (1..9), 0 while none. Never saved.</summary>
    public readonly IntFamily current_build_biome_slot = IntFamily.Numbered("current_build_biome_slot_<i>", 1, 9);

    public int stat_level = 1;
    public int stat_exp;
    public int stat_energy;
    public int stat_gold;
    public int item_amount_fert;
    public int item_amount_water;
    public int item_amount_bugspray;
    public int createdfirstRunInv;

    /// <summary>Built counters of succulent type i in slot s. Only s = 1 is ever counted.</summary>
    public readonly IntGrid stat_built_succulent = ItemFamilies.Succulents.Built.NewGrid();
    public int stat_built_venusflytrap_slot_1;

    /// <summary>Built counters of the ten flowers and herbs: 1 chamo, 2 sage, 3 fleabane, 4 redwhiteclover, ...</summary>
    public readonly IntFamily stat_built_flowherb = ItemFamilies.FlowersHerbs.Built.NewFamily();
    public readonly IntFamily stat_built_mushroom = ItemFamilies.Mushrooms.Built.NewFamily();
    public readonly IntFamily stat_built_tree = ItemFamilies.Trees.Built.NewFamily();
    public readonly IntFamily stat_built_cactus = ItemFamilies.Cacti.Built.NewFamily();
    public readonly IntFamily stat_built_tropical = ItemFamilies.Tropical.Built.NewFamily();
    public readonly IntFamily stat_built_moss = ItemFamilies.Moss.Built.NewFamily();
    public readonly IntFamily stat_built_sticks = ItemFamilies.Sticks.Built.NewFamily();
    public readonly IntFamily stat_built_stone = ItemFamilies.Stones.Built.NewFamily();
    public readonly IntFamily stat_built_succulent_exo = ItemFamilies.ExoticSucculents.Built.NewFamily();
    public readonly IntFamily stat_built_firefly = ItemFamilies.Fireflies.Built.NewFamily();
    public readonly IntFamily stat_built_plantmonster = ItemFamilies.PlantMonsters.Built.NewFamily();
    public readonly IntFamily stat_built_proppack_1 = ItemFamilies.PropsPack1.Built.NewFamily();
    public readonly IntFamily stat_built_proppack2 = ItemFamilies.PropsPack2.Built.NewFamily();
    public readonly IntFamily stat_built_tree16bit = ItemFamilies.BitTrees.Built.NewFamily();

    public readonly IntFamily item_seeds_succulent = ItemFamilies.Succulents.Stock.NewFamily();
    public readonly IntFamily item_seeds_flowherb = ItemFamilies.FlowersHerbs.Stock.NewFamily();
    public readonly IntFamily item_seeds_mushroom = ItemFamilies.Mushrooms.Stock.NewFamily();
    public readonly IntFamily item_seeds_tree = ItemFamilies.Trees.Stock.NewFamily();
    public readonly IntFamily item_seeds_cactus = ItemFamilies.Cacti.Stock.NewFamily();
    public readonly IntFamily item_seeds_tropical = ItemFamilies.Tropical.Stock.NewFamily();
    public readonly IntFamily item_seeds_moss = ItemFamilies.Moss.Stock.NewFamily();
    public readonly IntFamily item_sticks = ItemFamilies.Sticks.Stock.NewFamily();
    public readonly IntFamily item_stone = ItemFamilies.Stones.Stock.NewFamily();
    public readonly IntFamily item_seed_succ_exotic = ItemFamilies.ExoticSucculents.Stock.NewFamily();
    public readonly IntFamily item_bug_firefly = ItemFamilies.Fireflies.Stock.NewFamily();
    public readonly IntFamily item_seed_plantmonster = ItemFamilies.PlantMonsters.Stock.NewFamily();
    public readonly IntFamily item_proppack1 = ItemFamilies.PropsPack1.Stock.NewFamily();
    public readonly IntFamily item_proppack2 = ItemFamilies.PropsPack2.Stock.NewFamily();
    public readonly IntFamily item_tree16bit = ItemFamilies.BitTrees.Stock.NewFamily();

    public int item_tool_magicgrowth;
    public int item_tool_wandofsun;
    public int item_tool_wandofmoon;
    public int item_tool_wandofrain;
    public int item_tool_camera;

    /// <summary>1 once the reward of level n has been given.</summary>
    public readonly IntFamily canLvlup = IntFamily.Numbered("canLvlup_<i>", 1, 20);

    /// <summary>Challenge n: 0 hidden, 1 claimable, 2 claimed.</summary>
    public readonly IntFamily challenge_complete = IntFamily.Numbered("challenge_<i>_complete", 1, 10);

    /// <summary>The container model 0..9 shown in hub slot s.</summary>
    public readonly IntFamily Terrarium_Contain_Slot = IntFamily.Numbered("Terrarium_Contain_Slot_<i>", 1, 9);

    /// <summary>1 = container model k - 1 may be chosen (k 2..10).</summary>
    public readonly IntFamily unlocked_container = IntFamily.Numbered("unlocked_container_<i>", 2, 10);

    /// <summary>1 once succulent type i has been placed in slot 1.</summary>
    public readonly IntFamily displayItem_Succ = IntFamily.Numbered("displayItem_Succ_<i>", 1, 10);

    public int tutComplete;
    public int optionG_Graphicslvl;
    public int option_Clouds;

    public bool canCheckDailyReward = true;

    /// <summary>The holder of the sound lists, on the persistent object "Manager_Audio".</summary>
    public Manager_Audio? managerAudio;

    /// <summary>The last music draw, 0..5.</summary>
    public int randommusic;

    /// <summary>The music beside the central state; set by its builder.</summary>
    public BackgroundMusic? Music;

    /// <summary>The biome spawning beside the central state; set by its builder.</summary>
    public BiomeSpawner? Spawner;

    bool isDuplicate;

    protected override void Awake()
    {
        var managers = World.Context<PersistentManagers>();
        if (managers.Stats.Alive() && managers.Stats != this)
        {
            // A scene that brought its own copy: the first one holds the run's state, so this one goes.
            Log.Warning($"A second {ObjectName} was created; it removes itself and the first one stays.");
            isDuplicate = true;
            World.Destroy(SceneObject);
            return;
        }
        managers.Stats = this;
    }

    protected override void Start()
    {
        if (isDuplicate) return;
        World.DontDestroyOnLoad(SceneObject);
        // A missing or damaged file leaves the creation values; the music starts either way.
        Load_Stats_Default();
        Music?.TakeMusicSource();
        RandomizeMusic();
    }

    // ---- save files ----

    /// <summary>Writes the stats file; in the build scene the slot's other files with it (<see cref="GameFiles"/>).</summary>
    public void Save_Stats_Default() => GameFiles.Save(World, () => StatsFiles.Stats.Save(this));
    public void Load_Stats_Default() => StatsFiles.Stats.Load(this);

    /// <summary>Writes the built-items file of the slot being built; slots without one write nothing.</summary>
    public void SaveBuiltItems() => SaveBuiltItems(current_build_slot);

    /// <summary>Writes slot <paramref name="slot"/>'s built-items file (<c>Save_BuiltItems_Slot_&lt;n&gt;</c>); slots without one write nothing.</summary>
    public void SaveBuiltItems(int slot)
    {
        if (StatsFiles.Built(slot) is { } file) GameFiles.Save(World, () => file.Save(this));
    }

    /// <summary>Reads slot <paramref name="slot"/>'s built-items file into the built counters (<c>Load_BuiltItems_Slot_&lt;n&gt;</c>); slots without one read nothing.</summary>
    public void LoadBuiltItems(int slot) => StatsFiles.Built(slot)?.Load(this);

    // ---- music and biomes, kept beside the state ----

    /// <summary>Draws a built-in track and plays it on the current music source.</summary>
    public void RandomizeMusic() => Music?.RandomizeMusic();
    /// <summary>Makes the own source current again and stops it; a running playlist goes on.</summary>
    public void StopMusic() => Music?.StopMusic();
    /// <summary>Ends the playlist.</summary>
    public void StopMusicStream() => Music?.StopMusicStream();
    /// <summary>Ends the playlist and stops the current music source.</summary>
    public void StopMusic_Gramophone() => Music?.StopMusic_Gramophone();
    /// <summary>Makes the own source current again and plays whatever clip it holds.</summary>
    public void Enable_AudioSource_Default() => Music?.Enable_AudioSource_Default();
    /// <summary>Makes the placed gramophone's source the current music source; plays nothing.</summary>
    public void Enable_GramophoneAudio() => Music?.Enable_GramophoneAudio();
    /// <summary>Starts the gramophone's playlist afresh from track 1.</summary>
    public void PlayMusicStream() => Music?.PlayMusicStream();
    /// <summary>The current music source: the own one or the gramophone's.</summary>
    public Engine.Audio.AudioPlayer? audioSource => Music?.audioSource;

    /// <summary>Starts the spawn of biome <paramref name="code"/> (1..5) into the build scene being loaded.</summary>
    public void SpawnBiome(int code) => Spawner?.Spawn(code);

    // ---- operations by name ----

    /// <summary>
    /// The numbered operations by the names other code and the scene data call them:
    /// "Save_BuiltItems_Slot_&lt;n&gt;" and "Load_BuiltItems_Slot_&lt;n&gt;" (n 1..3), "Spawn_Biome_&lt;name&gt;" per biome.
    /// </summary>
    static readonly NameTable<Manager_Stats> Operations = new NameTable<Manager_Stats>()
        .Family("Save_BuiltItems_Slot_<i>", 1, StatsFiles.BuiltSlots, (stats, n) => stats.SaveBuiltItems(n))
        .Family("Load_BuiltItems_Slot_<i>", 1, StatsFiles.BuiltSlots, (stats, n) => stats.LoadBuiltItems(n))
        .Rows(BiomeTable.All, row => row.SpawnName, (stats, row) => stats.SpawnBiome(row.Code));

    /// <summary>The operation of that name, null for a name the state does not answer to.</summary>
    public Action? Operation(string name) => Operations.For(this, name);

    protected override Action? NamedInvoke(string name) => Operation(name);

    // ---- by kind and by name ----

    /// <summary>The built counter of an item type (succulents count in slot 1 only), as the item table names it.</summary>
    public ref int Built(ItemKind kind, int type) => ref IntField(CheckedRow(kind, type).BuiltName(type));

    /// <summary>The stock count of an item type, as the item table names it.</summary>
    public ref int Stock(ItemKind kind, int type) => ref IntField(CheckedRow(kind, type).StockName(type));

    static ItemKindRow CheckedRow(ItemKind kind, int type)
    {
        if ((uint)kind >= (uint)ItemKinds.All.Count) throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        var row = ItemKinds.Of(kind);
        if (!row.HasType(type)) throw new ArgumentOutOfRangeException(nameof(type), type, $"{kind} has types 1..{row.Types}");
        return row;
    }

    /// <summary>The name of every int field: the single ones, then each family in turn.</summary>
    public IEnumerable<string> IntFieldNames => Fields.Names;

    /// <summary>The int field of that exact name; throws for a name the state does not have.</summary>
    public ref int IntField(string name) => ref Fields[name];

    IntFields<Manager_Stats>.Index? fields;
    IntFields<Manager_Stats>.Index Fields => fields ??= FieldsByName.For(this, ObjectName);

    static readonly IntFields<Manager_Stats> FieldsByName = new(
    [
        (nameof(current_build_slot), s => ref s.current_build_slot),
        (nameof(stat_level), s => ref s.stat_level),
        (nameof(stat_exp), s => ref s.stat_exp),
        (nameof(stat_energy), s => ref s.stat_energy),
        (nameof(stat_gold), s => ref s.stat_gold),
        (nameof(item_amount_fert), s => ref s.item_amount_fert),
        (nameof(item_amount_water), s => ref s.item_amount_water),
        (nameof(item_amount_bugspray), s => ref s.item_amount_bugspray),
        (nameof(createdfirstRunInv), s => ref s.createdfirstRunInv),
        (nameof(stat_built_venusflytrap_slot_1), s => ref s.stat_built_venusflytrap_slot_1),
        (nameof(item_tool_magicgrowth), s => ref s.item_tool_magicgrowth),
        (nameof(item_tool_wandofsun), s => ref s.item_tool_wandofsun),
        (nameof(item_tool_wandofmoon), s => ref s.item_tool_wandofmoon),
        (nameof(item_tool_wandofrain), s => ref s.item_tool_wandofrain),
        (nameof(item_tool_camera), s => ref s.item_tool_camera),
        (nameof(tutComplete), s => ref s.tutComplete),
        (nameof(optionG_Graphicslvl), s => ref s.optionG_Graphicslvl),
        (nameof(option_Clouds), s => ref s.option_Clouds),
        (nameof(randommusic), s => ref s.randommusic),
    ], s =>
    [
        s.current_build_biome_slot, s.stat_built_succulent,
        s.stat_built_flowherb, s.stat_built_mushroom, s.stat_built_tree, s.stat_built_cactus, s.stat_built_tropical,
        s.stat_built_moss, s.stat_built_sticks, s.stat_built_stone, s.stat_built_succulent_exo, s.stat_built_firefly,
        s.stat_built_plantmonster, s.stat_built_proppack_1, s.stat_built_proppack2, s.stat_built_tree16bit,
        s.item_seeds_succulent, s.item_seeds_flowherb, s.item_seeds_mushroom, s.item_seeds_tree, s.item_seeds_cactus,
        s.item_seeds_tropical, s.item_seeds_moss, s.item_sticks, s.item_stone, s.item_seed_succ_exotic, s.item_bug_firefly,
        s.item_seed_plantmonster, s.item_proppack1, s.item_proppack2, s.item_tree16bit,
        s.canLvlup, s.challenge_complete, s.Terrarium_Contain_Slot, s.unlocked_container, s.displayItem_Succ,
    ]);
}
