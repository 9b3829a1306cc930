/*
 * Tests what the settings panel and main menu do to the engine, the stats and the save folder:
 * quality, clouds, music, the store link, the tutorial lock and the developer gold. Three places
 * can hold a setting, namely the control, the stats field and the engine, and the tests check
 * where they agree and where they do not. Whether a value was really saved is judged by starting a
 * second game on the same folder, which sees only what reached the disk.
 */
using Engine;
using Engine.Audio;
using Game.Tests.Core;
using Game.Tests.Shell;

namespace Game.Tests.Hub;

public sealed class HubOptionsTests : IDisposable
{
    readonly SaveFolder folder = new();
    readonly ShellGame game;

    public HubOptionsTests() => game = new ShellGame(folder) { TourDone = true }.ToHub();

    public void Dispose() => folder.Dispose();

    Manager_Hub Hub => game.Hub;
    Manager_Stats Stats => game.Stats;
    /// <summary>
    /// Read from the engine itself, so a level that was stored but not applied shows up as a
    /// difference from the stats field.
    /// </summary>
    int EngineLevel => game.World.Quality().Level;

    void OpenSettings()
    {
        // Opens the panel only when it is shut, which lets Choose run several times in one test.
        if (!Hub.Gui_Container_Settings!.ActiveSelf) game.Host.Click("Btn_Settings");
    }

    void Choose(int level)
    {
        OpenSettings();
        game.Host.ChooseOption("Drop_Option_Quality", level);
    }

