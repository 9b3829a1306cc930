using System.Numerics;
using Engine;

namespace Terrarium.Content;

/// <summary>
/// A succulent's four growth looks and its fresh planting. The item's first child, "Growth",
/// holds the looks from seedling to mature, one shown at a time by the item's animator flags; the
/// next two children, "Planting_Soil" (the mound of freshly dug soil) and "Planting_Tag" (the
/// seed label), belong to a plant just put in the ground, and the first watering's shower clears
/// them. The mature look is the catalogue's own model; the younger ones are that model thinned
/// out, smaller and a fresher green, so a species reads as itself at every stage.
/// </summary>
internal static class PlantLooks
{
    public const string GrowthName = "Growth";
    public const string SoilName = "Planting_Soil";
    public const string TagName = "Planting_Tag";

    // Seedling to mature: how big, what share of the mature model's parts it shows, how much fresher its green.
    static readonly (float Size, float Parts, float Fresh)[] Stages =
    [
        (0.5f, 0.4f, 0.3f),
        (0.62f, 0.6f, 0.22f),
        (0.82f, 0.8f, 0.1f),
        (1f, 1f, 0f),
    ];

    static readonly Color FreshGreen = Color.FromHex("#B6E388");

    public static int LookCount => Stages.Length;

    /// <summary>Lays the looks and the planting out under a succulent's root <paramref name="o"/>, the flags driving them on its animator.</summary>
    public static void Succulent(SceneObject o, int type, Action<SceneObject, int> mature)
    {
        var growth = Parts.Group(o, GrowthName);
        var looks = new SceneObject[Stages.Length];
        for (int k = 0; k < Stages.Length; k++)
        {
            var (size, share, fresh) = Stages[k];
            looks[k] = Parts.Model(growth, $"Look_{k + 1}", $"SuccLook_{type}_{k + 1}", g => Thinned(g, type, mature, share, fresh), Vector3.Zero, size);
        }
        var planting = Planting(o);
        var anim = o.GetComponent<Animator>() ?? o.AddComponent<Animator>();
        int shown = -1;
        void Show(Animator a)
        {
            int look = LookOf(a);
            if (look == shown) return;
            for (int k = 0; k < looks.Length; k++) looks[k].SetActive(k == look);
            // The fresh planting belongs to the seedling: a plant re-created further on shows none.
            foreach (var part in planting) if (part.IsAlive) part.SetActive(look == 0);
            // The solid box ghosts meet is the look's own, at its full size, before it grows in.
            growth.Transform.LocalScale = Vector3.One;
            PlacementPhysics.FitPlacedBox(o);
            // A new look grows in rather than snapping.
            if (shown >= 0)
            {
                growth.Transform.LocalScale = new Vector3(0.85f);
                a.TweenLocalScale(Vector3.One, 0.35f, Ease.Out, growth.Transform);
            }
            shown = look;
        }
        anim.ParameterChanged += (a, _) => Show(a);
        Show(anim);
    }

    /// <summary>
    /// The look the flags select: the final flag wins, then the third, the second, and the first
    /// look otherwise, which is also what a plant shows before any flag is set.
    /// </summary>
    public static int LookOf(Animator a) =>
        a.GetBool(Controller_Items.StageFlagFinal) ? 3
        : a.GetBool(Controller_Items.StageFlag3) ? 2
        : a.GetBool(Controller_Items.StageFlag2) ? 1
        : 0;

    /// <summary>The mature model with an even share of its parts, tinted fresher.</summary>
    static void Thinned(SceneObject g, int type, Action<SceneObject, int> mature, float share, float fresh)
    {
        mature(g, type);
        var parts = g.Transform.Children.ToArray();
        for (int k = 0; k < parts.Length; k++)
        {
            // Keep part k when the running share passes a whole number there, so what stays is spread round the rosette.
            bool keep = share >= 1f || (int)((k + 1) * share) > (int)(k * share);
            if (!keep) g.World.DestroyImmediate(parts[k].SceneObject);
        }
        if (fresh <= 0) return;
        foreach (var r in g.GetComponentsInChildren<MeshRenderer>())
            r.Color = Color.Lerp(r.Color, FreshGreen, fresh);
    }

    /// <summary>The fresh planting: a low mound of dug soil round the foot and a little seed label beside it.</summary>
    static SceneObject[] Planting(SceneObject o)
    {
        var soil = Parts.Model(o, SoilName, "Planting_Soil", g =>
            Parts.Add(g, "Mound", MeshKit.Lathe(Parts.Profile(0.32f, 0f, 0.26f, 0.06f, 0.12f, 0.1f, 0f, 0.11f), 8), Color.FromHex("#6B4A32"), Vector3.Zero, 1f),
            Vector3.Zero);
        var tag = Parts.Model(o, TagName, "Planting_Tag", g =>
        {
            Parts.Add(g, "Stake", Mesh.Box, Palette.WoodLight, new Vector3(0, 0.17f, 0), new Vector3(0.035f, 0.34f, 0.018f));
            Parts.Add(g, "Label", Mesh.Box, Palette.Cream, new Vector3(0, 0.36f, 0), new Vector3(0.2f, 0.13f, 0.014f));
            Parts.Add(g, "Leaf", Mesh.Box, Palette.Leaf, new Vector3(0, 0.36f, -0.009f), new Vector3(0.06f, 0.06f, 0.004f), new Vector3(0, 0, 45));
        }, new Vector3(0.3f, 0, -0.2f), 1f, new Vector3(-8, -25, 0));
        return [soil, tag];
    }
}
