/*
 * Paints small sprites in memory by asking, for each pixel, how far it lies from the edges of
 * simple shapes. Reading a sprite property forces its Lazy, which runs Draw; Draw calls the icon's
 * painter once per pixel, and the painter feeds distances from the shape functions to Canvas.Fill
 * and Canvas.Outline. Distances combine before painting: Min joins shapes, Max keeps their
 * overlap, and Max with a negated distance cuts one out. The order of the paint calls is the order
 * of the layers, later ones on top. The finished sprite stays in its Lazy, so later readers share
 * it.
 */
using System.Numerics;
using Engine;

namespace Terrarium.Content;

/// <summary>
/// The little pictures of the heads-up display and the menus, drawn in code from soft-edged shapes
/// (a golden seed, a water drop, a fertiliser sack, a spray bottle, a star, a gear, a basket, a
/// trophy). Each is 64 pixels square and made once per run.
/// </summary>
internal static class Icons
{
    /// <summary>
    /// The painters' coordinates are written for this size and do not scale with it: a larger value
    /// would leave the pictures in the top left corner, a smaller one would crop them.
    /// </summary>
    const int Size = 64;

    /// <summary>
    /// The painter does not run until Value is first read. By default Lazy lets one thread do the
    /// work while others wait, and an exception from the painter is kept and thrown again at later
    /// reads.
    /// </summary>
    static readonly Lazy<Sprite> seed = new(() => Draw("Icon_GoldenSeed", (p, c) =>
    {
        float d = Ellipse(p, new Vector2(32, 34), new Vector2(17, 23), -0.35f);
        c.Fill(d, Color.FromHex("#E9B83C"));
        // The highlight goes over the body but under the outline, which comes last to cover the
        // body's soft edge.
        c.Fill(Ellipse(p, new Vector2(27, 26), new Vector2(5, 9), -0.35f), Color.FromHex("#FFE79A"));
        c.Outline(d, 2.2f, Color.FromHex("#9A6A12"));
    }));

    static readonly Lazy<Sprite> drop = new(() => Draw("Icon_Water", (p, c) =>
    {
        float body = Circle(p, new Vector2(32, 40), 16);
        float tip = Triangle(p, new Vector2(32, 6), new Vector2(17, 34), new Vector2(47, 34));
        // Joined into one distance before painting, so the outline follows the whole drop and no
        // line shows where circle and triangle overlap.
        float d = MathF.Min(body, tip);
        c.Fill(d, Color.FromHex("#4FA8E0"));
        c.Fill(Ellipse(p, new Vector2(26, 38), new Vector2(4, 7), 0.3f), Color.FromHex("#BFE6FA"));
        c.Outline(d, 2.2f, Color.FromHex("#1E5E8C"));
    }));

    static readonly Lazy<Sprite> sack = new(() => Draw("Icon_Fertiliser", (p, c) =>
    {
        float d = RoundedBox(p, new Vector2(32, 38), new Vector2(17, 19), 7);
        float neck = RoundedBox(p, new Vector2(32, 15), new Vector2(9, 5), 3);
        c.Fill(MathF.Min(d, neck), Color.FromHex("#B98A5C"));
        c.Outline(MathF.Min(d, neck), 2.2f, Color.FromHex("#5E3F22"));
        // A sprout printed on the sack.
        c.Fill(Ellipse(p, new Vector2(27, 38), new Vector2(6, 3.5f), 0.7f), Color.FromHex("#6DBA4E"));
        c.Fill(Ellipse(p, new Vector2(37, 38), new Vector2(6, 3.5f), -0.7f), Color.FromHex("#6DBA4E"));
        c.Fill(RoundedBox(p, new Vector2(32, 46), new Vector2(1.4f, 6), 1), Color.FromHex("#4E8A3A"));
    }));

    static readonly Lazy<Sprite> spray = new(() => Draw("Icon_BugSpray", (p, c) =>
    {
        float body = RoundedBox(p, new Vector2(30, 41), new Vector2(13, 18), 5);
        float head = RoundedBox(p, new Vector2(30, 17), new Vector2(7, 6), 2);
        float nozzle = RoundedBox(p, new Vector2(41, 14), new Vector2(6, 2.5f), 1);
        float d = MathF.Min(body, MathF.Min(head, nozzle));
        c.Fill(d, Color.FromHex("#9C7AD6"));
        c.Fill(RoundedBox(p, new Vector2(30, 42), new Vector2(9, 7), 2), Color.FromHex("#F2ECFA"));
        c.Outline(d, 2.2f, Color.FromHex("#4A3275"));
        // Three droplets at (52, 6), (55, 10) and (58, 14). They are not part of d, so they get no
        // outline.
        for (int i = 0; i < 3; i++) c.Fill(Circle(p, new Vector2(52 + i * 3, 10 + i * 4 - 4), 1.6f), Color.FromHex("#D8CCF0"));
    }));

