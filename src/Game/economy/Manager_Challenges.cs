using System.Collections;
using Engine;
using Engine.Audio;

namespace Terrarium;

/// <summary>One of the five challenges: its number, what reaching it takes in the player's words, and its reward.</summary>
public sealed record ChallengeRow(int Number, string Condition, int Reward = 100)
{
    public string ClaimRoutine => "Claim_Ch" + Number;
    public string ClaimOperation => "Btn_Claim_Ch" + Number;
}

/// <summary>
/// The hub's challenges menu: five one-time rewards for building milestones, which the placement
/// accounting marks reached (state 1) and a claim here pays and marks claimed (state 2), and the
/// rewarded-ad offer, whose chest the ad manager hands out.
/// <para>
/// The menu is the object "Panel_ChallengesRewardAd" (the ad manager finds it by that name after a
/// reward, and a look-up by name finds only active objects), so it stays active and is shown and
/// hidden through its canvas group. A banner is asked for while it is open. A claim ("Claim_Ch1" ..
/// "Claim_Ch5", one body) pays at once and saves the stats 4.8 s later; leaving sooner keeps the
/// payment in memory for the next save.
/// </para>
/// </summary>
public sealed class Manager_Challenges : Component
{
    public const string ObjectName = "MANAGER_Challenges";
    public const string MenuName = Manager_Admob.RewardPanelName;
    public const string AdRoutine = nameof(RewardsAd);
    public const string ClaimFlag = "Reward_C1";
    public const float HideClaimAfter = 0.5f;
    public const float SaveAfterHide = 4.3f;
    public const float AdWait = 3f;

    public static readonly IReadOnlyList<ChallengeRow> Rows =
    [
        new(1, "Grow 20 succulents of one kind in Terrarium 1"),
        new(2, "Place 3 each of the red, green and blue stones"),
        new(3, "Place 3 each of the first three sticks"),
        new(4, "Set free 5 fireflies of one kind"),
        new(5, "Lay 10 moss of one kind"),
    ];

    /// <summary>The menu, "Panel_ChallengesRewardAd", shown and hidden by its canvas group.</summary>
    public SceneObject? Menu_Challenges;
    /// <summary>The notice shown while the rewarded ad loads.</summary>
    public SceneObject? Txt_RewardAdInProgress;
    /// <summary>Challenge n's row, claim button and check mark (index n - 1); only 1 to 5 are used.</summary>
    public readonly SceneObject?[] BtnContainer_Claim_C = new SceneObject?[10];
    public readonly SceneObject?[] Btn_Claim_C = new SceneObject?[10];
    public readonly SceneObject?[] Checked_C = new SceneObject?[10];
    public Manager_Stats? managerStats;
    public Manager_Admob? managerAdmob;
    public Manager_Audio? managerAudio;
    public Animator? anim;
    public AudioPlayer? audioSource;

    protected override void Awake()
    {
        managerStats = World.Find<Manager_Stats>(Manager_Stats.ObjectName);
        managerAdmob = World.Find<Manager_Admob>(Manager_Admob.ObjectName);
        if (managerStats is null) Log.Error($"The challenges found no {Manager_Stats.ObjectName}; nothing can be claimed.");
    }

    protected override void Start()
    {
        audioSource = GetComponent<AudioPlayer>();
        CheckChallengesStatus();
        if (managerStats is { Load_Reward_Ad: true } stats)
        {
            Btn_OpenChallenges();
            // Once it has brought the menu up it has done its work; left set, every later hub
            // visit of the run would open the menu and a banner again.
            stats.Load_Reward_Ad = false;
        }
    }

    /// <summary>Shows each reached row with its claim button, each claimed row with its check mark; a state it does not know leaves the row alone.</summary>
    public void CheckChallengesStatus()
    {
        if (managerStats is null) return;
        foreach (var row in Rows)
        {
            int n = row.Number;
            switch (managerStats.challenge_complete[n])
            {
                case 0:
                    BtnContainer_Claim_C[n - 1]?.SetActive(false);
                    break;
                case 1:
                    BtnContainer_Claim_C[n - 1]?.SetActive(true);
                    Btn_Claim_C[n - 1]?.SetActive(true);
                    Checked_C[n - 1]?.SetActive(false);
                    break;
                case 2:
                    BtnContainer_Claim_C[n - 1]?.SetActive(true);
                    Btn_Claim_C[n - 1]?.SetActive(false);
                    Checked_C[n - 1]?.SetActive(true);
                    break;
            }
        }
    }

