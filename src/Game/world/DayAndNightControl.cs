using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>
/// One set of ambient colours, applied whole: <see cref="skyColor"/> to the scene's ambient sky,
/// <see cref="equatorColor"/> to its equator and <see cref="horizonColor"/> to its ground, in that
/// order. The sky drawn behind the scene and the haze over distant things go with the set, so the
/// backdrop never shows day while the ambient says night.
/// </summary>
public sealed class DayColors
{
    public Color skyColor, equatorColor, horizonColor;
    /// <summary>The sky gradient's top and horizon, and the haze's colour, while this set is in use.</summary>
    public Color gradientTop, gradientHorizon, fogColor;

    public void ApplyTo(RenderSettings look)
    {
        look.AmbientSky = skyColor;
        look.AmbientEquator = equatorColor;
        look.AmbientGround = horizonColor;
        look.SkyTop = gradientTop;
        look.SkyHorizon = gradientHorizon;
        look.FogColor = fogColor;
    }
}

/// <summary>
/// The build scene's 120-second day on "Day and Night Controller": every frame it turns the sun,
/// the moon and the star dome for the time of day, fades the sun in at dawn and out at dusk, shows
/// the stars at night, picks the night, dawn or day colours, and then moves the clock on. With the
/// clouds option on, the day clouds give way to night clouds after dusk and come back after dawn.
/// The wands read <see cref="currentTime"/> and write <see cref="timeMultiplier"/> between frames.
/// Nothing here is saved: every entry into the scene starts the day again.
/// <para>
/// The sun turns a little every frame; the renderer only redraws its shadows and its kept picture
/// once the turn or the light's change is large enough to see, and skips the shadows while the sun
/// is out, so nothing here holds the light back.
/// </para>
/// </summary>
public sealed class DayAndNightControl : Component
{
    public const string ObjectName = "Day and Night Controller";
    public const string DayCloudsTag = CloudSystem.DayTag;
    public const string NightCloudsTag = "CloudsNight";

    /// <summary>The day begins at 0.21 with the stars hidden.</summary>
    public bool StartDay;
    /// <summary>The next cloud swap is armed.</summary>
    public bool canSpawnClouds;
    public SceneObject? StarDome;
    /// <summary>Degrees a second the star dome turns.</summary>
    public const float StarSpin = 0.4f;
    /// <summary>Turned with the day, 10° behind the sun; the moon hangs from it.</summary>
    public SceneObject? moonState;
    public SceneObject? moon;
    public DayColors? dawnColors, dayColors, nightColors;
    /// <summary>Days completed since the scene started.</summary>
    public int currentDay;
    public Light? directionalLight;
    public float SecondsInAFullDay = 120f;
    /// <summary>The time of day, 0 midnight, 0.25 sunrise, 0.5 noon, 0.75 sunset; below 1.</summary>
    public float currentTime;
    public float timeMultiplier = 1f;
    /// <summary>Shows the day count and the time in a corner; a developer's aid, off in the game.</summary>
    public bool showUI;
    /// <summary>The sun's full intensity, as the scene set it.</summary>
    public float lightIntensity;
    /// <summary>The renderer whose colour's alpha shows the stars.</summary>
    public MeshRenderer? starMat;
    public Camera? targetCam;
    public readonly Template?[] CloudToy_DayClouds = new Template?[1];
    public readonly Template?[] CloudToy_NightClouds = new Template?[1];
    public SceneObject? mapPos_Clouds;
    public Manager_Stats? managerStats;

    DevelopmentOverlay? overlay;

    protected override void Awake()
    {
        managerStats = World.Find<Manager_Stats>(Manager_Stats.ObjectName);
    }

    protected override void Start()
    {
        foreach (var camera in World.Cameras)
            if (camera.IsActiveAndEnabled) targetCam = camera;
        if (directionalLight is not null) lightIntensity = directionalLight.Intensity;
        starMat = StarDome?.GetComponentInChildren<MeshRenderer>();
        // The stars turn 0.4° a second about the dome's upright, from the clock: the dome's own
        // pose stays put, and so slow a turn may stay in the kept picture a while.
        if (StarDome is not null)
            new InPlaceMotion { Pivot = StarDome.Transform, Spin = StarSpin, Phase = -(float)Time.TimeExact, MayBeKept = true }.ApplyTo(StarDome);
        if (StartDay)
        {
            currentTime = 0.21f;
            if (starMat is not null) starMat.Color = Color.White.WithAlpha(0f);
        }
    }