    static readonly Lazy<Sprite> star = new(() => Draw("Icon_Star", (p, c) =>
    {
        float d = StarShape(p, new Vector2(32, 33), 25, 11);
        c.Fill(d, Color.FromHex("#F6C945"));
        c.Outline(d, 2.2f, Color.FromHex("#A0700E"));
    }));

    static readonly Lazy<Sprite> gear = new(() => Draw("Icon_Settings", (p, c) =>
    {
        var q = p - new Vector2(32, 32);
        float a = MathF.Atan2(q.Y, q.X);
        float r = q.Length();
        // The cosine peaks eight times a turn, giving eight teeth. Multiplying by 3 and clamping
        // flattens tops and gaps, so the rim runs between 19 - 0.9 = 18.1 and 19 + 4.5 = 23.5
        // pixels.
        float teeth = 19 + 4.5f * MathF.Max(-0.2f, MathF.Min(1f, 3f * MathF.Cos(a * 8)));
        // The second term cuts a hole of radius 8. Being part of d, the hole gets an outline too.
        float d = MathF.Max(r - teeth, 8 - r);
        c.Fill(d, Color.FromHex("#E8EEF2"));
        c.Outline(d, 2f, Color.FromHex("#55606A"));
    }));

    static readonly Lazy<Sprite> basket = new(() => Draw("Icon_Shop", (p, c) =>
    {
        float body = Trapezoid(p, new Vector2(32, 42), 22, 16, 13);
        // The absolute value turns the disc into a ring 4.4 pixels thick, centred on radius 14;
        // the next step keeps only the half above y = 30.
        float handle = MathF.Abs(Circle(p, new Vector2(32, 30), 14)) - 2.2f;
        handle = MathF.Max(handle, p.Y - 30);
        c.Fill(handle, Color.FromHex("#8A5A36"));
        // Painted after the handle, so the body, whose top is at y = 29, hides the handle's cut
        // ends.
        c.Fill(body, Color.FromHex("#D9A066"));
        for (int i = -1; i <= 1; i++) c.Fill(RoundedBox(p, new Vector2(32 + i * 9, 42), new Vector2(1.3f, 10), 1), Color.FromHex("#A8733E"));
        c.Outline(body, 2.2f, Color.FromHex("#6A4120"));
    }));

    static readonly Lazy<Sprite> trophy = new(() => Draw("Icon_Challenges", (p, c) =>
    {
        float cup = MathF.Max(Circle(p, new Vector2(32, 18), 17), p.Y - 20);
        cup = MathF.Min(cup, RoundedBox(p, new Vector2(32, 14), new Vector2(17, 6), 2));
        float stem = RoundedBox(p, new Vector2(32, 42), new Vector2(3.5f, 8), 1);
        float foot = RoundedBox(p, new Vector2(32, 53), new Vector2(12, 4), 2);
        float ears = MathF.Min(MathF.Abs(Circle(p, new Vector2(14, 20), 7)) - 2, MathF.Abs(Circle(p, new Vector2(50, 20), 7)) - 2);
        float d = MathF.Min(MathF.Min(cup, stem), MathF.Min(foot, ears));
        c.Fill(d, Color.FromHex("#F0BF3C"));
        c.Outline(d, 2.2f, Color.FromHex("#94680E"));
    }));

    static readonly Lazy<Sprite> leaf = new(() => Draw("Icon_Leaf", (p, c) =>
    {
        // The overlap of the two discs is a lens with its points near (14.5, 14.5) and (49.5,
        // 49.5).
        float d = MathF.Max(Circle(p, new Vector2(20, 44), 30), Circle(p, new Vector2(44, 20), 30));
        c.Fill(d, Color.FromHex("#6DBA4E"));
        c.Fill(MathF.Abs(Line(p, new Vector2(16, 48), new Vector2(48, 16))) - 1.4f, Color.FromHex("#3E7A2E"));
        c.Outline(d, 2.2f, Color.FromHex("#2F5E22"));
    }));

