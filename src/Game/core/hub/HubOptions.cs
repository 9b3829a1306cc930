using System.Collections;
using Engine;

namespace Terrarium;

/// <summary>
/// The hub's options and panels: graphics quality (six levels), music and clouds, the settings and
/// challenges panels, the store link, the tutorial's lock on the main menu, and a developer control.
/// The options live in the central state; the controls mirror them once per visit and at every change.
/// </summary>
public sealed class HubOptions
{
    readonly Manager_Hub hub;

    public HubOptions(Manager_Hub hub) => this.hub = hub;

    public const string UltraRoutine = nameof(Option_G_Ultra);
    public const string StorePath = "/store/apps/details";
    public const string StoreAppId = "com.brantlecove.vellowmereterrarium";

    /// <summary>
    /// The settings panel's controls and the main-menu buttons. The shop's and the challenges' buttons belong to them;
    /// nothing here is bound to <see cref="Btn_Cheatz"/>.
    /// </summary>
    public void BindControls()
    {
        hub.gui_Drop_Option_Quality?.OnValueChanged.AddListener(_ => OnDropDownChange_Quality());
        hub.toggleMusic?.OnValueChanged.AddListener(_ => Btn_Option_Music());
        hub.toggleClouds?.OnValueChanged.AddListener(_ => Btn_Option_Clouds_Toggle());
        Manager_Hub.Bind(hub.Btn_Settings, Btn_OpenSettings);
        Manager_Hub.Bind(hub.btnCloseSettings, Btn_Close_Settings);
        Manager_Hub.Bind(hub.btnOptionUpdate, Btn_Option_Update);
        Manager_Hub.Bind(hub.btnOptionTutorial, Btn_ReplayTutorial);
    }

    /// <summary>The settings' replay: the panel closes so the tutorial's first panel is what the player sees.</summary>
    public void Btn_ReplayTutorial()
    {
        Btn_Close_Settings();
        hub.managerTut?.Btn_Option_Tuturial();
    }

    /// <summary>Shows the stored options. Setting a different dropdown value raises its change, so the level is applied again.</summary>
    public void SetOptions()
    {
        var stats = hub.managerStats;
        if (stats is null) return;
        if (hub.toggleClouds is not null)
        {
            if (stats.option_Clouds == 1) hub.toggleClouds.IsOn = true;
            else if (stats.option_Clouds == 0) hub.toggleClouds.IsOn = false;
        }
        if (hub.gui_Drop_Option_Quality is not null && stats.optionG_Graphicslvl is >= 0 and <= 5)
            hub.gui_Drop_Option_Quality.Value = stats.optionG_Graphicslvl;
    }

    public void OnDropDownChange_Quality()
    {
        if (hub.gui_Drop_Option_Quality is null) return;
        int level = hub.gui_Drop_Option_Quality.Value;
        if (level >= 0 && level < Manager_Hub.QualityLevelNames.Length) ChooseQuality(level);
    }

    /// <summary>
    /// A quality level's operation (<c>Btn_Option_Quality_&lt;level&gt;</c>); Ultra runs as the routine
    /// "Option_G_Ultra". Every level stores and saves the level it applied, at the moment it is chosen,
    /// so the stats file always holds the last choice whatever happens next (quitting, leaving the
    /// hub, another choice).
    /// </summary>
    public void ChooseQuality(int level)
    {
        if (level == Manager_Hub.QualityLevelNames.Length - 1) hub.StartRoutine(UltraRoutine);
        else ApplyAndStoreQuality(level);
    }

    internal IEnumerator Option_G_Ultra()
    {
        ApplyAndStoreQuality(Manager_Hub.QualityLevelNames.Length - 1);
        yield break;
    }

    void ApplyAndStoreQuality(int level)
    {
        ApplyQuality(level);
        if (hub.managerStats is null) return;
        hub.managerStats.optionG_Graphicslvl = level;
        hub.managerStats.Save_Stats_Default();
    }

    void ApplyQuality(int level) => hub.World.Quality().SetQualityLevel(level, applyExpensiveChanges: true);

    /// <summary>Switches the engine to level 1 only; nothing is stored.</summary>
    public void Btn_Option_Quality() => ApplyQuality(1);

    public void Btn_Option_Music()
    {
        if (hub.toggleMusic is null) return;
        if (hub.toggleMusic.IsOn) hub.managerStats?.RandomizeMusic();
        else hub.managerStats?.StopMusic();
    }

    /// <summary>Not saved here: the value reaches the stats file with the next stats save.</summary>
    public void Btn_Option_Clouds_Toggle()
    {
        if (hub.toggleClouds is null || hub.managerStats is null) return;
        hub.managerStats.option_Clouds = hub.toggleClouds.IsOn ? 1 : 0;
    }

    public void Btn_OpenSettings()
    {
        hub.Click();
        hub.Gui_Container_Settings?.SetActive(true);
        hub.managerAdmob?.LoadBannerAd();
    }

    public void Btn_Close_Settings()
    {
        hub.managerAdmob?.DestroyBanner();
        hub.Click();
        hub.Gui_Container_Settings?.SetActive(false);
    }

    /// <summary>
    /// Only activates the challenges menu's object (which stays active anyway); the hub's Challenges
    /// button calls the challenges' own opening, which clicks once and asks for one banner.
    /// </summary>
    public void Btn_OpenChallenges() => hub.Gui_Container_Challenges?.SetActive(true);

    /// <summary>
    /// Opens the game's store listing. The address is always https on the configured store host, with
    /// the listing's path and id; nothing else from the configuration reaches the opener.
    /// </summary>
    public void Btn_Option_Update()
    {
        var url = StoreListingUrl(GameServices.Of(hub.World).Config.StoreUrl);
        if (url is null)
        {
            hub.Log.Warning("No store host is configured; the store page is not opened.");
            return;
        }
        hub.World.Platform.OpenUrl(url);
    }

    /// <summary>The listing's https address on the host of <paramref name="storeUrl"/>; null without a usable host.</summary>
    public static string? StoreListingUrl(string? storeUrl)
    {
        if (string.IsNullOrWhiteSpace(storeUrl) || !Uri.TryCreate(storeUrl.Trim(), UriKind.Absolute, out var configured)) return null;
        if (configured.Scheme != Uri.UriSchemeHttp && configured.Scheme != Uri.UriSchemeHttps) return null;
        if (configured.HostNameType is not (UriHostNameType.Dns or UriHostNameType.IPv4 or UriHostNameType.IPv6)) return null;
        var builder = new UriBuilder(Uri.UriSchemeHttps, configured.Host)
        {
            Path = StorePath,
            Query = "id=" + Uri.EscapeDataString(StoreAppId),
        };
        return builder.Uri.AbsoluteUri;
    }

    public void Gui_DisableMainMenu() => SetMainMenuInteractable(false);
    public void Gui_Enable_MainMenu() => SetMainMenuInteractable(true);

    void SetMainMenuInteractable(bool interactable)
    {
        foreach (var o in new[] { hub.Btn_Challenges, hub.Btn_Settings, hub.Btn_Shop })
            if (o?.GetComponent<Button>() is { } button) button.Interactable = interactable;
    }

    /// <summary>A developer control: 1000 Golden Seeds, no click, no save. The shipped hub binds no control to it.</summary>
    public void Btn_Cheatz()
    {
        if (hub.managerStats is not null) hub.managerStats.stat_gold += 1000;
    }
}
