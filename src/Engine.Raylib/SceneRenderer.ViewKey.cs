using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>What a kept frame was drawn with, and when a frame may stand for another.</summary>
public sealed partial class SceneRenderer
{
    /// <summary>What a kept frame was drawn with: the camera and the target's size, the light, the scene's settings and the renderer's own.</summary>
    readonly struct ViewKey
    {
        readonly Vector3 position, target, up, sunDirection, sunColor;
        readonly float fov, near, far, ambientIntensity, fogDensity;
        readonly int projection, width, height, quality;
        readonly Color background, ambientSky, ambientEquator, ambientGround, fogColor, skyTop, skyHorizon;
        readonly bool valid, fog, shadows, batching, detail, sky;

        public bool Valid => valid;

        public ViewKey(in Camera3D view, int width, int height, Color background, RenderSettings settings, Light? sun, int quality, bool shadows, bool batching, bool detail, bool sky)
        {
            valid = true;
            position = view.Position;
            target = view.Target;
            up = view.Up;
            fov = view.FovY;
            projection = (int)view.Projection;
            (near, far) = ((float)Rlgl.GetCullDistanceNear(), (float)Rlgl.GetCullDistanceFar());
            this.width = width;
            this.height = height;
            this.background = background;
            ambientSky = settings.AmbientSky;
            ambientEquator = settings.AmbientEquator;
            ambientGround = settings.AmbientGround;
            ambientIntensity = settings.AmbientIntensity;
            fog = settings.Fog;
            fogColor = settings.FogColor;
            fogDensity = settings.FogDensity;
            skyTop = settings.SkyTop;
            skyHorizon = settings.SkyHorizon;
            sunDirection = sun is null ? Vector3.Zero : Vector3.Normalize(sun.Transform.Forward);
            sunColor = sun is null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity;
            this.quality = quality;
            this.shadows = shadows;
            this.batching = batching;
            this.detail = detail;
            this.sky = sky;
        }

        /// <summary>
        /// The same view to well under a pixel: the last steps of a camera easing to rest move it
        /// by less, and leave the picture as it was.
        /// </summary>
        public bool SameCamera(in ViewKey o) => valid && o.valid
            && Vector3.DistanceSquared(position, o.position) < 4e-8f && Vector3.DistanceSquared(target - position, o.target - o.position) < 4e-10f
            && Vector3.DistanceSquared(up, o.up) < 4e-10f && fov == o.fov && projection == o.projection
            && near == o.near && far == o.far;

        /// <summary>The same target size and the same look (the size changes when the host draws smaller during a move).</summary>
        public bool SameSettings(in ViewKey o) => valid && o.valid && width == o.width && height == o.height && quality == o.quality
            && batching == o.batching && detail == o.detail && sky == o.sky && background == o.background && fog == o.fog;

        /// <summary>
        /// The scene's look (ambient, fog, sky) within a hair: a day changes it a little every
        /// frame, and that adds up to a refresh now and then, as the sun's turn does.
        /// </summary>
        bool SameLook(in ViewKey o) =>
            Near(ambientSky, o.ambientSky) && Near(ambientEquator, o.ambientEquator) && Near(ambientGround, o.ambientGround)
            && Near(fogColor, o.fogColor) && Near(skyTop, o.skyTop) && Near(skyHorizon, o.skyHorizon)
            && MathF.Abs(ambientIntensity - o.ambientIntensity) <= 0.02f * MathF.Max(ambientIntensity, o.ambientIntensity)
            && MathF.Abs(fogDensity - o.fogDensity) <= 0.02f * MathF.Max(fogDensity, o.fogDensity);

        static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) <= LookStep && MathF.Abs(a.G - b.G) <= LookStep && MathF.Abs(a.B - b.B) <= LookStep;

        // About a step of an 8-bit channel.
        const float LookStep = 1.5f / 255f;

        /// <summary>
        /// The sun as the kept frame saw it: turned by at most a degree and its light within a few
        /// percent (a day's slow turn refreshes the frame now and then, not every frame); a sun
        /// that gives no light is the same sun wherever it points.
        /// </summary>
        public bool SameLight(in ViewKey o)
        {
            if (!valid || !o.valid || shadows != o.shadows || !SameLook(o)) return false;
            float level = MathF.Max(sunColor.Length(), o.sunColor.Length());
            if (level < 1e-4f) return true;
            return Vector3.Distance(sunColor, o.sunColor) <= 0.03f * level && Vector3.Dot(sunDirection, o.sunDirection) >= SunTurnCos;
        }
    }
}