    static readonly Lazy<Sprite> house = new(() => Draw("Icon_Home", (p, c) =>
    {
        float roof = Triangle(p, new Vector2(32, 9), new Vector2(8, 31), new Vector2(56, 31));
        float walls = RoundedBox(p, new Vector2(32, 42), new Vector2(16, 13), 2);
        float d = MathF.Min(roof, walls);
        c.Fill(d, Color.FromHex("#F2E6D0"));
        // Recolours the roof over the joint fill. The outline still uses d, so no dark line
        // separates roof from walls.
        c.Fill(roof, Color.FromHex("#D9694A"));
        c.Fill(RoundedBox(p, new Vector2(32, 47), new Vector2(5, 8), 1.5f), Color.FromHex("#8A5A36"));
        c.Outline(d, 2.2f, Color.FromHex("#5E3F22"));
    }));

    static readonly Lazy<Sprite> power = new(() => Draw("Icon_Quit", (p, c) =>
    {
        // A ring open at the top with a bar through the gap.
        float ring = MathF.Abs(Circle(p, new Vector2(32, 35), 17)) - 3.2f;
        // The negated triangle, with its apex at the ring's centre, cuts the wedge that opens the
        // top.
        ring = MathF.Max(ring, -Triangle(p, new Vector2(32, 35), new Vector2(18, 4), new Vector2(46, 4)));
        float bar = RoundedBox(p, new Vector2(32, 20), new Vector2(3.2f, 13), 3);
        float d = MathF.Min(ring, bar);
        c.Fill(d, Color.FromHex("#F08A7A"));
        c.Outline(d, 1.6f, Color.FromHex("#8C2E22"));
    }));

    static readonly Lazy<Sprite> camera = new(() => Draw("Icon_Camera", (p, c) =>
    {
        float body = RoundedBox(p, new Vector2(32, 37), new Vector2(24, 15), 5);
        float hump = RoundedBox(p, new Vector2(32, 20), new Vector2(9, 5), 2);
        float d = MathF.Min(body, hump);
        c.Fill(d, Color.FromHex("#5B6770"));
        c.Fill(Circle(p, new Vector2(32, 37), 10), Color.FromHex("#E8EEF2"));
        c.Fill(Circle(p, new Vector2(32, 37), 6.5f), Color.FromHex("#3C6E9A"));
        c.Fill(Circle(p, new Vector2(29.5f, 34.5f), 2), Color.FromHex("#CFE6F7"));
        c.Fill(Circle(p, new Vector2(49, 28), 2.2f), Color.FromHex("#F6C945"));
        c.Outline(d, 2.2f, Color.FromHex("#2C3238"));
    }));

    /// <summary>A wand tipped with a glow of <paramref name="glow"/>; <paramref name="moon"/> bites a crescent out of it.</summary>
    static Lazy<Sprite> Wand(string name, Color glow, Color rim, bool moon = false, bool drops = false) => new(() => Draw(name, (p, c) =>
    {
        // Line gives the distance to a bare segment, so subtracting 3.2 makes a rod 6.4 pixels
        // thick with round ends.
        float stick = MathF.Abs(Line(p, new Vector2(14, 52), new Vector2(38, 26))) - 3.2f;
        c.Fill(stick, Color.FromHex("#8A5A36"));
        c.Outline(stick, 1.6f, Color.FromHex("#4A2E1A"));
        float tip = moon ? MathF.Max(Circle(p, new Vector2(44, 19), 12), -Circle(p, new Vector2(50, 14), 10)) : StarShape(p, new Vector2(44, 19), 15, 7);
        // Painted after the stick's outline, so the tip covers the stick's upper end.
        c.Fill(tip, glow);
        c.Outline(tip, 2f, rim);
        // Drops fall at (40, 40), (47, 47) and (54, 40); i % 2 lowers the middle one.
        if (drops)
            for (int i = 0; i < 3; i++) c.Fill(Ellipse(p, new Vector2(40 + i * 7, 40 + (i % 2) * 7), new Vector2(2.2f, 4f), 0.2f), Color.FromHex("#4FA8E0"));
    }));

    static readonly Lazy<Sprite> growth = Wand("Icon_Tool_MagicGrowth", Color.FromHex("#8FE07A"), Color.FromHex("#2F7A2E"));
    static readonly Lazy<Sprite> sunWand = Wand("Icon_Tool_Wandofsun", Color.FromHex("#F6C945"), Color.FromHex("#A0700E"));
    static readonly Lazy<Sprite> moonWand = Wand("Icon_Tool_Wandofmoon", Color.FromHex("#D8DCF4"), Color.FromHex("#4A5290"), moon: true);
    static readonly Lazy<Sprite> rainWand = Wand("Icon_Tool_Wandofrain", Color.FromHex("#9FD4F4"), Color.FromHex("#1E5E8C"), drops: true);

