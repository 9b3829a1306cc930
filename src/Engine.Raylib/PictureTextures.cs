using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>
/// The GPU copies of the pictures mesh renderers show as their own texture, with the material they
/// are drawn with (Raylib's own textured, unshaded one). A picture no live renderer showed in the
/// last gathered frame is unloaded, so a downloaded picture goes with its object.
/// </summary>
internal sealed class PictureTextures : IDisposable
{
    readonly Dictionary<Sprite, (Texture2D Texture, int Version)> loaded = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Sprite> seen = new(ReferenceEqualityComparer.Instance);
    readonly List<Sprite> gone = new();
    Material material;
    bool hasMaterial;

    public int Count => loaded.Count;

    public void Seen(Sprite picture) => seen.Add(picture);

    /// <summary>Unloads what was not seen since the last sweep.</summary>
    public void Sweep()
    {
        gone.Clear();
        foreach (var picture in loaded.Keys)
            if (!seen.Contains(picture)) gone.Add(picture);
        foreach (var picture in gone)
        {
            UnloadTexture(loaded[picture].Texture);
            loaded.Remove(picture);
        }
        seen.Clear();
    }

    /// <summary>The material that draws <paramref name="picture"/> tinted by <paramref name="tint"/>; null when it cannot be uploaded.</summary>
    public unsafe Material? Material(Sprite picture, Engine.Color tint)
    {
        if (picture.Pixels is not { } pixels) return null;
        if (!loaded.TryGetValue(picture, out var entry) || entry.Version != picture.Version)
        {
            if (entry.Texture.Id != 0) UnloadTexture(entry.Texture);
            Texture2D texture;
            fixed (byte* data = pixels)
            {
                var image = new Raylib_cs.Image { Data = data, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = LoadTextureFromImage(image);
            }
            if (texture.Id == 0) return null;
            SetTextureFilter(texture, TextureFilter.Bilinear);
            SetTextureWrap(texture, TextureWrap.Clamp);
            loaded[picture] = entry = (texture, picture.Version);
        }
        if (!hasMaterial)
        {
            material = LoadMaterialDefault();
            hasMaterial = true;
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = entry.Texture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RaySpace.ToRaylib(tint);
        return material;
    }

    public unsafe void Dispose()
    {
        foreach (var (texture, _) in loaded.Values) UnloadTexture(texture);
        loaded.Clear();
        if (hasMaterial)
        {
            // The default material's texture is Raylib's own white one; unloading the material must not take ours.
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault() };
            UnloadMaterial(material);
            hasMaterial = false;
        }
    }
}
