using System.Collections;
using Engine;

namespace Terrarium;

/// <summary>
/// The hub's options and panels: graphics quality (six levels), music and clouds, the settings and
/// challenges panels, the store link, the tutorial's lock on the main menu, and a developer control.
/// The options live in the central state; the controls mirror them once per visit and at every change.
/// </summary>
public sealed partial class Manager_Hub
{
    public const string UltraRoutine = nameof(Option_G_Ultra);
    public const string StorePath = "/store/apps/details";
    public const string StoreAppId = "com.brantlecove.vellowmereterrarium";

    partial void ShowSavedOptions() => SetOptions();

    /// <summary>
    /// The settings panel's controls and the main-menu buttons. The shop's button belongs to the shop;
    /// nothing here is bound to <see cref="Btn_Cheatz"/>.
    /// </summary>
    partial void BindOptionControls()
    {
        gui_Drop_Option_Quality?.OnValueChanged.AddListener(_ => OnDropDownChange_Quality());
        toggleMusic?.OnValueChanged.AddListener(_ => Btn_Option_Music());
        toggleClouds?.OnValueChanged.AddListener(_ => Btn_Option_Clouds_Toggle());
        Bind(Btn_Settings, Btn_OpenSettings);
        Bind(Btn_Challenges, Btn_OpenChallenges);
        Bind(btnCloseSettings, Btn_Close_Settings);
        Bind(btnOptionUpdate, Btn_Option_Update);
    }

    /// <summary>Shows the stored options. Setting a different dropdown value raises its change, so the level is applied again.</summary>
    public void SetOptions()
    {
        var stats = managerStats;
        if (stats is null) return;
        if (toggleClouds is not null)
        {
            if (stats.option_Clouds == 1) toggleClouds.IsOn = true;
            else if (stats.option_Clouds == 0) toggleClouds.IsOn = false;
        }
        if (gui_Drop_Option_Quality is not null && stats.optionG_Graphicslvl is >= 0 and <= 5)
            gui_Drop_Option_Quality.Value = stats.optionG_Graphicslvl;
    }

    public void OnDropDownChange_Quality()
    {
        if (gui_Drop_Option_Quality is null) return;
        int level = gui_Drop_Option_Quality.Value;
        if (level >= 0 && level < QualityLevelNames.Length) ChooseQuality(level);
    }

    /// <summary>
    /// A quality level's operation (<c>Btn_Option_Quality_&lt;level&gt;</c>); Ultra runs as the routine
    /// "Option_G_Ultra". Every level stores and saves the level it applied, at the moment it is chosen,
    /// so the stats file always holds the last choice whatever happens next (quitting, leaving the
    /// hub, another choice).
    /// </summary>
    public void ChooseQuality(int level)
    {
        if (level == QualityLevelNames.Length - 1) StartRoutine(UltraRoutine);
        else ApplyAndStoreQuality(level);
    }

    IEnumerator Option_G_Ultra()
    {
        ApplyAndStoreQuality(QualityLevelNames.Length - 1);
        yield break;
    }

    void ApplyAndStoreQuality(int level)
    {
        ApplyQuality(level);
        if (managerStats is null) return;
        managerStats.optionG_Graphicslvl = level;
        managerStats.Save_Stats_Default();
    }

    void ApplyQuality(int level) => World.Quality().SetQualityLevel(level, applyExpensiveChanges: true);

    /// <summary>Switches the engine to level 1 only; nothing is stored.</summary>
    public void Btn_Option_Quality() => ApplyQuality(1);

    public void Btn_Option_Music()
    {
        if (toggleMusic is null) return;
        if (toggleMusic.IsOn) managerStats?.RandomizeMusic();
        else managerStats?.StopMusic();
    }

    /// <summary>Not saved here: the value reaches the stats file with the next stats save.</summary>
    public void Btn_Option_Clouds_Toggle()
    {
        if (toggleClouds is null || managerStats is null) return;
        managerStats.option_Clouds = toggleClouds.IsOn ? 1 : 0;
    }

    public void Btn_OpenSettings()
    {
        Click();
        Gui_Container_Settings?.SetActive(true);
        managerAdmob?.LoadBannerAd();
    }

    public void Btn_Close_Settings()
    {
        managerAdmob?.DestroyBanner();
        Click();
        Gui_Container_Settings?.SetActive(false);
    }

    public void Btn_OpenChallenges()
    {
        Click();
        Gui_Container_Challenges?.SetActive(true);
    }

    /// <summary>
    /// Opens the game's store listing. The address is always https on the configured store host, with
    /// the listing's path and id; nothing else from the configuration reaches the opener.
    /// </summary>
    public void Btn_Option_Update()
    {
        var url = StoreListingUrl(GameServices.Of(World).Config.StoreUrl);
        if (url is null)
        {
            Log.Warning("No store host is configured; the store page is not opened.");
            return;
        }
        World.Platform.OpenUrl(url);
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
        foreach (var o in new[] { Btn_Challenges, Btn_Settings, Btn_Shop })
            if (o?.GetComponent<Button>() is { } button) button.Interactable = interactable;
    }

    /// <summary>A developer control: 1000 Golden Seeds, no click, no save. The shipped hub binds no control to it.</summary>
    public void Btn_Cheatz()
    {
        if (managerStats is not null) managerStats.stat_gold += 1000;
    }
}
