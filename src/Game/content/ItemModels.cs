using System.Numerics;
using Engine;

namespace Terrarium.Content;

/// <summary>
/// The models of the placeable items, one builder per family with the type as its parameter. A
/// full terrarium holds hundreds of them, so each stays near 75 triangles: a handful of small
/// low-poly solids (<see cref="Low"/>) whose colour, count, size and lean make one type read
/// apart from its neighbours. Every model stands on y = 0 and is about one unit tall or less.
/// </summary>
internal static class ItemModels
{
    static Color C(string hex) => Color.FromHex(hex);

    // ---- succulents, and the exotic ones: a rosette of leaves round a heart ----

    // Leaf, tip; outer and inner leaf counts (together at most 8); leaf length and width; lean of the outer row;
    // and how far the inner row stands up on a stem (0 for a flat rosette, more for a tower).
    readonly record struct Rosette(Color Leaf, Color Tip, int Outer, int Inner, float Length, float Width, float Lean, float Rise);

    static readonly Rosette[] Succulents =
    [
        new(C("#8FC1A0"), C("#E59AA8"), 5, 3, 0.55f, 0.28f, 30f, 0f),   // sedum pachy: plump leaves with pink tips
        new(C("#8FAEC8"), C("#D8B4C8"), 6, 2, 0.55f, 0.34f, 12f, 0f),   // blue elegans: a flat powder-blue rosette
        new(C("#5E9A52"), C("#C8604A"), 4, 4, 0.4f, 0.3f, 60f, 0.12f),  // crassula ovata: glossy jade cups, red rims
        new(C("#4E7A3A"), C("#A8C860"), 5, 3, 0.42f, 0.22f, 28f, 0.3f), // sempervivum arboreum: a rosette up on its stem
        new(C("#C8D2DA"), C("#E0A0B8"), 6, 2, 0.45f, 0.3f, 30f, 0f),    // echiveria cante: chalky white-blue, pink edges
        new(C("#2E2834"), C("#5A3444"), 5, 3, 0.5f, 0.3f, 25f, 0f),     // echiveria black knight: near black
        new(C("#4E9A7A"), C("#B8443A"), 4, 2, 0.95f, 0.16f, 75f, 0.1f), // huernia zebrina: upright fingers
        new(C("#9AC27A"), C("#DAF0C8"), 4, 4, 0.32f, 0.3f, 48f, 0.2f),  // haworthia cooperi truncata: pale windowed tips
        new(C("#B0A48A"), C("#D8CCB0"), 2, 0, 0.26f, 0.32f, 4f, 0f),    // lithops: two low pebble halves
        new(C("#88B04B"), C("#F2E394"), 6, 2, 0.38f, 0.2f, 50f, 0f),
    ];

    static readonly Rosette[] ExoticSucculents =
    [
        new(C("#3F2E4A"), C("#8A5A9A"), 6, 2, 0.5f, 0.3f, 20f, 0f),    // a near-black rosette
        new(C("#D9E4E8"), C("#F6FAFB"), 5, 3, 0.45f, 0.28f, 30f, 0f),  // a frosted white one
        new(C("#C8503C"), C("#F0A040"), 5, 3, 0.45f, 0.26f, 40f, 0f),  // fiery red
        new(C("#7FC4B8"), C("#2E6E68"), 4, 4, 0.3f, 0.3f, 10f, 0.45f), // a stacked tower
        new(C("#5A8A3A"), C("#E8E070"), 4, 2, 0.9f, 0.12f, 80f, 0.05f), // a zebra's upright blades
        new(C("#E8A0B8"), C("#FFE0EA"), 6, 2, 0.4f, 0.3f, 45f, 0f),    // candy pink
        new(C("#4A7AB0"), C("#B0D0F0"), 5, 3, 0.55f, 0.2f, 55f, 0f),   // a blue star
        new(C("#A08A4A"), C("#E0C060"), 3, 3, 0.5f, 0.4f, 30f, 0.3f),  // a golden tower
        new(C("#2E7A4A"), C("#E04060"), 6, 2, 0.6f, 0.22f, 15f, 0f),   // green with red edges, wide
        new(C("#9AD0E0"), C("#FFFFFF"), 4, 4, 0.35f, 0.35f, 35f, 0.2f), // glassy window leaves
    ];

    public static void Succulent(SceneObject o, int type) => BuildRosette(o, Succulents[Index(type, 10)]);

    public static void ExoticSucculent(SceneObject o, int type) => BuildRosette(o, ExoticSucculents[Index(type, 10)]);

    static void BuildRosette(SceneObject o, Rosette look)
    {
        for (int k = 0; k < look.Outer; k++)
            Leaf(o, look.Leaf, Vector3.Zero, 360f * k / look.Outer, look.Lean, look.Length, look.Width);
        var inner = Color.Lerp(look.Leaf, look.Tip, 0.55f);
        // A tower's upper rosette stands on a short stem.
        if (look.Rise > 0) Parts.Add(o, "Stem", Low.Column4, look.Leaf * 0.8f, Vector3.Zero, new Vector3(0.12f, look.Rise + 0.08f, 0.12f));
        for (int k = 0; k < look.Inner; k++)
            Leaf(o, inner, new Vector3(0, 0.06f + look.Rise, 0), 360f * k / look.Inner + 180f / look.Outer, look.Lean + 30f, look.Length * 0.7f, look.Width * 0.9f);
    }