    static readonly Lazy<Sprite> gift = new(() => Draw("Icon_DailyReward", (p, c) =>
    {
        float box = RoundedBox(p, new Vector2(32, 42), new Vector2(19, 14), 3);
        float lid = RoundedBox(p, new Vector2(32, 24), new Vector2(22, 5), 2);
        float d = MathF.Min(box, lid);
        c.Fill(d, Color.FromHex("#E0665A"));
        // The ribbon down the middle and its bow on top.
        c.Fill(RoundedBox(p, new Vector2(32, 38), new Vector2(3.5f, 19), 1), Color.FromHex("#F6C945"));
        c.Fill(Ellipse(p, new Vector2(25, 14), new Vector2(7, 4.5f), 0.5f), Color.FromHex("#F6C945"));
        c.Fill(Ellipse(p, new Vector2(39, 14), new Vector2(7, 4.5f), -0.5f), Color.FromHex("#F6C945"));
        c.Outline(d, 2.2f, Color.FromHex("#8C2E22"));
    }));

    /// <summary>
    /// The first read paints the icon, and later reads return the same Sprite instance.
    /// </summary>
    public static Sprite Home => house.Value;
    public static Sprite Quit => power.Value;
    public static Sprite Camera => camera.Value;
    /// <summary>The five tools in the order of their buttons: Magic Growth, Wand of Sun, Wand of Moon, Wand of Rain, camera.</summary>
    public static Sprite[] Tools => [growth.Value, sunWand.Value, moonWand.Value, rainWand.Value, camera.Value];
    public static Sprite GoldenSeed => seed.Value;
    public static Sprite Water => drop.Value;
    public static Sprite Fertiliser => sack.Value;
    public static Sprite BugSpray => spray.Value;
    public static Sprite Star => star.Value;
    public static Sprite Settings => gear.Value;
    public static Sprite Shop => basket.Value;
    public static Sprite Challenges => trophy.Value;
    public static Sprite Leaf => leaf.Value;
    public static Sprite DailyReward => gift.Value;

    // ---- drawing: signed distances in pixels, negative inside, y down ----

    sealed class Canvas
    {
        /// <summary>
        /// Colour is kept unmultiplied by alpha, row by row from the top. The arrays start at zero,
        /// so an untouched pixel ends up fully transparent.
        /// </summary>
        public readonly float[] R = new float[Size * Size], G = new float[Size * Size], B = new float[Size * Size], A = new float[Size * Size];
        /// <summary>
        /// Draw must set this before calling the painter, since Blend changes only this pixel.
        /// </summary>
        public int Index;

        /// <summary>
        /// Cover falls from 1 at half a pixel inside to 0 at half a pixel outside, with 0.5 on the
        /// edge itself; that ramp is the antialiasing.
        /// </summary>
        public void Fill(float distance, Color colour) => Blend(Math.Clamp(0.5f - distance, 0f, 1f) * colour.A, colour);

        /// <summary>
        /// The band straddles the edge, half its width on either side. At width 2.2 it is solid up
        /// to 0.6 pixels from the edge and gone at 1.6.
        /// </summary>
        public void Outline(float distance, float width, Color colour) =>
            Blend(Math.Clamp(0.5f - (MathF.Abs(distance) - width / 2), 0f, 1f) * colour.A, colour);

        /// <summary>
        /// Lays the colour over what the pixel holds, weighting each by its share of the resulting
        /// alpha. Cover 0.5 over alpha 0.5 gives 0.75, of which the new colour makes up two thirds.
        /// </summary>
        void Blend(float cover, Color colour)
        {
            if (cover <= 0) return;
            int i = Index;
            float a = A[i];
            float outA = cover + a * (1 - cover);
            // Keeps the divisions below from dividing by zero.
            if (outA <= 0) return;
            R[i] = (colour.R * cover + R[i] * a * (1 - cover)) / outA;
            G[i] = (colour.G * cover + G[i] * a * (1 - cover)) / outA;
            B[i] = (colour.B * cover + B[i] * a * (1 - cover)) / outA;
            A[i] = outA;
        }
    }

