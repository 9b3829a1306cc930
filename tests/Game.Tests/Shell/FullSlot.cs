using System.Numerics;
using Engine;
using Terrarium;

namespace Game.Tests.Shell;

/// <summary>Slot 1 as a player who filled the terrarium leaves it, for the soak and the slot bench (which links this file).</summary>
static class FullSlot
{
    /// <summary>
    /// Writes slot 1's layout file into <paramref name="folder"/> with every identity a slot 1 file
    /// keeps saved (the mushroom keeps none): 1,400 poses scattered over the floor within
    /// <paramref name="radius"/> of the middle, from a fixed seed, so every run writes the same
    /// file. False when the file was not written.
    /// </summary>
    public static bool Write(string folder, float radius)
    {
        var side = new World();
        GameServices.Of(side).DataFolder = folder;
        var build = side.Create(Build.ObjectName).AddComponent<Build>();
        var rng = new Random(11);
        foreach (var (row, type) in ItemKinds.Types())
        {
            if (row.Kind == ItemKind.Mushroom) continue;
            for (int instance = 1; instance <= ItemKindRow.Cap; instance++)
            {
                float a = (float)rng.NextDouble() * MathF.Tau, d = MathF.Sqrt(0.02f + 0.98f * (float)rng.NextDouble()) * radius;
                build.Capture(row.Kind, type, instance, new Vector3(MathF.Cos(a) * d, 0.05f, MathF.Sin(a) * d), (float)rng.NextDouble() * 360f);
            }
        }
        return build.Save_Build_Position_Slot(1);
    }
}