    /// <summary>A flat pointed leaf from <paramref name="at"/>, leaning <paramref name="lean"/> degrees up from the ground.</summary>
    static void Leaf(SceneObject o, Color colour, Vector3 at, float yaw, float lean, float length, float width, float thickness = 0.35f)
    {
        var dir = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(-lean, yaw, 0));
        Parts.Add(o, "Leaf", Low.Gem, colour, at + dir * length * 0.5f + new Vector3(0, width * thickness * 0.5f, 0),
            new Vector3(width, width * thickness, length), new Vector3(-lean, yaw, 0));
    }

    // ---- flowers and herbs: a stem, two leaves and a head ----

    // Petal colour, centre colour, petal count, petal length, stem height, and the head's shape.
    enum Head { Daisy, Cup, Bell, Herb, Clover, Cone }
    readonly record struct Bloom(Color Petal, Color Centre, int Petals, float PetalLength, float Height, Head Shape);

    static readonly Bloom[] Flowers =
    [
        new(C("#FAFAF2"), C("#F2C230"), 5, 0.18f, 0.55f, Head.Daisy),   // chamomile
        new(C("#8FA89A"), C("#7E9C8C"), 5, 0.2f, 0.5f, Head.Herb),      // sage
        new(C("#E8D8F0"), C("#F2D040"), 5, 0.13f, 0.45f, Head.Daisy),   // fleabane
        new(C("#E05A6A"), C("#FAFAFA"), 4, 0.12f, 0.35f, Head.Clover),  // red and white clover
        new(C("#5A70D8"), C("#3A50B0"), 3, 0.16f, 0.6f, Head.Bell),     // bluebell
        new(C("#D02848"), C("#901830"), 5, 0.16f, 0.7f, Head.Cup),      // rose bush
        new(C("#F4F4FF"), C("#D0D8FF"), 5, 0.22f, 0.65f, Head.Cup),     // moonflower
        new(C("#F6C020"), C("#5A3A1A"), 5, 0.3f, 1.0f, Head.Daisy),     // sunflower
        new(C("#D070B0"), C("#C06020"), 5, 0.24f, 0.75f, Head.Cone),    // echinacea
        new(C("#8A60D0"), C("#F6E070"), 5, 0.2f, 0.55f, Head.Bell),     // columbine
    ];

    public static void FlowerHerb(SceneObject o, int type)
    {
        var look = Flowers[Index(type, 10)];
        var stem = C("#4E8A3A");
        float h = look.Height;
        Parts.Add(o, "Stem", Low.Column4, stem, Vector3.Zero, new Vector3(0.05f, h, 0.05f));
        Leaf(o, C("#6DAA50"), new Vector3(0, h * 0.25f, 0), 30f, 35f, 0.3f, 0.14f);
        Leaf(o, C("#6DAA50"), new Vector3(0, h * 0.4f, 0), 210f, 40f, 0.26f, 0.12f);
        var top = new Vector3(0, h, 0);
        switch (look.Shape)
        {
            case Head.Herb:
                // Sage: soft grey-green leaves up the stem, no flower.
                for (int k = 0; k < 6; k++)
                    Leaf(o, look.Petal * (0.9f + 0.04f * k), new Vector3(0, h * (0.45f + 0.1f * k), 0), k * 137f, 50f, look.PetalLength * (1.1f - 0.1f * k), 0.13f);
                return;
            case Head.Clover:
                // A round red head over a white ruff.
                Parts.Add(o, "Head", Low.Ball, look.Petal, top, new Vector3(0.2f, 0.22f, 0.2f));
                for (int k = 0; k < look.Petals; k++) Leaf(o, look.Centre, top - new Vector3(0, 0.06f, 0), k * 90f + 45f, -20f, look.PetalLength, 0.1f);
                return;
            case Head.Bell:
                // Bells hang from a bent tip.
                for (int k = 0; k < look.Petals; k++)
                {
                    var at = top + new Vector3(0.1f * MathF.Cos(k * 2.1f), -0.08f * k, 0.1f * MathF.Sin(k * 2.1f));
                    // Narrow end up, the mouth open below.
                    Parts.Add(o, "Bell", Low.Spike, look.Petal, at - new Vector3(0, look.PetalLength * 1.2f, 0), new Vector3(look.PetalLength, look.PetalLength * 1.2f, look.PetalLength));
                }
                Parts.Add(o, "Tip", Low.Gem, look.Centre, top + new Vector3(0, 0.05f, 0), 0.08f);
                return;
        }
        float cupLean = look.Shape == Head.Cup ? 55f : look.Shape == Head.Cone ? -25f : 5f;
        for (int k = 0; k < look.Petals; k++)
            Leaf(o, look.Petal, top, 360f * k / look.Petals, cupLean, look.PetalLength, look.PetalLength * 0.55f, 0.3f);
        if (look.Shape == Head.Cone) Parts.Add(o, "Centre", Low.Spike, look.Centre, top, new Vector3(0.14f, 0.16f, 0.14f));
        else Parts.Add(o, "Centre", Low.Gem, look.Centre, top + new Vector3(0, 0.02f, 0), new Vector3(look.PetalLength * 0.8f, 0.06f, look.PetalLength * 0.8f));
    }

    // ---- mushrooms: a stalk and a cap, some with a small one beside ----

    enum Cap { Dome, Flat, Point }
    readonly record struct Shroom(Color Cap, Color Stalk, Cap Shape, float Height, float Width, bool Spots, bool Twin, bool Glow);

    static readonly Shroom[] Mushrooms =
    [
        new(C("#D83A2E"), C("#F6EBD2"), Cap.Dome, 0.5f, 0.5f, true, false, false),   // fly agaric
        new(C("#8A5A36"), C("#E8D8B8"), Cap.Dome, 0.45f, 0.45f, false, true, false),  // penny buns
        new(C("#F0E8D8"), C("#FFFFFF"), Cap.Flat, 0.4f, 0.55f, false, false, false),  // field mushroom
        new(C("#E8A030"), C("#F0C060"), Cap.Flat, 0.3f, 0.35f, false, true, false),   // chanterelles
        new(C("#7A4AA0"), C("#D8C8E8"), Cap.Point, 0.55f, 0.35f, false, false, false), // a violet cone
        new(C("#5AC8E8"), C("#C8F0FF"), Cap.Dome, 0.4f, 0.4f, false, true, true),     // glowing blue
        new(C("#6A4A2A"), C("#C8B090"), Cap.Point, 0.7f, 0.25f, false, false, false), // a tall ink cap
        new(C("#F6D040"), C("#F8E8A0"), Cap.Dome, 0.3f, 0.3f, true, true, false),     // little yellow pair
        new(C("#C8E870"), C("#F0FFD0"), Cap.Flat, 0.35f, 0.4f, false, false, true),   // glowing lime
        new(C("#F090B0"), C("#FFE0EA"), Cap.Dome, 0.6f, 0.6f, true, false, false),    // a big pink one
    ];

    public static void Mushroom(SceneObject o, int type)
    {
        var look = Mushrooms[Index(type, 10)];
        OneMushroom(o, look, Vector3.Zero, 1f);
        if (look.Twin) OneMushroom(o, look, new Vector3(look.Width * 0.55f, 0, look.Width * 0.3f), 0.6f);
    }

    static void OneMushroom(SceneObject o, Shroom look, Vector3 at, float size)
    {
        float h = look.Height * size, w = look.Width * size;
        Parts.Add(o, "Stalk", size < 1f ? Low.Column4 : Low.Column, look.Stalk, at, new Vector3(w * 0.32f, h, w * 0.32f));
        var capAt = at + new Vector3(0, h * 0.92f, 0);
        var mesh = look.Shape switch { Cap.Point => Low.Spike, Cap.Flat => Low.Gem, _ => Low.Dome };
        var scale = look.Shape switch
        {
            Cap.Point => new Vector3(w, w * 1.3f, w),
            Cap.Flat => new Vector3(w, w * 0.35f, w),
            _ => new Vector3(w, w * 0.9f, w),
        };
        var cap = Parts.Add(o, "Cap", mesh, look.Cap, capAt, scale);
        cap.GetComponent<MeshRenderer>()!.Unlit = look.Glow;
        if (look.Spots && !look.Twin)
            for (int k = 0; k < 3; k++)
                Parts.Add(o, "Spot", Low.Gem, Palette.Cream, capAt + new Vector3(w * 0.28f * MathF.Cos(k * 2.1f), w * 0.34f, w * 0.28f * MathF.Sin(k * 2.1f)), w * 0.16f);
    }

    // ---- trees: a trunk under round crowns or stacked cones ----

    readonly record struct Crown(Color Leaf, Color Bark, float Height, float Width, int Tiers, bool Pointed);

    static readonly Crown[] Trees =
    [
        new(C("#4E9A4A"), C("#7A5030"), 1.1f, 0.7f, 2, false),  // oak
        new(C("#2E6A3E"), C("#6A4428"), 1.3f, 0.55f, 3, true),  // pine
        new(C("#F0A0C0"), C("#5A3A2A"), 1.0f, 0.75f, 2, false), // cherry in blossom
        new(C("#E08A2A"), C("#6A4428"), 1.1f, 0.7f, 2, false),  // autumn maple
        new(C("#A8D060"), C("#F0F0E8"), 1.2f, 0.5f, 2, false),  // birch
        new(C("#3A7A5A"), C("#5A3A2A"), 1.5f, 0.4f, 3, true),   // a slim cypress
        new(C("#8AB070"), C("#8A7050"), 0.8f, 0.85f, 1, false), // olive
        new(C("#D8E8F0"), C("#5A4030"), 1.2f, 0.6f, 3, true),   // a snowy fir
        new(C("#C83A2A"), C("#5A3A2A"), 0.9f, 0.65f, 2, false), // a red japanese maple
        new(C("#6AB04A"), C("#8A6040"), 0.6f, 0.6f, 1, false),  // a bonsai
    ];

    public static void Tree(SceneObject o, int type)
    {
        var look = Trees[Index(type, 10)];
        float h = look.Height, w = look.Width;
        Parts.Add(o, "Trunk", Low.Column, look.Bark, Vector3.Zero, new Vector3(w * 0.16f, h * (look.Pointed ? 0.35f : 0.55f), w * 0.16f));
        for (int t = 0; t < look.Tiers; t++)
        {
            if (look.Pointed)
            {
                float tw = w * (1f - 0.25f * t);
                Parts.Add(o, "Needles", Low.Spike, look.Leaf * (1f + 0.06f * t), new Vector3(0, h * (0.22f + 0.24f * t), 0), new Vector3(tw, h * 0.45f, tw));
            }
            else
            {
                float s = w * (1f - 0.3f * t);
                Parts.Add(o, "Crown", Low.Ball, look.Leaf * (1f + 0.08f * t), new Vector3(w * 0.18f * t, h * (0.62f + 0.18f * t), w * 0.1f * t), new Vector3(s, s * 0.85f, s));
            }
        }
    }

    // ---- cacti: ribbed columns with arms, barrels and paddles ----

    enum Cactus { Column, Barrel, Paddles, Grafted }
    readonly record struct Spines(Color Body, Color Flower, Cactus Shape, float Height, float Width, int Arms);

    static readonly Spines[] Cacti =
    [
        new(C("#5E9B5A"), C("#F06090"), Cactus.Column, 1.0f, 0.3f, 2),  // saguaro
        new(C("#6AAA5A"), C("#F0D040"), Cactus.Barrel, 0.45f, 0.5f, 0), // golden barrel
        new(C("#7AB060"), C("#F08030"), Cactus.Paddles, 0.6f, 0.4f, 3), // prickly pear
        new(C("#4E8A4A"), C("#E83A4A"), Cactus.Grafted, 0.5f, 0.25f, 0), // moon cactus, red top
        new(C("#88A070"), C("#FFFFFF"), Cactus.Column, 0.7f, 0.22f, 0), // a slim totem
        new(C("#5A9A6A"), C("#C060E0"), Cactus.Barrel, 0.3f, 0.4f, 0),  // a flat star
        new(C("#4A8A5A"), C("#F0F0A0"), Cactus.Column, 0.8f, 0.35f, 1), // one-armed
        new(C("#98B878"), C("#F07050"), Cactus.Paddles, 0.45f, 0.3f, 2), // bunny ears
        new(C("#4E8A4A"), C("#F0B020"), Cactus.Grafted, 0.5f, 0.25f, 1), // grafted, orange top
        new(C("#6AA070"), C("#F06090"), Cactus.Barrel, 0.6f, 0.35f, 2), // a clump of three
    ];

    public static void CactusPlant(SceneObject o, int type)
    {
        var look = Cacti[Index(type, 10)];
        float h = look.Height, w = look.Width;
        switch (look.Shape)
        {
            case Cactus.Column:
                Parts.Add(o, "Stem", Low.Pillar, look.Body, Vector3.Zero, new Vector3(w, h, w));
                for (int a = 0; a < look.Arms; a++)
                {
                    float side = a == 0 ? 1 : -1;
                    Parts.Add(o, "Arm", Low.Column, look.Body * 1.05f, new Vector3(side * w * 0.55f, h * (0.35f + 0.12f * a), 0), new Vector3(w * 0.6f, h * 0.45f, w * 0.6f));
                }
                Parts.Add(o, "Flower", Low.Gem, look.Flower, new Vector3(0, h * 1.02f, 0), w * 0.5f);
                break;
            case Cactus.Barrel:
                int count = 1 + look.Arms;
                for (int k = 0; k < count; k++)
                {
                    float s = k == 0 ? 1f : 0.6f;
                    var at = k == 0 ? Vector3.Zero : new Vector3(w * 0.6f * MathF.Cos(k * 2.4f), 0, w * 0.6f * MathF.Sin(k * 2.4f));
                    Parts.Add(o, "Barrel", Low.Dome, look.Body, at, new Vector3(w * s, h * s * 2f, w * s));
                    if (k == 0) Parts.Add(o, "Flower", Low.Gem, look.Flower, at + new Vector3(0, h * 0.9f, 0), w * 0.35f);
                }
                break;
            case Cactus.Paddles:
                Parts.Add(o, "Pad", Low.Ball, look.Body, new Vector3(0, h * 0.4f, 0), new Vector3(w, h * 0.8f, w * 0.3f));
                for (int a = 0; a < look.Arms; a++)
                {
                    float side = a % 2 == 0 ? 1 : -1;
                    Parts.Add(o, "Pad", Low.Gem8, look.Body * 1.06f, new Vector3(side * w * 0.4f, h * (0.85f + 0.1f * a), 0), new Vector3(w * 0.6f, h * 0.5f, w * 0.2f), new Vector3(0, 0, side * -25f));
                }
                Parts.Add(o, "Flower", Low.Gem, look.Flower, new Vector3(0, h * 0.82f, 0), w * 0.3f);
                break;
            default:
                // A green stock with a bright ball grafted on top.
                Parts.Add(o, "Stock", Low.Pillar, look.Body, Vector3.Zero, new Vector3(w, h * 0.6f, w));
                Parts.Add(o, "Top", Low.Ball, look.Flower, new Vector3(0, h * 0.7f, 0), w * 1.5f);
                if (look.Arms > 0) Parts.Add(o, "Bud", Low.Ball, look.Flower * 0.9f, new Vector3(w * 0.7f, h * 0.85f, 0), w * 0.6f);
                break;
        }
    }

    // ---- tropical plants: fronds, broad leaves and bright flowers ----

    enum Tropic { Palm, Broad, Spiky, Fern }
    readonly record struct Frond(Color Leaf, Color Accent, Tropic Shape, int Leaves, float Height, float Length);

    static readonly Frond[] Tropical =
    [
        new(C("#4E9A4A"), C("#8A6A40"), Tropic.Palm, 6, 1.1f, 0.6f),    // palm
        new(C("#2E7A3A"), C("#2E7A3A"), Tropic.Broad, 4, 0.5f, 0.5f),   // monstera
        new(C("#3E8A5A"), C("#F08020"), Tropic.Spiky, 5, 0.6f, 0.55f),  // bird of paradise
        new(C("#5AA04A"), C("#5AA04A"), Tropic.Fern, 7, 0.3f, 0.5f),    // tree fern fronds
        new(C("#7AB84A"), C("#E8D040"), Tropic.Broad, 3, 0.8f, 0.6f),   // banana
        new(C("#4A8A5A"), C("#E83A5A"), Tropic.Spiky, 7, 0.2f, 0.45f),  // bromeliad
        new(C("#5A9A5A"), C("#F0A0E0"), Tropic.Broad, 2, 0.45f, 0.3f),  // orchid
        new(C("#2E6A3A"), C("#E0202A"), Tropic.Broad, 3, 0.4f, 0.4f),   // anthurium
        new(C("#3A6A5A"), C("#C05A8A"), Tropic.Fern, 5, 0.25f, 0.45f),  // calathea, purple under
        new(C("#4E8A3A"), C("#F04060"), Tropic.Palm, 5, 0.6f, 0.4f),    // hibiscus shrub
    ];

    public static void TropicalPlant(SceneObject o, int type)
    {
        var look = Tropical[Index(type, 10)];
        float h = look.Height;
        if (look.Shape == Tropic.Palm)
            Parts.Add(o, "Trunk", Low.Spike, look.Accent, Vector3.Zero, new Vector3(0.14f, h * 1.05f, 0.14f));
        else Parts.Add(o, "Stem", Low.Column4, C("#4E7A3A"), Vector3.Zero, new Vector3(0.05f, h, 0.05f));
        var top = new Vector3(0, h, 0);
        float lean = look.Shape switch { Tropic.Palm => -20f, Tropic.Spiky => 55f, Tropic.Fern => 15f, _ => 25f };
        float width = look.Shape switch { Tropic.Broad => look.Length * 0.7f, Tropic.Spiky => 0.1f, _ => look.Length * 0.3f };
        for (int k = 0; k < look.Leaves; k++)
            Leaf(o, look.Leaf * (0.92f + 0.05f * (k % 3)), look.Shape == Tropic.Spiky || look.Shape == Tropic.Fern ? Vector3.Zero : top, k * 360f / look.Leaves + 15f, lean, look.Length, width, 0.15f);
        if (look.Accent != look.Leaf && look.Shape != Tropic.Palm)
            Parts.Add(o, "Flower", look.Shape == Tropic.Spiky ? Low.Spike : Low.Gem, look.Accent, top + new Vector3(0, 0.05f, 0), new Vector3(0.16f, 0.26f, 0.16f));
        else if (look.Shape == Tropic.Palm && look.Accent.R > 0.8f)
            for (int k = 0; k < 2; k++) Parts.Add(o, "Flower", Low.Gem, look.Accent, top + new Vector3(0.15f * (k * 2 - 1), -0.05f, 0.1f), 0.14f);
    }

    // ---- moss: soft clumps, cushions and mats ----

    readonly record struct Clump(Color Colour, int Lumps, float Width, float Height, bool Tufts);

    static readonly Clump[] Mosses =
    [
        new(C("#5E9A3A"), 3, 0.55f, 0.2f, false),
        new(C("#3E7A2E"), 2, 0.7f, 0.14f, false),
        new(C("#9AC040"), 3, 0.45f, 0.28f, false),
        new(C("#7A8A3A"), 1, 0.8f, 0.1f, false),
        new(C("#6AA06A"), 6, 0.5f, 0.25f, true),
        new(C("#8AAA9A"), 3, 0.5f, 0.16f, false),
        new(C("#A07A3A"), 2, 0.5f, 0.24f, false),
        new(C("#4AA05A"), 6, 0.45f, 0.35f, true),
        new(C("#C0D860"), 1, 0.5f, 0.32f, false),
        new(C("#2E5E3A"), 3, 0.65f, 0.22f, false),
    ];

    public static void Moss(SceneObject o, int type)
    {
        var look = Mosses[Index(type, 10)];
        for (int k = 0; k < look.Lumps; k++)
        {
            float a = k * 2.4f;
            float r = k == 0 ? 0 : look.Width * 0.35f;
            var at = new Vector3(r * MathF.Cos(a), 0, r * MathF.Sin(a));
            var colour = look.Colour * (0.9f + 0.08f * (k % 3));
            if (look.Tufts) Leaf(o, colour, at, k * 47f, 70f, look.Height, 0.12f);
            else
            {
                float s = k == 0 ? 1f : 0.7f;
                Parts.Add(o, "Clump", Low.Dome, colour, at, new Vector3(look.Width * s, look.Height * s * 2f, look.Width * s));
            }
        }
        if (look.Tufts) Parts.Add(o, "Mat", Low.Dome, look.Colour * 0.85f, Vector3.Zero, new Vector3(look.Width, look.Height * 0.4f, look.Width));
    }

    // ---- sticks: branches lying on the ground ----

    readonly record struct Branch(Color Bark, int Limbs, float Length, float Thickness, float Spread);

    static readonly Branch[] Sticks =
    [
        new(C("#7A5030"), 1, 1.0f, 0.08f, 0f),
        new(C("#6A4428"), 2, 0.9f, 0.07f, 50f),
        new(C("#B8A890"), 1, 1.0f, 0.13f, 0f),   // driftwood
        new(C("#F0F0E8"), 2, 0.8f, 0.07f, 25f),  // birch
        new(C("#4A3020"), 3, 0.9f, 0.06f, 40f),
        new(C("#8A6A4A"), 1, 0.6f, 0.14f, 0f),   // a short log
        new(C("#5A4A3A"), 3, 1.0f, 0.05f, 20f),
        new(C("#A07A50"), 2, 1.2f, 0.06f, 60f),
        new(C("#3A2A1E"), 1, 1.3f, 0.05f, 0f),   // a long dark twig
        new(C("#9A8A70"), 3, 0.7f, 0.08f, 90f),  // a crossed bundle
    ];

    public static void Stick(SceneObject o, int type)
    {
        var look = Sticks[Index(type, 10)];
        float t = look.Thickness;
        var a = new Vector3(-look.Length * 0.5f, t * 0.5f, 0);
        var b = new Vector3(look.Length * 0.5f, t * 0.5f, 0);
        Limb(o, look.Bark, a, b, t);
        for (int k = 1; k < look.Limbs; k++)
        {
            var from = Vector3.Lerp(a, b, 0.35f + 0.2f * k);
            float ang = (k % 2 == 0 ? -1 : 1) * look.Spread * MathEx.Deg2Rad;
            var to = from + new Vector3(MathF.Cos(ang), 0.05f * k, MathF.Sin(ang)) * look.Length * 0.45f;
            Limb(o, look.Bark * 0.92f, from, to, t * 0.7f);
        }
    }

    static void Limb(SceneObject o, Color colour, Vector3 a, Vector3 b, float thickness)
    {
        // A bar of the low column, laid from a to b.
        var part = Parts.Add(o, "Limb", Low.Column, colour, a, new Vector3(thickness, (b - a).Length(), thickness));
        part.Transform.LocalRotation = Parts.UpTo(b - a);
    }

    // ---- stones: pebbles, slabs, crystals and piles ----

    enum Rock { Pebble, Slab, Crystal, Pile, Boulder, Cairn }
    readonly record struct Stone(Color Colour, Rock Shape, float Size, float Squash);

    static readonly Stone[] Stones =
    [
        new(C("#B8483A"), Rock.Pebble, 0.4f, 0.6f),      // red
        new(C("#5A9A5A"), Rock.Pebble, 0.55f, 0.45f),   // green
        new(C("#4A6AA8"), Rock.Slab, 0.7f, 0.12f),      // blue
        new(C("#8A5E3A"), Rock.Boulder, 0.6f, 0.7f),    // brown
        new(C("#2A2A2E"), Rock.Pile, 0.3f, 0.7f),       // black pebbles
        new(C("#F0EEE8"), Rock.Boulder, 0.55f, 0.8f),   // white
        new(C("#8A5AB0"), Rock.Pebble, 0.45f, 0.65f),   // purple
        new(C("#E8883A"), Rock.Pebble, 0.35f, 0.7f),    // orange
        new(C("#E8D04A"), Rock.Crystal, 0.5f, 1f),      // yellow
        new(C("#F0A0C0"), Rock.Crystal, 0.55f, 1f),     // pink
        new(C("#8A8A80"), Rock.Cairn, 0.45f, 0.4f),     // a cairn
        new(C("#6A7A5A"), Rock.Boulder, 0.7f, 0.6f),    // a mossy boulder
        new(C("#B8B0A0"), Rock.Slab, 0.6f, 0.08f),      // a stepping stone
        new(C("#1E1E28"), Rock.Crystal, 0.4f, 0.8f),    // obsidian shards
        new(C("#F0B8C0"), Rock.Pebble, 0.35f, 0.8f),    // rose quartz
        new(C("#40B0B8"), Rock.Pebble, 0.3f, 0.55f),    // turquoise
        new(C("#C8A060"), Rock.Pile, 0.25f, 0.8f),      // golden nuggets
        new(C("#8A6A5A"), Rock.Slab, 0.5f, 0.25f),      // red flagstone
        new(C("#606870"), Rock.Boulder, 0.9f, 0.75f),   // a big grey boulder
        new(C("#E8E0C8"), Rock.Cairn, 0.35f, 0.35f),    // a pale stack
    ];

    public static void StoneItem(SceneObject o, int type)
    {
        var look = Stones[Index(type, 20)];
        float s = look.Size;
        var colour = look.Colour;
        switch (look.Shape)
        {
            case Rock.Pebble:
                Parts.Add(o, "Pebble", Low.Ball, colour, new Vector3(0, s * look.Squash * 0.45f, 0), new Vector3(s, s * look.Squash, s * 0.8f), new Vector3(0, type * 37f, 0));
                break;
            case Rock.Slab:
                Parts.Add(o, "Slab", Low.Gem8, colour, new Vector3(0, s * look.Squash * 0.5f, 0), new Vector3(s, s * look.Squash, s * 0.75f), new Vector3(0, type * 23f, 0));
                break;
            case Rock.Crystal:
                for (int k = 0; k < 3; k++)
                {
                    float h = s * (1f - 0.25f * k);
                    var tilt = new Vector3(k == 0 ? 0 : 22f, k * 120f, k == 0 ? 0 : 15f);
                    Parts.Add(o, "Crystal", Low.Spike, colour * (1f - 0.08f * k), new Vector3(0.08f * k, 0, 0.05f * k), new Vector3(s * 0.35f, h, s * 0.35f), tilt);
                }
                Parts.Add(o, "Base", Low.Gem8, colour * 0.6f, Vector3.Zero, new Vector3(s * 0.6f, s * 0.15f, s * 0.5f));
                break;
            case Rock.Pile:
                for (int k = 0; k < 3; k++)
                    Parts.Add(o, "Pebble", Low.Ball, colour * (0.9f + 0.07f * k), new Vector3(s * 0.7f * MathF.Cos(k * 2.1f), s * 0.3f, s * 0.7f * MathF.Sin(k * 2.1f)), new Vector3(s, s * look.Squash, s * 0.85f));
                break;
            case Rock.Boulder:
                Parts.Add(o, "Boulder", Low.Gem8, colour, new Vector3(0, s * look.Squash * 0.5f, 0), new Vector3(s, s * look.Squash, s * 0.85f), new Vector3(4, type * 31f, 3));
                Parts.Add(o, "Chip", Low.Gem8, colour * 0.88f, new Vector3(s * 0.45f, s * 0.12f, s * 0.25f), new Vector3(s * 0.4f, s * 0.3f, s * 0.35f), new Vector3(0, 40, 10));
                break;
            default:
                // A cairn: flat stones stacked, smaller up the pile.
                float y = 0;
                for (int k = 0; k < 3; k++)
                {
                    float w = s * (1f - 0.22f * k), hh = w * look.Squash;
                    Parts.Add(o, "Stone", Low.Ball, colour * (1f - 0.06f * k), new Vector3(0, y + hh * 0.5f, 0), new Vector3(w, hh, w * 0.85f), new Vector3(0, k * 50f, 0));
                    y += hh * 0.85f;
                }
                break;
        }
    }

    // ---- fireflies: a glowing insect hovering over its spot ----

    static readonly (Color Glow, float Size)[] Fireflies =
    [
        (C("#F6E05A"), 1f), (C("#8AF05A"), 1f), (C("#5AC8F6"), 1.1f), (C("#F67AB8"), 0.9f), (C("#F6A03A"), 1.2f),
        (C("#B07AF6"), 1f), (C("#F4F4FF"), 0.8f), (C("#F64A3A"), 1.1f), (C("#3AF0C8"), 0.9f), (C("#F6C83A"), 1.4f),
    ];

    public static void Firefly(SceneObject o, int type) => Firefly(o, type, flies: false);

    /// <summary>A firefly; a placed one <paramref name="flies"/>: its insect darts about (<see cref="FireflyFlight"/>) instead of hovering.</summary>
    public static void Firefly(SceneObject o, int type, bool flies)
    {
        var (glow, size) = Fireflies[Index(type, 10)];
        // The root keeps the placed pose; the insect that bobs and turns is its child.
        var bug = Parts.Group(o, "Firefly", new Vector3(0, 0.5f, 0), 0.3f * size);
        Parts.Add(bug, "Body", Low.Gem, C("#3A3028"), Vector3.Zero, new Vector3(0.35f, 0.35f, 0.8f));
        Parts.Add(bug, "Head", Low.Gem, C("#2A2420"), new Vector3(0, 0.05f, 0.45f), 0.28f);
        Parts.Add(bug, "Wing", Low.Gem, new Color(0.9f, 0.95f, 1f, 0.55f), new Vector3(0.28f, 0.2f, 0), new Vector3(0.5f, 0.04f, 0.35f), new Vector3(0, 0, -20));
        Parts.Add(bug, "Wing", Low.Gem, new Color(0.9f, 0.95f, 1f, 0.55f), new Vector3(-0.28f, 0.2f, 0), new Vector3(0.5f, 0.04f, 0.35f), new Vector3(0, 0, 20));
        Parts.Add(bug, "Glow", Low.Ball, glow, new Vector3(0, -0.05f, -0.4f), 0.45f).GetComponent<MeshRenderer>()!.Unlit = true;
        if (flies) FireflyFlight.Equip(bug);
        else bug.AddComponent(new Hover { Phase = type * 0.7f });
    }

    // ---- plant monsters: snapping jaws on a stem ----

    enum Maw { Trap, Pitcher, Eyes }
    readonly record struct Monster(Color Body, Color Mouth, Maw Shape, float Height, int Heads);

    static readonly Monster[] Monsters =
    [
        new(C("#5AA04A"), C("#D83A3A"), Maw.Trap, 0.5f, 1),
        new(C("#7AB04A"), C("#F06040"), Maw.Trap, 0.35f, 2),
        new(C("#8A5AA0"), C("#F0D040"), Maw.Trap, 0.6f, 1),
        new(C("#6A9A3A"), C("#A02A3A"), Maw.Pitcher, 0.55f, 1),
        new(C("#A0C050"), C("#5A2A4A"), Maw.Pitcher, 0.4f, 2),
        new(C("#4A8A6A"), C("#FFFFFF"), Maw.Eyes, 0.5f, 1),
        new(C("#C05A3A"), C("#F0E040"), Maw.Trap, 0.45f, 1),
        new(C("#3A6A9A"), C("#F05AA0"), Maw.Eyes, 0.6f, 1),
        new(C("#2E5A2E"), C("#E0E040"), Maw.Trap, 0.7f, 1),
        new(C("#D0A040"), C("#6A2A8A"), Maw.Eyes, 0.4f, 2),
    ];

    public static void PlantMonster(SceneObject o, int type)
    {
        var look = Monsters[Index(type, 10)];
        Leaf(o, look.Body * 0.9f, Vector3.Zero, 40f, 20f, 0.35f, 0.16f);
        Leaf(o, look.Body * 0.9f, Vector3.Zero, 220f, 20f, 0.35f, 0.16f);
        for (int k = 0; k < look.Heads; k++)
        {
            var at = new Vector3(k * 0.22f - (look.Heads - 1) * 0.11f, 0, 0);
            float h = look.Height * (1f - 0.25f * k);
            Parts.Add(o, "Stem", Low.Column4, look.Body, at, new Vector3(0.05f, h, 0.05f));
            var top = at + new Vector3(0, h, 0);
            switch (look.Shape)
            {
                case Maw.Pitcher:
                    Parts.Add(o, "Pitcher", Low.Column, look.Body, top - new Vector3(0, 0.1f, 0), new Vector3(0.16f, 0.26f, 0.16f));
                    Parts.Add(o, "Lid", Low.Gem, look.Mouth, top + new Vector3(0, 0.2f, 0.05f), new Vector3(0.2f, 0.04f, 0.2f), new Vector3(30, 0, 0));
                    break;
                default:
                    // Two jaws open like a book, the inside in the mouth colour.
                    // A pair of heads keeps to the budget with flatter jaws.
                    var jaw = look.Heads > 1 ? Low.Gem : Low.Dome;
                    Parts.Add(o, "Jaw", jaw, look.Mouth, top, new Vector3(0.3f, 0.14f, 0.22f), new Vector3(-35, 0, 0));
                    Parts.Add(o, "Jaw", jaw, look.Body, top, new Vector3(0.3f, 0.14f, 0.22f), new Vector3(210, 0, 0));
                    if (look.Shape == Maw.Eyes)
                        for (int e = -1; e <= 1; e += 2)
                            Parts.Add(o, "Eye", Low.Gem, look.Mouth, top + new Vector3(e * 0.07f, 0.12f, -0.05f), 0.07f);
                    break;
            }
        }
    }

    // ---- props: small buildings and garden things made of blocks ----

    // One box per line: colour, centre and size; each prop is a few of them.
    // Type k is what the item's panel calls prop k: three little buildings, the well, a fountain, a
    // lily pond, the gramophone, an oriental lantern, a toy toadstool, and a bench for the tenth.
    static readonly (Color Colour, Vector3 At, Vector3 Size)[][] Props1 =
    [
        [(Palette.Cream, new(0, 0.2f, 0), new(0.5f, 0.4f, 0.4f)), (C("#C84A3A"), new(0, 0.47f, 0), new(0.58f, 0.14f, 0.46f)), (Palette.Wood, new(0, 0.1f, -0.201f), new(0.12f, 0.2f, 0.01f)), (C("#8ACBE8"), new(0.15f, 0.25f, -0.201f), new(0.1f, 0.1f, 0.01f))], // cottage
        [(Palette.Stone, new(0, 0.35f, 0), new(0.26f, 0.7f, 0.26f)), (Palette.Wood, new(0, 0.6f, -0.16f), new(0.06f, 0.6f, 0.03f)), (Palette.Wood, new(0, 0.6f, -0.16f), new(0.6f, 0.06f, 0.03f)), (C("#C84A3A"), new(0, 0.76f, 0), new(0.3f, 0.12f, 0.3f))], // windmill
        [(Palette.WoodLight, new(0, 0.17f, 0), new(0.4f, 0.34f, 0.32f)), (C("#4A6A3A"), new(0, 0.37f, 0), new(0.48f, 0.06f, 0.4f)), (Palette.Wood, new(-0.06f, 0.11f, -0.161f), new(0.12f, 0.22f, 0.01f)), (C("#8ACBE8"), new(0.11f, 0.22f, -0.161f), new(0.08f, 0.08f, 0.01f))], // garden shed
        [(Palette.Rock, new(0, 0.12f, 0), new(0.45f, 0.24f, 0.45f)), (Palette.Water, new(0, 0.241f, 0), new(0.35f, 0.01f, 0.35f)), (Palette.Wood, new(-0.2f, 0.4f, 0), new(0.04f, 0.35f, 0.04f)), (Palette.Wood, new(0.2f, 0.4f, 0), new(0.04f, 0.35f, 0.04f)), (C("#A84A3A"), new(0, 0.6f, 0), new(0.5f, 0.06f, 0.3f))], // well
        [(Palette.Stone, new(0, 0.06f, 0), new(0.5f, 0.12f, 0.5f)), (Palette.Water, new(0, 0.121f, 0), new(0.42f, 0.01f, 0.42f)), (Palette.Stone, new(0, 0.24f, 0), new(0.07f, 0.26f, 0.07f)), (Palette.Stone, new(0, 0.38f, 0), new(0.22f, 0.04f, 0.22f)), (Palette.Water, new(0, 0.43f, 0), new(0.06f, 0.06f, 0.06f))], // fountain
        [(Palette.Rock, new(0, 0.02f, 0), new(0.7f, 0.04f, 0.55f)), (Palette.Water, new(0, 0.041f, 0), new(0.6f, 0.01f, 0.45f)), (C("#4E9A3A"), new(-0.14f, 0.05f, 0.06f), new(0.14f, 0.01f, 0.14f)), (C("#5AA842"), new(0.14f, 0.05f, -0.08f), new(0.12f, 0.01f, 0.12f)), (Palette.Pink, new(0.14f, 0.07f, -0.08f), new(0.05f, 0.04f, 0.05f))], // lily pond
        [(Palette.Wood, new(0, 0.08f, 0), new(0.34f, 0.16f, 0.34f)), (Palette.Wood * 0.8f, new(0, 0.17f, 0), new(0.3f, 0.02f, 0.3f)), (Palette.Brass, new(0.06f, 0.24f, 0), new(0.03f, 0.16f, 0.03f)), (Palette.Brass, new(0.06f, 0.36f, -0.1f), new(0.34f, 0.3f, 0.08f))], // gramophone
        [(Palette.Stone, new(0, 0.03f, 0), new(0.2f, 0.06f, 0.2f)), (Palette.Stone, new(0, 0.15f, 0), new(0.08f, 0.18f, 0.08f)), (new Color(1f, 0.88f, 0.55f), new(0, 0.3f, 0), new(0.15f, 0.12f, 0.15f)), (Palette.Stone, new(0, 0.385f, 0), new(0.32f, 0.05f, 0.32f)), (Palette.Stone, new(0, 0.435f, 0), new(0.07f, 0.05f, 0.07f))], // oriental stone lantern, its paper window lit
        [(C("#3AB04A"), new(0, 0.01f, 0), new(0.2f, 0.02f, 0.2f)), (C("#F4F4F4"), new(0, 0.11f, 0), new(0.1f, 0.18f, 0.1f)), (C("#E8262A"), new(0, 0.25f, 0), new(0.34f, 0.1f, 0.34f)), (C("#FFFFFF"), new(0.08f, 0.305f, 0.05f), new(0.05f, 0.01f, 0.05f)), (C("#FFFFFF"), new(-0.07f, 0.305f, -0.06f), new(0.04f, 0.01f, 0.04f))], // plastic toy amanita on its stand
        [(Palette.Wood, new(0, 0.22f, 0), new(0.8f, 0.05f, 0.25f)), (Palette.Wood, new(0, 0.4f, 0.11f), new(0.8f, 0.2f, 0.04f)), (Palette.DarkMetal, new(-0.35f, 0.1f, 0), new(0.05f, 0.2f, 0.24f)), (Palette.DarkMetal, new(0.35f, 0.1f, 0), new(0.05f, 0.2f, 0.24f))], // bench
    ];

    static readonly (Color Colour, Vector3 At, Vector3 Size)[][] Props2 =
    [
        [(C("#3A6AB0"), new(0, 0.12f, 0), new(0.18f, 0.24f, 0.16f)), (C("#F2D0B0"), new(0, 0.29f, 0), new(0.12f, 0.1f, 0.12f)), (C("#F4F4F4"), new(0, 0.24f, -0.07f), new(0.1f, 0.08f, 0.03f)), (C("#D83A2E"), new(0, 0.4f, 0), new(0.14f, 0.14f, 0.14f))], // garden gnome
        [(Palette.Wood, new(0, 0.25f, 0), new(0.04f, 0.5f, 0.04f)), (C("#E8C060"), new(0, 0.6f, 0), new(0.22f, 0.22f, 0.22f)), (C("#C84A3A"), new(0, 0.74f, 0), new(0.28f, 0.06f, 0.28f)), (Palette.SoilDark, new(0, 0.62f, -0.111f), new(0.07f, 0.07f, 0.01f))], // birdhouse
        [(C("#5A8AB0"), new(0, 0.2f, 0), new(0.3f, 0.14f, 0.45f)), (Palette.DarkMetal, new(0, 0.08f, -0.25f), new(0.04f, 0.16f, 0.16f)), (Palette.Wood, new(0.12f, 0.22f, 0.35f), new(0.03f, 0.03f, 0.3f)), (Palette.Wood, new(-0.12f, 0.22f, 0.35f), new(0.03f, 0.03f, 0.3f))], // wheelbarrow
        [(C("#E8A040"), new(0.14f, 0.18f, 0), new(0.04f, 0.4f, 0.55f)), (C("#E8A040"), new(-0.14f, 0.18f, 0), new(0.04f, 0.4f, 0.55f)), (Palette.SoilDark, new(0, 0.1f, -0.27f), new(0.16f, 0.2f, 0.01f))], // tent
        [(Palette.DarkMetal, new(0, 0.4f, 0), new(0.05f, 0.8f, 0.05f)), (new Color(1f, 0.9f, 0.6f), new(0, 0.85f, 0), new(0.14f, 0.14f, 0.14f)), (Palette.DarkMetal, new(0, 0.94f, 0), new(0.2f, 0.04f, 0.2f)), (Palette.DarkMetal, new(0, 0.02f, 0), new(0.16f, 0.04f, 0.16f))], // lamp post
        [(Palette.WoodLight, new(0, 0.12f, 0), new(0.3f, 0.04f, 0.8f)), (Palette.Wood, new(0.14f, 0.22f, 0), new(0.03f, 0.2f, 0.8f)), (Palette.Wood, new(-0.14f, 0.22f, 0), new(0.03f, 0.2f, 0.8f)), (Palette.Wood, new(0, 0.05f, 0.3f), new(0.3f, 0.1f, 0.06f)), (Palette.Wood, new(0, 0.05f, -0.3f), new(0.3f, 0.1f, 0.06f))], // bridge
        [(Palette.Cream, new(0, 0.16f, 0), new(0.24f, 0.32f, 0.24f)), (C("#D83A2E"), new(0, 0.38f, 0), new(0.44f, 0.16f, 0.44f)), (Palette.Cream, new(0.1f, 0.46f, 0.1f), new(0.07f, 0.03f, 0.07f)), (Palette.Wood, new(0, 0.08f, -0.121f), new(0.08f, 0.14f, 0.01f))], // mushroom house
        [(C("#8A5A36"), new(0, 0.15f, 0), new(0.2f, 0.3f, 0.2f)), (C("#3A8AB0"), new(0, 0.4f, 0), new(0.18f, 0.2f, 0.18f)), (C("#E8A040"), new(0, 0.6f, 0), new(0.2f, 0.2f, 0.2f)), (C("#D83A2E"), new(0, 0.73f, 0), new(0.4f, 0.05f, 0.08f))], // totem pole
        [(Palette.Wood, new(0, 0.1f, 0), new(0.4f, 0.2f, 0.26f)), (Palette.WoodLight, new(0, 0.24f, 0), new(0.42f, 0.08f, 0.28f)), (Palette.Brass, new(0, 0.17f, -0.135f), new(0.06f, 0.08f, 0.01f)), (Palette.Brass, new(0.18f, 0.16f, 0), new(0.03f, 0.3f, 0.28f))], // treasure chest
        [(C("#D8402E"), new(-0.25f, 0.35f, 0), new(0.06f, 0.7f, 0.06f)), (C("#D8402E"), new(0.25f, 0.35f, 0), new(0.06f, 0.7f, 0.06f)), (C("#D8402E"), new(0, 0.55f, 0), new(0.62f, 0.05f, 0.06f)), (C("#2A2420"), new(0, 0.72f, 0), new(0.72f, 0.06f, 0.08f))], // torii gate
    ];

    public static void PropPack1(SceneObject o, int type) => Blocks(o, Props1[Index(type, 10)], 1.4f);

    public static void PropPack2(SceneObject o, int type) => Blocks(o, Props2[Index(type, 10)], 1.4f);

    static void Blocks(SceneObject o, (Color Colour, Vector3 At, Vector3 Size)[] blocks, float scale)
    {
        foreach (var (colour, at, size) in blocks)
            Parts.Add(o, "Block", Mesh.Box, colour, at * scale, size * scale);
    }

    // ---- 16-bit trees: trees of square blocks ----

    readonly record struct Voxel(Color Leaf, Color Bark, int Steps, float Width, float Trunk, bool Snow);

    static readonly Voxel[] BitTrees =
    [
        new(C("#4AA04A"), C("#7A5030"), 2, 0.6f, 0.3f, false),
        new(C("#2E6A3E"), C("#6A4428"), 4, 0.7f, 0.2f, false),
        new(C("#E08A2A"), C("#6A4428"), 2, 0.7f, 0.3f, false),
        new(C("#D83A3A"), C("#5A3A2A"), 3, 0.6f, 0.25f, false),
        new(C("#F0A0C8"), C("#5A3A2A"), 2, 0.65f, 0.35f, false),
        new(C("#F0D040"), C("#7A5030"), 1, 0.7f, 0.4f, false),
        new(C("#2E6A3E"), C("#6A4428"), 3, 0.7f, 0.2f, true),
        new(C("#8A5AC8"), C("#4A3A3A"), 2, 0.55f, 0.45f, false),
        new(C("#4A8AD0"), C("#5A4A3A"), 3, 0.5f, 0.3f, false),
        new(C("#A8D060"), C("#8A7050"), 1, 0.4f, 0.6f, false),
    ];

    public static void BitTree(SceneObject o, int type)
    {
        var look = BitTrees[Index(type, 10)];
        float w = look.Width;
        Parts.Add(o, "Trunk", Mesh.Box, look.Bark, new Vector3(0, look.Trunk * 0.5f, 0), new Vector3(w * 0.25f, look.Trunk, w * 0.25f));
        float y = look.Trunk;
        for (int k = 0; k < look.Steps; k++)
        {
            float s = look.Steps == 1 ? w : w * (1f - 0.7f * k / look.Steps);
            float h = w * (look.Steps > 2 ? 0.28f : 0.45f);
            var colour = look.Snow && k == look.Steps - 1 ? Palette.Snow : look.Leaf * (1f + 0.07f * k);
            Parts.Add(o, "Leaves", Mesh.Box, colour, new Vector3(0, y + h * 0.5f, 0), new Vector3(s, h, s));
            y += h;
        }
        if (look.Steps == 1) Parts.Add(o, "Leaves", Mesh.Box, look.Leaf * 1.1f, new Vector3(w * 0.25f, y - w * 0.1f, -w * 0.25f), new Vector3(w * 0.5f, w * 0.3f, w * 0.5f));
    }

    static int Index(int type, int count) => Math.Clamp(type, 1, count) - 1;
}