    /// <summary>The level the stats file holds, as the next start of the game reads it.</summary>
    int SavedLevel()
    {
        // The second game is built on the same folder without asking the first to save, so a
        // choice that stayed in memory is not found. Its engine level and dropdown must also match
        // the stored value before that value is returned.
        var restart = new ShellGame(folder).ToHub();
        Assert.Equal(restart.Stats.optionG_Graphicslvl, restart.World.Quality().Level);
        Assert.Equal(restart.Stats.optionG_Graphicslvl, restart.Hub.gui_Drop_Option_Quality!.Value);
        return restart.Stats.optionG_Graphicslvl;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_quality_level_is_applied_stored_and_saved_at_the_moment_it_is_chosen(int level)
    {
        // Another level is chosen first so that the second choice is a real change whatever the
        // starting level: case 3 goes from 1 to 3, and case 1 from 3 to 1.
        Choose(level == 3 ? 1 : 3);
        Choose(level);

        // Nothing more runs: the choice is complete within its own frame.
        Assert.Equal(level, EngineLevel);
        Assert.Equal(level, Stats.optionG_Graphicslvl);
        Assert.Equal(level, SavedLevel());
    }

    [Fact]
    public void A_level_chosen_within_a_second_of_ultra_is_the_one_that_stays()
    {
        Choose(5);
        // The second choice comes 0.3 seconds after ultra, and the two seconds after it run well
        // past the first second, so a delayed step of ultra that overwrote level 1 would be seen.
        game.Host.RunFor(0.3);
        Choose(1);
        game.Host.RunFor(2);

        Assert.Equal(1, EngineLevel);
        Assert.Equal(1, Stats.optionG_Graphicslvl);
        Assert.Equal(1, SavedLevel());
    }

    [Fact]
    public void Ultra_chosen_just_before_leaving_the_hub_is_kept()
    {
        Choose(5);
        // No frame is run between the choice and the scene change, so anything left for a later
        // frame of the hub would be lost.
        game.Load(Scenes.Biomes);
        Assert.Equal(5, EngineLevel);
        Assert.Equal(5, SavedLevel());
    }

    [Fact]
    public void The_stored_level_and_clouds_are_shown_and_applied_when_the_hub_starts()
    {
        // The fields are written directly and saved, bypassing the controls, so the restarted hub
        // can have 4 and clouds off only by reading the file.
        Stats.optionG_Graphicslvl = 4;
        Stats.option_Clouds = 0;
        Stats.Save_Stats_Default();
        var restart = new ShellGame(folder).ToHub();
        Assert.Equal(4, restart.Hub.gui_Drop_Option_Quality!.Value);
        Assert.Equal(4, restart.World.Quality().Level);
        Assert.False(restart.Hub.toggleClouds!.IsOn);
        Assert.Equal(0, restart.Stats.option_Clouds);
    }

    [Fact]
    public void The_clouds_toggle_writes_the_option_without_saving_and_the_quality_button_applies_low_only()
    {
        OpenSettings();
        game.Host.Click("Toggle_Clouds");
        Assert.Equal(0, Stats.option_Clouds);
        // Checked before the quality button is used, so the missing file speaks for the clouds
        // toggle alone.
        Assert.False(File.Exists(folder.File("/Stats_Default_Slot_1_Beta.dat")));

        Hub.Options.Btn_Option_Quality();
        // After this button the engine runs at 1 while the stats still say 2. A choice in the
        // dropdown, by contrast, brings both to the same level.
        Assert.Equal(1, EngineLevel);
        Assert.Equal(2, Stats.optionG_Graphicslvl);
    }

    [Fact]
    public void The_music_toggle_stops_and_restarts_the_built_in_music()
    {
        // The music player sits on the same object as the stats manager, so that is where it is
        // looked up.
        var own = Stats.GetComponent<Engine.Audio.AudioPlayer>()!;
        Assert.True(own.IsPlaying);
        OpenSettings();
        game.Host.Click("Toggle_Music");
        Assert.False(own.IsPlaying);
        game.Host.Click("Toggle_Music");
        Assert.True(own.IsPlaying);
        Assert.Contains(own.Clip!.Name, MusicTracks.Names);

        // The music option is not kept: switched off, it is on again at the next start, and so is the music.
        game.Host.Click("Toggle_Music");
        Assert.False(own.IsPlaying);
        // Saved while the music is off, so that a stored music option would have the chance to
        // carry over into the restart.
        Stats.Save_Stats_Default();
        var restart = new ShellGame(folder).ToHub();
        Assert.True(restart.Stats.GetComponent<Engine.Audio.AudioPlayer>()!.IsPlaying);
        Assert.True(restart.Hub.toggleMusic!.IsOn);
    }

    [Fact]
    public void Settings_open_and_close_with_a_click_each_and_the_challenges_panel_opens()
    {
        var backend = (Engine.Audio.NullAudioBackend)game.World.Audio().Backend;
        // The backend's list also holds sounds started earlier, so only entries after this count
        // are examined. One press sound for opening and one for closing make the two expected.
        int before = backend.Started.Count;
        game.Host.Click("Btn_Settings");
        Assert.True(Hub.Gui_Container_Settings!.ActiveSelf);
        game.Host.Click("Btn_Close_Settings");
        Assert.False(Hub.Gui_Container_Settings!.ActiveSelf);
        Assert.Equal(2, backend.Started.Skip(before).Count(v => v.Clip == Hub.managerAudio!.clip_BtnPress[0]));

        game.Host.Click("Btn_Challenges");
        Assert.True(Hub.Gui_Container_Challenges!.ActiveSelf);
        // The opacity is checked as well because this panel can be active and yet invisible
        // through its canvas group.
        Assert.Equal(1, Hub.Gui_Container_Challenges.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void The_tutorial_lock_leaves_the_main_menu_visible_but_unpressable_until_it_lifts()
    {
        // The lock is called directly, as no tutorial is running here. The click on Settings
        // further down checks that a disabled button is also deaf to real input, not merely
        // marked.
        Hub.Options.Gui_DisableMainMenu();
        foreach (var name in new[] { "Btn_Challenges", "Btn_Settings", "Btn_Shop" })
        {
            Assert.True(game.World.Find(name)!.ActiveInHierarchy);
            Assert.False(game.World.Find(name)!.GetComponent<Button>()!.Interactable);
        }
        game.Host.Click("Btn_Settings");
        Assert.False(Hub.Gui_Container_Settings!.ActiveSelf);

        Hub.Options.Gui_Enable_MainMenu();
        game.Host.Click("Btn_Settings");
        Assert.True(Hub.Gui_Container_Settings!.ActiveSelf);
    }

    /// <summary>
    /// Only the host of the configured address survives: the scheme becomes https, and the port,
    /// path, query and fragment are dropped. Blank text, text without a scheme and schemes other
    /// than http or https give null.
    /// </summary>
    public static TheoryData<string, string?> StoreLinkCases => new()
    {
        { "https://play.example.com/", "https://play.example.com/store/apps/details?id=com.brantlecove.vellowmereterrarium" },
        { "http://store.example:8080/other/page?id=evil#x", "https://store.example/store/apps/details?id=com.brantlecove.vellowmereterrarium" },
        { "", null },
        { "   ", null },
        { "ftp://store.example/", null },
        { "file:///etc/passwd", null },
        { "store.example", null },
        { "javascript:alert(1)", null },
    };

    [Theory]
    [MemberData(nameof(StoreLinkCases))]
    public void The_store_link_is_always_https_on_the_configured_host_with_the_listing_path_and_id(string configured, string? expected)
    {
        Assert.Equal(expected, HubOptions.StoreListingUrl(configured));
    }

    [Fact]
    public void The_rate_button_opens_the_listing_through_the_platform_and_nothing_without_a_store_host()
    {
        OpenSettings();
        game.Host.Click("Btn_Option_Update");
        Assert.Empty(game.Host.Platform.OpenedUrls);

        // The config is replaced by a copy that differs only in the store address, while the hub
        // is already running, so the button has to look the address up after the hub has started.
        GameServices.Of(game.World).Config = GameServices.Of(game.World).Config with { StoreUrl = "https://play.example.com/" };
        // The button takes presses again from the next frame on.
        game.Host.Step();
        game.Host.Click("Btn_Option_Update");
        Assert.Equal(["https://play.example.com/store/apps/details?id=com.brantlecove.vellowmereterrarium"], game.Host.Platform.OpenedUrls);
    }

    [Fact]
    public void The_developer_gold_exists_but_no_control_of_the_hub_gives_it()
    {
        // With nothing to spend, the shop's buttons take nothing either.
        Stats.stat_gold = 0;
        // Every button of the shipped hub, shown or hidden, pressed once, but the challenges' claims,
        // which pay by design (they show only for a challenge reached).
        var buttons = game.World.Objects.Where(o => !o.Name.StartsWith("Btn_Claim_C", StringComparison.Ordinal))
            .SelectMany(o => o.GetComponents<Button>()).ToArray();
        // An empty list would let the loop below pass without pressing anything.
        Assert.NotEmpty(buttons);
        // Handlers are invoked directly, so hidden and disabled buttons run too. The buttons were
        // copied to an array first, so a handler that adds or removes objects does not disturb the
        // loop.
        foreach (var button in buttons) button.OnClick.Invoke(game.World.Log);
        Assert.Equal(0, Stats.stat_gold);

        // Calling the method by hand takes gold from 0 to 1000, which shows that the zero above
        // came from no button being wired to it.
        Hub.Options.Btn_Cheatz();
        Assert.Equal(1000, Stats.stat_gold);
    }
}
