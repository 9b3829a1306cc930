/*
 * Exercises the challenges menu through a ShellGame that the constructor has already brought to
 * the hub, so each test starts with the menu shut. The small properties look up the component, the
 * canvas group and the counters at each use, which keeps them valid after a scene load. Tests
 * write challenge_complete directly, press buttons by name and run the host's clock forward, then
 * compare the state in memory with the saved file. In that array 0 hides a row, 1 offers a claim
 * and 2 shows it as claimed. The ad tests also steer the fake ads and read which banners and
 * rewarded ads are up.
 */
using Engine;
using Engine.Ads;
using Game.Tests.Core;
using Game.Tests.Shell;

namespace Game.Tests.Economy;

/// <summary>The hub's challenges menu: its rows, its claims and their save, the reward-ad return and the ad offer.</summary>
public sealed class ChallengesTests : IDisposable
{
    const string StatsFile = "/Stats_Default_Slot_1_Beta.dat";

    readonly SaveFolder folder = new();
    ShellGame game;

    /// <summary>
    /// The initialiser is applied before ToHub runs, so the tour already counts as done when the
    /// hub starts.
    /// </summary>
    public ChallengesTests() => game = new ShellGame(folder) { TourDone = true }.ToHub();

    public void Dispose() => folder.Dispose();

    Manager_Stats Stats => game.Stats;
    Manager_Challenges Challenges => game.World.Find(Manager_Challenges.ObjectName)!.GetComponent<Manager_Challenges>()!;
    CanvasGroup Menu => game.World.Find(Manager_Challenges.MenuName)!.GetComponent<CanvasGroup>()!;
    /// <summary>
    /// All three must agree. A menu at alpha 0.5, or one that is drawn but takes no presses, does
    /// not count as showing.
    /// </summary>
    bool MenuShows => Menu is { Alpha: 1, Interactable: true, BlocksRaycasts: true };
    /// <summary>
    /// A running total of banners created, which hiding a banner does not lower, so tests compare
    /// it with a value read earlier. VisibleBanners tells what is on screen now.
    /// </summary>
    int Banners => game.Ads.Calls.Count(c => c.StartsWith("Create Banner", StringComparison.Ordinal));
    int Clicks => game.Sound.Started.Count(v => v.Clip == Terrarium.Content.SoundBank.Click);

    Dictionary<string, object?> Saved() => folder.Saved(StatsFile);

    (bool Row, bool Claim, bool Check) RowOf(int n) =>
        (Challenges.BtnContainer_Claim_C[n - 1]!.ActiveSelf, Challenges.Btn_Claim_C[n - 1]!.ActiveSelf, Challenges.Checked_C[n - 1]!.ActiveSelf);

    [Fact]
    public void The_rows_follow_the_states_and_the_hubs_button_opens_the_menu_with_one_click_and_one_banner()
    {
        Assert.False(Menu.BlocksRaycasts);
        Assert.Equal(0, Menu.Alpha);
        // States for challenges 1 to 5: hidden, claimable, claimed, an unknown 7, claimable. The
        // loop shifts by one because challenge_complete is indexed from 1 and this array from 0.
        int[] states = [0, 1, 2, 7, 1];
        for (int n = 1; n <= 5; n++) Stats.challenge_complete[n] = states[n - 1];
        // A state the menu does not know leaves its row as it stood.
        Challenges.BtnContainer_Claim_C[3]!.SetActive(true);
        // Read after the setup and just before the press, so that the differences checked later
        // come from the presses alone.
        int clicks = Clicks, banners = Banners;

        game.Host.Click("Btn_Challenges");

        Assert.True(MenuShows);
        Assert.Equal((clicks + 1, banners + 1), (Clicks, Banners));
        // State 0 hides the row and leaves what is in it alone.
        Assert.Equal((false, true, false), RowOf(1));
        Assert.Equal((true, true, false), RowOf(2));
        Assert.Equal((true, false, true), RowOf(3));
        // Row 4 was activated by hand and state 7 changes nothing in it, so it shows its untouched
        // contents, which look like a claimable row.
        Assert.Equal((true, true, false), RowOf(4));
        Assert.Equal((true, true, false), RowOf(5));
        // The open menu keeps the hub behind it from taking presses.
        game.Host.Click("Btn_Settings");
        Assert.False(game.Hub.Gui_Container_Settings!.ActiveSelf);

        // Close: the banner goes, the menu stays active but hidden and lets presses through.
        game.Host.Click("Btn_Close_Challenges");
        Assert.Empty(game.Ads.VisibleBanners);
        Assert.True(Menu.SceneObject.ActiveSelf);
        Assert.Equal((0f, false, false), (Menu.Alpha, Menu.Interactable, Menu.BlocksRaycasts));
        // The hub's own operation only activates the menu's object: no click, no banner, nothing shown.
        game.Hub.Operation("Btn_OpenChallenges")!();
        // The two clicks are the opening and the closing press. The blocked press on Btn_Settings
        // made no sound, and the hub's operation adds neither a click nor a banner.
        Assert.Equal((clicks + 2, banners + 1, false), (Clicks, Banners, MenuShows));
    }