/// <summary>
/// Bobs its object up and down and swings it slowly about the spot it was put at. The renderer
/// poses it from the clock, so the object itself never moves.
/// </summary>
public sealed class Hover : Component
{
    public float Phase;
    public float Height = 0.08f;

    protected override void Start() => new InPlaceMotion
    {
        Pivot = Transform, Bob = Height, Frequency = 2.2f, Phase = Phase, Sway = 25f, SwayFrequency = 0.7f,
    }.ApplyTo(SceneObject);
}

/// <summary>
/// The low-poly solids of the item models, made once: unit size, standing on y = 0 unless they
/// are round, and a handful of triangles each (the count in brackets). The roundest come with
/// rough stand-ins of fewer sides, drawn only while the camera moves and they are tiny on screen.
/// </summary>
internal static class Low
{
    /// <summary>A double pyramid, diamond-shaped, centred [8]: leaves, petals, caps.</summary>
    public static readonly Mesh Gem = Revolve([0f, -0.5f, 0.5f, 0f, 0f, 0.5f], 4, smooth: false);
    /// <summary>A rounder double pyramid of eight sides, centred [16]: rocks and slabs.</summary>
    public static readonly Mesh Gem8 = Revolve([0f, -0.5f, 0.5f, 0f, 0f, 0.5f], 8, smooth: false)
        .WithRough(Revolve([0f, -0.5f, 0.5f, 0f, 0f, 0.5f], 4, smooth: false));
    /// <summary>A ball of six segments, centred [24].</summary>
    public static readonly Mesh Ball = Revolve([0f, -0.5f, 0.43f, -0.25f, 0.43f, 0.25f, 0f, 0.5f], 6, smooth: true)
        .WithRough(Revolve([0f, -0.5f, 0.47f, 0f, 0f, 0.5f], 6, smooth: true).WithRough(Revolve([0f, -0.5f, 0.47f, 0f, 0f, 0.5f], 4, smooth: true)));
    /// <summary>A dome on the ground [19]: caps, cushions, jaws.</summary>
    public static readonly Mesh Dome = Revolve([0.5f, 0f, 0.4f, 0.28f, 0f, 0.5f], 7, smooth: true, bottom: true)
        .WithRough(Revolve([0.5f, 0f, 0f, 0.5f], 5, smooth: true, bottom: true));
    /// <summary>A six-sided column on the ground with a lid [16]: stalks, trunks, limbs.</summary>
    public static readonly Mesh Column = Revolve([0.5f, 0f, 0.5f, 1f], 6, smooth: true, top: true)
        .WithRough(Revolve([0.5f, 0f, 0.5f, 1f], 4, smooth: true, top: true));
    /// <summary>A thin four-sided column on the ground [8]: stems.</summary>
    public static readonly Mesh Column4 = Revolve([0.5f, 0f, 0.5f, 1f], 4, smooth: false);
    /// <summary>A five-sided cone on the ground [5].</summary>
    public static readonly Mesh Spike = Revolve([0.5f, 0f, 0f, 1f], 5, smooth: false);
    /// <summary>A ribbed column with a round top [24]: cacti.</summary>
    public static readonly Mesh Pillar = Revolve([0.5f, 0f, 0.5f, 0.82f, 0.3f, 0.97f, 0f, 1f], 6, smooth: false)
        .WithRough(Revolve([0.5f, 0f, 0.5f, 0.82f, 0f, 1f], 4, smooth: false));

