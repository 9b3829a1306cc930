using System.Numerics;
using Engine;
using Terrarium.Content;

namespace Terrarium;

public static partial class Scenes
{
    /// <summary>Distance of the stars and the moon from the middle of the scene, inside the camera's far clip.</summary>
    const float SkyRadius = 140f;

    /// <summary>
    /// The build scene's day: "Day and Night Controller" with the scene's sun as its light, a star
    /// dome and a moon, the night, dawn and day colour sets (the day set is the scene's own look),
    /// the two cloud templates and the cloud marker "mapPos_Clouds" above the container. The day
    /// starts at 0.21 with the stars hidden; the overlay is off.
    /// </summary>
    internal static void DayNight(World world)
    {
        var look = world.RenderSettings;
        var day = new DayColors
        {
            skyColor = look.AmbientSky, equatorColor = look.AmbientEquator, horizonColor = look.AmbientGround,
            gradientTop = look.SkyTop, gradientHorizon = look.SkyHorizon, fogColor = look.FogColor,
        };
        // Night keeps a cool moonlit ambient strong enough to find and tap every item by.
        var night = new DayColors
        {
            skyColor = new Color(0.5f, 0.56f, 0.82f), equatorColor = new Color(0.38f, 0.41f, 0.58f), horizonColor = new Color(0.28f, 0.3f, 0.42f),
            gradientTop = Color.FromHex("#0A1230"), gradientHorizon = Color.FromHex("#26335E"), fogColor = Color.FromHex("#1C2546"),
        };
        var dawn = new DayColors
        {
            skyColor = new Color(0.62f, 0.56f, 0.64f), equatorColor = new Color(0.5f, 0.42f, 0.4f), horizonColor = new Color(0.46f, 0.42f, 0.48f),
            gradientTop = Color.FromHex("#5D74AE"), gradientHorizon = Color.FromHex("#F1B48C"), fogColor = Color.FromHex("#E9C2A6"),
        };

        var o = world.Create(DayAndNightControl.ObjectName);
        var stars = world.Create("StarDome", o.Transform);
        stars.Transform.LocalScale = new Vector3(SkyRadius);
        stars.AddComponent(new MeshRenderer { Mesh = Content.Sky.Stars, Color = Color.White.WithAlpha(0f), Unlit = true, CastShadows = false });
        stars.Layer = LayerMask.IgnoreRaycastLayer;
        // The moon hangs on the far side of its turning arm from the sun, so it rides high at night.
        var arm = world.Create("MoonState", o.Transform);
        var moon = Content.Sky.Moon(arm, "Moon", new Vector3(0, 0, SkyRadius * 0.9f), 9f);

        var marker = world.Create("mapPos_Clouds");
        marker.Transform.Position = CloudSystem.Marker;

        var cycle = new DayAndNightControl
        {
            StartDay = true,
            StarDome = stars,
            moonState = arm,
            moon = moon,
            dawnColors = dawn,
            dayColors = day,
            nightColors = night,
            directionalLight = world.FindComponent<Light>(),
            mapPos_Clouds = marker,
        };
        cycle.CloudToy_DayClouds[0] = CloudSystem.Day;
        cycle.CloudToy_NightClouds[0] = CloudSystem.Night;
        o.AddComponent(cycle);
    }
}
