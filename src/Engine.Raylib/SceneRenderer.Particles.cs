using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>The scene renderer's particles.</summary>
public sealed partial class SceneRenderer
{
    /// <summary>Particles as small camera-facing quads, unlit, over the opaque scene.</summary>
    void DrawParticles()
    {
        if (particleSystems.Count == 0) return;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var system in particleSystems)
        {
            var particles = system.Particles;
            for (int i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                var centre = system.WorldSpace ? p.Position : system.Transform.TransformPoint(p.Position);
                float h = p.Size * 0.5f;
                var r = camRight * h;
                var u = camUp * h;
                var a = RaySpace.ToRaylib(centre - r - u);
                var b = RaySpace.ToRaylib(centre + r - u);
                var c = RaySpace.ToRaylib(centre + r + u);
                var d = RaySpace.ToRaylib(centre - r + u);
                var color = RaySpace.ToRaylib(p.Color);
                DrawTriangle3D(a, b, c, color);
                DrawTriangle3D(a, c, d, color);
            }
        }
        Rlgl.EnableDepthMask();
    }
}
