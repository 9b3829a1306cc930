using System.Numerics;
using Engine;

namespace Terrarium.Content;

/// <summary>
/// The hub's picture frame: a painting on a wooden easel. Its canvas "Picture" is a quad with a
/// picture of its own (a sunny landscape, painted in code), which a downloaded picture replaces.
/// </summary>
internal static class PictureFrame
{
    public const string PictureName = "Picture";
    const float Width = 1.5f, Height = 1.05f;

    /// <summary>The easel under <paramref name="o"/>; the canvas is the result.</summary>
    public static SceneObject Build(SceneObject o)
    {
        var wood = Palette.Wood;
        // Two front legs and one behind, the board leaning back a little.
        // The board leans back onto the front legs; the third leg props them from behind.
        Parts.Add(o, "Leg", Mesh.Box, wood, new Vector3(-0.62f, 0.8f, 0.2f), new Vector3(0.07f, 1.7f, 0.07f), new Vector3(10, 0, -6));
        Parts.Add(o, "Leg", Mesh.Box, wood, new Vector3(0.62f, 0.8f, 0.2f), new Vector3(0.07f, 1.7f, 0.07f), new Vector3(10, 0, 6));
        Parts.Add(o, "Leg", Mesh.Box, wood, new Vector3(0, 0.75f, 0.6f), new Vector3(0.07f, 1.6f, 0.07f), new Vector3(-20, 0, 0));
        Parts.Add(o, "Ledge", Mesh.Box, Palette.WoodLight, new Vector3(0, 0.55f, 0.05f), new Vector3(1.5f, 0.06f, 0.18f));
        var board = Parts.Group(o, "Board", new Vector3(0, 1.15f, 0.12f), 1f, new Vector3(10, 0, 0));
        Parts.Add(board, "Frame", Mesh.Box, Palette.Brass, new Vector3(0, 0, 0.03f), new Vector3(Width + 0.14f, Height + 0.14f, 0.05f));
        var canvas = Parts.Add(board, PictureName, Canvas, Color.White, Vector3.Zero, 1f);
        var renderer = canvas.GetComponent<MeshRenderer>()!;
        renderer.Texture = Painting();
        renderer.Unlit = true;
        renderer.CastShadows = false;
        return canvas;
    }

    /// <summary>The canvas: a quad facing −z, its picture's top row at the top.</summary>
    static readonly Mesh Canvas = new(MeshShape.Custom)
    {
        Vertices = [new(-Width / 2, -Height / 2, 0), new(-Width / 2, Height / 2, 0), new(Width / 2, Height / 2, 0), new(Width / 2, -Height / 2, 0)],
        Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        UVs = [new(0, 1), new(0, 0), new(1, 0), new(1, 1)],
        Triangles = [0, 1, 2, 0, 2, 3],
    };

    /// <summary>Sky, sun, two green hills and a path: 96 × 64 pixels.</summary>
    public static Sprite Painting()
    {
        const int w = 96, h = 64;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)w, v = y / (float)h;
                var c = Color.Lerp(Color.FromHex("#7FB8EA"), Color.FromHex("#F4E2B8"), v * 1.3f);
                if (MathF.Pow(u - 0.74f, 2) + MathF.Pow((v - 0.26f) * 1.5f, 2) < 0.006f) c = Color.FromHex("#FFE27A");
                float far = 0.58f - 0.1f * MathF.Sin(u * 5.2f + 0.4f), near = 0.72f - 0.08f * MathF.Cos(u * 3.1f - 1f);
                if (v > far) c = Color.FromHex("#6FA85A");
                if (v > near) c = Color.Lerp(Color.FromHex("#4F8F3E"), Color.FromHex("#3E7532"), (v - near) * 3f);
                if (v > near + 0.02f && MathF.Abs(u - 0.42f - (v - 0.7f) * 0.8f) < 0.02f + (v - near) * 0.12f) c = Color.FromHex("#D9C28E");
                int i = (y * w + x) * 4;
                px[i] = Byte(c.R); px[i + 1] = Byte(c.G); px[i + 2] = Byte(c.B); px[i + 3] = 255;
            }
        return new Sprite("Painting", w, h, px);
    }

    static byte Byte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);
}