    [Fact]
    public void A_claim_pays_at_once_hides_its_button_after_half_a_second_and_saves_four_point_eight_seconds_after_the_press()
    {
        Stats.challenge_complete[2] = 1;
        // Puts state 1 into the file first, so that the later reads can tell a claim that is only
        // in memory from one that has been stored.
        Stats.Save_Stats_Default();
        int gold = Stats.stat_gold;
        game.Host.Click("Btn_Challenges");

        game.Host.Click("Btn_Claim_C2");
        // The later wait is measured from this moment, so the 4.8 seconds do not depend on how the
        // steps in between add up.
        double pressed = game.Host.Time;
        Assert.Equal((gold + 100, 2), (Stats.stat_gold, Stats.challenge_complete[2]));
        Assert.False(Challenges.Btn_Claim_C[1]!.GetComponent<Button>()!.Interactable);
        Assert.True(Challenges.Checked_C[1]!.ActiveSelf);
        Assert.True(Challenges.anim!.GetBool(Manager_Challenges.ClaimFlag));
        Assert.Contains(game.Sound.Started, v => v.Clip == game.Hub.managerAudio!.audioclip_Rewards[3]);

        // 0.45 s and then 0.1 s more enclose the half second: the claim button is still there at
        // about 0.45 and gone at about 0.55.
        game.Host.RunFor(0.45);
        Assert.True(Challenges.Btn_Claim_C[1]!.ActiveSelf);
        game.Host.RunFor(0.1);
        Assert.False(Challenges.Btn_Claim_C[1]!.ActiveSelf);
        // Stops 0.05 s short of the save: with 0.55 s gone this runs 4.8 - 0.55 - 0.05 = 4.2 s.
        // The file must still hold 1 while memory holds 2, and the 0.1 s run below crosses the
        // mark.
        game.Host.RunFor(4.8 - (game.Host.Time - pressed) - 0.05);
        Assert.Equal(1, Saved()["challenge_2_complete"]);
        Assert.True(Challenges.anim.GetBool(Manager_Challenges.ClaimFlag));
        game.Host.RunFor(0.1);
        Assert.Equal((2, gold + 100), ((int)Saved()["challenge_2_complete"]!, (int)Saved()["stat_gold"]!));
        Assert.False(Challenges.anim.GetBool(Manager_Challenges.ClaimFlag));

        // Reopened: the row shows its check mark and no claim.
        game.Host.Click("Btn_Close_Challenges");
        game.Host.Click("Btn_Challenges");
        Assert.Equal((true, false, true), RowOf(2));
    }

    [Fact]
    public void Two_claims_a_second_apart_both_pay_and_the_first_to_end_lowers_the_shared_flag()
    {
        Stats.challenge_complete[1] = 1;
        Stats.challenge_complete[2] = 1;
        int gold = Stats.stat_gold;
        game.Host.Click("Btn_Challenges");
        // Invoked by operation name rather than by a click, so the second claim does not depend on
        // the menu taking presses while the first is still running.
        Challenges.Operation("Btn_Claim_Ch1")!();
        game.Host.RunFor(1);
        Challenges.Operation("Btn_Claim_Ch2")!();
        // 1 + 3.75 is 4.75 s after the first claim, just under 4.8, so the flag is still up. The
        // next 0.1 s makes 4.85 s for the first but only 3.85 s for the second, and the flag falls
        // all the same, because both claims share it.
        game.Host.RunFor(3.75);
        Assert.True(Challenges.anim!.GetBool(Manager_Challenges.ClaimFlag));
        game.Host.RunFor(0.1);
        Assert.False(Challenges.anim.GetBool(Manager_Challenges.ClaimFlag));
        // Two payments of 100. The flag's early fall takes neither payment nor state back from the
        // second claim.
        Assert.Equal((gold + 200, 2, 2), (Stats.stat_gold, Stats.challenge_complete[1], Stats.challenge_complete[2]));
    }