    /// <summary>
    /// A solid of revolution from (radius, height) pairs, bottom to top, <paramref name="segments"/>
    /// round; optional flat lids where the ends stay open. Triangles face away from the axis
    /// (clockwise seen from outside).
    /// </summary>
    static Mesh Revolve(float[] profile, int segments, bool smooth, bool top = false, bool bottom = false)
    {
        int rings = profile.Length / 2;
        Vector3 At(int ring, int seg)
        {
            float a = MathF.Tau * seg / segments;
            float r = profile[2 * ring];
            return new Vector3(r * MathF.Cos(a), profile[2 * ring + 1], r * MathF.Sin(a));
        }
        var tris = new List<(Vector3 A, Vector3 B, Vector3 C, Vector3 Out)>();
        for (int i = 0; i + 1 < rings; i++)
        {
            float dr = profile[2 * i + 2] - profile[2 * i], dh = profile[2 * i + 3] - profile[2 * i + 1];
            for (int j = 0; j < segments; j++)
            {
                var mid = MathF.Tau * (j + 0.5f) / segments;
                var radial = new Vector3(MathF.Cos(mid), 0, MathF.Sin(mid));
                // The profile's outward normal in the (radius, height) plane, turned round to this segment.
                var outward = radial * dh - Vector3.UnitY * dr;
                Vector3 a = At(i, j), b = At(i, j + 1), c = At(i + 1, j), d = At(i + 1, j + 1);
                if (profile[2 * i] > 0) tris.Add((a, b, c, outward));
                if (profile[2 * i + 2] > 0) tris.Add((b, d, c, outward));
            }
        }
        void Lid(int ring, Vector3 facing)
        {
            for (int j = 1; j + 1 < segments; j++) tris.Add((At(ring, 0), At(ring, j), At(ring, j + 1), facing));
        }
        if (top && profile[^2] > 0) Lid(rings - 1, Vector3.UnitY);
        if (bottom && profile[0] > 0) Lid(0, -Vector3.UnitY);

        var verts = new List<Vector3>();
        var indices = new List<int>();
        var normals = new List<Vector3>();
        var shared = new Dictionary<(Vector3, bool), int>();
        foreach (var (a0, b0, c0, outward) in tris)
        {
            var (a, b, c) = Vector3.Dot(Vector3.Cross(b0 - a0, c0 - a0), outward) >= 0 ? (a0, b0, c0) : (a0, c0, b0);
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            bool lid = MathF.Abs(outward.Y) > 0.99f && outward.X == 0 && outward.Z == 0;
            foreach (var v in new[] { a, b, c })
            {
                if (smooth && !lid)
                {
                    if (!shared.TryGetValue((v, false), out int k))
                    {
                        k = verts.Count;
                        shared[(v, false)] = k;
                        verts.Add(v);
                        normals.Add(Vector3.Zero);
                    }
                    normals[k] += face;
                    indices.Add(k);
                }
                else
                {
                    indices.Add(verts.Count);
                    verts.Add(v);
                    normals.Add(face);
                }
            }
        }
        for (int k = 0; k < normals.Count; k++)
            normals[k] = normals[k].LengthSquared() > 0 ? Vector3.Normalize(normals[k]) : Vector3.UnitY;
        return Mesh.Custom(verts.ToArray(), indices.ToArray(), normals.ToArray());
    }
}