    void Click() => Manager_Audio.PlayOnce(audioSource, managerAudio?.clip_BtnPress, 0);

    CanvasGroup? MenuGroup => Menu_Challenges?.GetComponent<CanvasGroup>();

    static void Show(CanvasGroup? group, bool shown)
    {
        if (group is null) return;
        group.Alpha = shown ? 1 : 0;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
    }

    public void Btn_OpenChallenges()
    {
        managerAdmob?.RequestBanner();
        Menu_Challenges?.SetActive(true);
        CheckChallengesStatus();
        Click();
        Show(MenuGroup, true);
    }

    public void Btn_Close_Challenges()
    {
        managerAdmob?.DestroyBanner();
        Click();
        Show(MenuGroup, false);
    }

    /// <summary>The claim of challenge n (<c>Btn_Claim_Ch&lt;n&gt;</c>): starts its routine by name.</summary>
    public void Claim(int n) => StartRoutine(Rows[n - 1].ClaimRoutine);

    public void Btn_RewardsAd() => StartRoutine(AdRoutine);

    /// <summary>"Claim_Ch&lt;n&gt;": pays and marks the challenge at once; the button goes after 0.5 s, the save follows 4.3 s later.</summary>
    IEnumerator ClaimRoutine(ChallengeRow row)
    {
        int n = row.Number;
        if (Btn_Claim_C[n - 1]?.GetComponent<Button>() is { } button) button.Interactable = false;
        Checked_C[n - 1]?.SetActive(true);
        if (managerStats is not null)
        {
            managerStats.stat_gold += row.Reward;
            managerStats.challenge_complete[n] = 2;
        }
        anim?.SetBool(ClaimFlag, true);
        Manager_Audio.PlayOnce(audioSource, managerAudio?.audioclip_Rewards, 3);
        yield return new WaitSeconds(HideClaimAfter);
        Btn_Claim_C[n - 1]?.SetActive(false);
        yield return new WaitSeconds(SaveAfterHide);
        anim?.SetBool(ClaimFlag, false);
        managerStats?.Save_Stats_Default();
    }

    /// <summary>
    /// "RewardsAd": hides the menu and its banner, shows the notice while a fresh rewarded ad loads
    /// for 3 s, then asks for it to be shown (only a loaded ad shows). The banner goes with the menu,
    /// so an ad that never shows leaves none over the hub.
    /// </summary>
    IEnumerator RewardsAd()
    {
        Show(MenuGroup, false);
        managerAdmob?.DestroyBanner();
        Txt_RewardAdInProgress?.SetActive(true);
        managerAdmob?.CreateAndLoadRewardedAd();
        yield return new WaitSeconds(AdWait);
        Txt_RewardAdInProgress?.SetActive(false);
        managerAdmob?.UserChoseToWatchAd();
    }

    // ---- by name ----

    static readonly NameTable<Manager_Challenges> Operations = new NameTable<Manager_Challenges>()
        .Add(nameof(CheckChallengesStatus), c => c.CheckChallengesStatus())
        .Add(nameof(Btn_OpenChallenges), c => c.Btn_OpenChallenges())
        .Add(nameof(Btn_Close_Challenges), c => c.Btn_Close_Challenges())
        .Rows(Rows, row => row.ClaimOperation, (c, row) => c.Claim(row.Number))
        .Add(nameof(Btn_RewardsAd), c => c.Btn_RewardsAd());

    public Action? Operation(string name) => Operations.For(this, name);

    protected override Action? NamedInvoke(string name) => Operation(name);

    protected override IEnumerator? NamedRoutine(string name)
    {
        if (name == AdRoutine) return RewardsAd();
        foreach (var row in Rows)
            if (name == row.ClaimRoutine) return ClaimRoutine(row);
        return null;
    }
}