    /// <summary>
    /// The painter sees one pixel at a time and runs 4096 times, so its picture must depend only on
    /// the position it is given.
    /// </summary>
    static Sprite Draw(string name, Action<Vector2, Canvas> paint)
    {
        var canvas = new Canvas();
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                canvas.Index = y * Size + x;
                // Samples at pixel centres, so coordinate 32 is the line between the two middle
                // pixels and shapes centred there come out symmetrical.
                paint(new Vector2(x + 0.5f, y + 0.5f), canvas);
            }
        var pixels = new byte[Size * Size * 4];
        for (int i = 0; i < Size * Size; i++)
        {
            // Adding 0.5 before truncating rounds to the nearest value, so 0.5 becomes 128; the
            // clamp keeps the byte cast from wrapping. Four bytes a pixel: red, green, blue,
            // alpha.
            pixels[4 * i] = (byte)Math.Clamp((int)(canvas.R[i] * 255 + 0.5f), 0, 255);
            pixels[4 * i + 1] = (byte)Math.Clamp((int)(canvas.G[i] * 255 + 0.5f), 0, 255);
            pixels[4 * i + 2] = (byte)Math.Clamp((int)(canvas.B[i] * 255 + 0.5f), 0, 255);
            pixels[4 * i + 3] = (byte)Math.Clamp((int)(canvas.A[i] * 255 + 0.5f), 0, 255);
        }
        return new Sprite(name, Size, Size, pixels);
    }

    static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// An approximation: zero on the edge and exact along the shorter axis, but too small along the
    /// longer. With radii 17 and 23, one pixel beyond the long end reads 17/23, about 0.74, so
    /// outlines are thicker there. Both radii must be non-zero.
    /// </summary>
    static float Ellipse(Vector2 p, Vector2 c, Vector2 radii, float angle)
    {
        var q = p - c;
        float cs = MathF.Cos(angle), sn = MathF.Sin(angle);
        // Turns the point into the ellipse's own axes; as y runs down, a positive angle leans the
        // shape clockwise on screen.
        q = new Vector2(q.X * cs + q.Y * sn, -q.X * sn + q.Y * cs);
        float k = (q / radii).Length();
        return (k - 1) * MathF.Min(radii.X, radii.Y);
    }

    /// <summary>
    /// The half sizes include the rounding, so radius must not exceed the smaller one. With half
    /// (17, 19) and radius 7, a point 20 to the right of centre gives q = (10, -12) and 10 + 0 - 7
    /// = 3, its true distance.
    /// </summary>
    static float RoundedBox(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    /// <summary>
    /// Never negative, unlike the other shapes: callers subtract half a thickness to give it an
    /// inside. The ends must differ, or the division is 0 / 0.
    /// </summary>
    static float Line(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length();
    }

    static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Inside when on the same side of every edge; the distance is that to the nearest edge.
        float e = MathF.Min(Line(p, a, b), MathF.Min(Line(p, b, c), Line(p, c, a)));
        // A cross product whose sign tells which side of the edge the point is on.
        static float Side(Vector2 p, Vector2 x, Vector2 y) => (p.X - y.X) * (x.Y - y.Y) - (x.X - y.X) * (p.Y - y.Y);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        // Tracking both signs lets the corners be listed in either direction. A point on an edge
        // gives 0, which counts as neither.
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return neg && pos ? e : -e;
    }

    static float Trapezoid(Vector2 p, Vector2 c, float topHalf, float bottomHalf, float halfHeight)
    {
        var q = p - c;
        float t = Math.Clamp((q.Y + halfHeight) / (2 * halfHeight), 0, 1);
        // The half width at this height: for the basket, 22 at the top, 19 halfway and 16 at the
        // bottom. The side distance is measured level, not square to the slant, so it reads
        // slightly large.
        float half = topHalf + (bottomHalf - topHalf) * t;
        return MathF.Max(MathF.Abs(q.X) - half, MathF.Abs(q.Y) - halfHeight);
    }

    static float StarShape(Vector2 p, Vector2 c, float outer, float inner)
    {
        var q = p - c;
        float a = MathF.Atan2(q.X, -q.Y);
        float sector = MathF.Tau / 5;
        // C#'s remainder keeps the sign of a, so a sector is added and the remainder taken again
        // to bring negative angles into range.
        float local = ((a % sector) + sector) % sector - sector / 2;
        float t = MathF.Abs(local) / (sector / 2);
        // t is 0 at a tip, giving outer, and 1 at a notch, giving inner. The last factor draws the
        // flanks slightly inward: with 25 and 11, halfway is 11 + 14 * 0.5 * 0.9 = 17.3 rather
        // than 18.
        float edge = inner + (outer - inner) * (1 - t) * (1 - t * 0.2f);
        // Measured along the radius, not square to the flank, so outlines look thinner on the
        // steep sides than their width says.
        return q.Length() - edge;
    }
}