    protected override void Update()
    {
        UpdateLight();
        currentTime += Time.DeltaTime / SecondsInAFullDay * timeMultiplier;
        if (currentTime >= 1f)
        {
            currentTime = 0f;
            currentDay++;
        }
        TimeOfDay();
    }

    /// <summary>The sky objects, the sun's light, the stars and the ambient colours for the time before this frame's advance.</summary>
    public void UpdateLight()
    {
        float t = currentTime;
        float dt = Time.DeltaTime;
        if (moon is not null && targetCam is not null) moon.Transform.LookAt(targetCam.Transform.Position);
        directionalLight?.Transform.LocalRotation = MathEx.Euler(t * 360f - 90f, 170f, 0f);
        moonState?.Transform.LocalRotation = MathEx.Euler(t * 360f - 100f, 170f, 0f);

        float factor;
        if (t <= 0.23f || t >= 0.75f)
        {
            factor = 0f;
            SetStars(1f - MathF.Min(dt, 1f));
        }
        else if (t <= 0.25f)
        {
            factor = Math.Clamp((t - 0.23f) * 50f, 0f, 1f);
            SetStars(MathF.Min(dt, 1f));
        }
        else if (t <= 0.73f) factor = 1f;
        else factor = Math.Clamp(1f - (t - 0.73f) * 50f, 0f, 1f);

        // One after the other, each on the same time: at exactly 0.4 and 0.75 none applies and the
        // last colours stay; after dusk the day's colours stay until midnight.
        var look = World.RenderSettings;
        if (t <= 0.2f) nightColors?.ApplyTo(look);
        if (t > 0.2f && t < 0.4f) dawnColors?.ApplyTo(look);
        if (t > 0.4f && t < 0.75f) dayColors?.ApplyTo(look);
        if (t > 0.75f) dayColors?.ApplyTo(look);

        directionalLight?.Intensity = factor * lightIntensity;
    }

    void SetStars(float alpha)
    {
        if (starMat is not null) starMat.Color = Color.White.WithAlpha(alpha);
    }

    /// <summary>The cloud step on the advanced time: armed just after dawn and just after dusk, swapped once after each arming.</summary>
    public void TimeOfDay()
    {
        if (managerStats is not { option_Clouds: 1 }) return;
        float t = currentTime;
        if (t > 0.2f && t < 0.21f) canSpawnClouds = true;
        if (t > 0.21f && t < 0.5f && canSpawnClouds) SwapClouds(CloudToy_DayClouds[0]);
        if (t > 0.75f && t < 0.76f) canSpawnClouds = true;
        if (t > 0.76f && t < 1f && canSpawnClouds) SwapClouds(CloudToy_NightClouds[0]);
    }

    void SwapClouds(Template? clouds)
    {
        canSpawnClouds = false;
        DestroyCurrentClouds();
        if (clouds is null)
        {
            Log.Error($"{ObjectName} has no cloud template to spawn.");
            return;
        }
        World.Instantiate(clouds, mapPos_Clouds?.Transform.Position ?? Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>Removes the night clouds, then the day clouds; a missing one is skipped.</summary>
    public void DestroyCurrentClouds()
    {
        if (World.FindWithTag(NightCloudsTag) is { } night) World.Destroy(night);
        if (World.FindWithTag(DayCloudsTag) is { } day) World.Destroy(day);
    }

    /// <summary>Arms the cloud swap after 216 s. Nothing starts it.</summary>
    public System.Collections.IEnumerator resetSpawnClouds()
    {
        yield return new WaitSeconds(216f);
        canSpawnClouds = true;
    }

    protected override void LateUpdate()
    {
        if (showUI) (overlay ??= new DevelopmentOverlay(this)).Show(currentDay, currentTime);
        else overlay?.Hide();
    }
}