    [Fact]
    public void Leaving_within_four_point_eight_seconds_of_a_claim_keeps_it_in_memory_for_the_next_save()
    {
        Stats.challenge_complete[3] = 1;
        Stats.Save_Stats_Default();
        game.Host.Click("Btn_Challenges");
        game.Host.Click("Btn_Claim_C3");
        game.Host.RunFor(1);
        // One second after the press the delayed save is still waiting when the scene is replaced.
        // The 5 s that follow pass the 4.8 s mark, and a file still holding 1 shows that the wait
        // ended with the scene.
        game.Load(Scenes.Loading);
        game.Host.RunFor(5);
        Assert.Equal(1, Saved()["challenge_3_complete"]);
        // The state outlives the scene in memory, so the next save carries the claim although its
        // own delayed save never ran.
        Assert.Equal(2, Stats.challenge_complete[3]);
        Stats.Save_Stats_Default();
        Assert.Equal(2, Saved()["challenge_3_complete"]);
    }

    [Fact]
    public void The_reward_ad_return_opens_the_menu_on_the_next_hub_start_only()
    {
        // The hub reads this flag as it starts and lowers it again, which is why the second load
        // below leaves the menu shut and creates no banner.
        Stats.Load_Reward_Ad = true;
        int banners = Banners;
        game.Load(Scenes.MainMenu);
        // One step after the load gives the new hub a frame to start before the menu is examined.
        game.Host.Step();
        Assert.True(MenuShows);
        Assert.Equal(banners + 1, Banners);
        Assert.False(Stats.Load_Reward_Ad);

        game.Load(Scenes.MainMenu);
        game.Host.Step();
        Assert.False(MenuShows);
        Assert.Equal(banners + 1, Banners);
    }

    [Fact]
    public void The_ad_chest_button_beside_home_follows_homes_lock_and_returns_to_the_hub_with_the_menu_open()
    {
        game.EnterSlot(1);
        var back = game.World.Objects.Single(o => o.IsAlive && o.Name == "Btn_BacktoMenu_RewardAd");
        var gui = game.World.Find(Manager_GUI.ObjectName)!.GetComponent<Manager_GUI>()!;
        // Hidden with Home during the camera's intro, then shown with it.
        Assert.False(back.ActiveSelf);
        game.Host.RunFor(ShellGame.IntroSeconds);
        Assert.True(back.ActiveSelf);
        // Only Home is locked and unlocked here. The ad button has to take over that state by
        // itself, so a frame is run after each change before it is checked.
        gui.Disable_Btn_Home();
        game.Host.Step();
        Assert.False(back.GetComponent<Button>()!.Interactable);
        gui.Enable_Btn_Home();
        game.Host.Step();

        game.Host.Click("Btn_BacktoMenu_RewardAd");
        Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Scenes.MainMenu, 5));
        game.Host.Step();
        Assert.True(MenuShows);
        Assert.False(Stats.Load_Reward_Ad);
    }

    [Fact]
    public void The_ad_offer_hides_the_menu_and_its_banner_and_a_watched_ad_brings_a_chest_and_the_menu_back()
    {
        game.Host.Click("Btn_Challenges");
        game.Host.Step();
        Assert.Single(game.Ads.VisibleBanners);
        game.Host.Click("Btn_RewardsAd");
        Assert.False(MenuShows);
        Assert.Empty(game.Ads.VisibleBanners);
        var notice = Challenges.Txt_RewardAdInProgress!;
        Assert.True(notice.ActiveSelf);
        // The ad is not shown at the press but after AdWait, with the notice up meanwhile. The
        // extra 0.05 s puts the check just past that wait.
        game.Host.RunFor(Manager_Challenges.AdWait + 0.05);
        Assert.False(notice.ActiveSelf);
        Assert.NotNull(game.Ads.ShownAd);

        // Closes the ad with its reward earned. The step after it gives the game a frame to act on
        // this before the chest and the menu are looked for.
        game.Ads.CloseShownAd(earnReward: true);
        game.Host.Step();
        Assert.NotNull(game.World.Find("Reward_Ad_Chest(Clone)"));
        Assert.True(MenuShows);
    }

    [Fact]
    public void An_ad_that_never_loads_leaves_the_menu_hidden_and_no_banner_over_the_hub_and_says_so()
    {
        // NoFill answers rewarded loads without an ad, so the wait after the offer ends with
        // nothing to show and the player gets the notice instead.
        game.Ads.SetLoad(AdKind.Rewarded, FakeAdLoad.NoFill);
        game.Host.Click("Btn_Challenges");
        game.Host.Click("Btn_RewardsAd");
        game.Host.RunFor(Manager_Challenges.AdWait + 0.5);
        Assert.Null(game.Ads.ShownAd);
        Assert.Equal(Manager_Admob.NoAdReady, game.World.FindComponent<Notice>()?.Showing);
        // Unlike after a watched ad, the menu does not return by itself, so the banner that
        // belongs to it has to stay away too.
        Assert.False(MenuShows);
        Assert.Empty(game.Ads.VisibleBanners);
        Assert.Null(game.World.Find("Reward_Ad_Chest(Clone)"));
    }
}
