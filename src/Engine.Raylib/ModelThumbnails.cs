using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>
/// Thumbnails of models for the UI. A sprite that carries a <see cref="Sprite.Model"/> is
/// photographed the first time it is drawn: the model is built in a small studio world of its own,
/// framed to fill the picture from the sprite's <see cref="Sprite.ModelView"/>, lit by one sun and
/// drawn with a scene renderer of its own (same shader, no sky, no shadows) into a render texture
/// three times the sprite's size, then shrunk on the CPU, which smooths its edges. Glass stays
/// see-through: the picture keeps its alpha.
/// <para>
/// The window host installs <see cref="Resolve"/> as the UI's sprite resolver and calls
/// <see cref="Unload"/> before its window (and the GL context) goes.
/// </para>
/// </summary>
public static class ModelThumbnails
{
    const int Supersample = 3;
    const float FieldOfView = 24f;
    // The GL enums raylib's custom blend takes.
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    static readonly Dictionary<Sprite, Texture2D?> pictures = new(ReferenceEqualityComparer.Instance);
    static SceneRenderer? renderer;
    static World? studio;
    static Camera? camera;
    static Log log = new();

    /// <summary>Where failures are reported (once per sprite).</summary>
    public static Log Log { get => log; set => log = value; }

    /// <summary>The sprite's picture, photographed on first use; null for sprites without a model or when photographing failed.</summary>
    public static Texture2D? Resolve(Sprite sprite)
    {
        if (sprite.Model is null || sprite.Width <= 0 || sprite.Height <= 0) return null;
        if (pictures.TryGetValue(sprite, out var known)) return known;
        Texture2D? picture = null;
        try { picture = Photograph(sprite); }
        catch (Exception e) { log.Error($"Could not draw the thumbnail '{sprite.Name}': {e.Message}"); }
        pictures[sprite] = picture;
        return picture;
    }

    /// <summary>Frees the pictures and the studio's renderer; later uses photograph again.</summary>
    public static void Unload()
    {
        foreach (var t in pictures.Values)
            if (t is { } texture) UnloadTexture(texture);
        pictures.Clear();
        renderer?.Dispose();
        renderer = null;
        studio = null;
        camera = null;
    }

    static Texture2D? Photograph(Sprite sprite)
    {
        var world = Studio();
        var previous = CurrentWorld();
        SceneObject? model = null;
        try
        {
            // Building runs the model's wakes, which may reach for the current world.
            World.Current = world;
            model = world.Instantiate(sprite.Model!, Vector3.Zero, Quaternion.Identity);
            var bounds = Bounds(model);
            if (bounds is null) return null;
            Frame(bounds.Value, sprite.ModelView, sprite.Width / (float)sprite.Height);

            int w = sprite.Width * Supersample, h = sprite.Height * Supersample;
            var target = LoadRenderTexture(w, h);
            if (target.Id == 0) return null;
            try
            {
                BeginTextureMode(target);
                // Alpha adds up as coverage, so glass over the clear background stays faint instead of vanishing.
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                BeginBlendMode(BlendMode.CustomSeparate);
                renderer ??= new SceneRenderer(log) { DrawSky = false, Shadows = false };
                renderer.Draw(world, w, h);
                EndBlendMode();
                EndTextureMode();
                return Shrink(target.Texture, sprite.Width, sprite.Height);
            }
            finally
            {
                UnloadRenderTexture(target);
            }
        }
        finally
        {
            if (model is not null) world.DestroyImmediate(model);
            if (previous is not null) World.Current = previous;
        }
    }

    static World? CurrentWorld()
    {
        try { return World.Current; }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>A world with a camera and a sun, made once; the game's current world is left as it was.</summary>
    static World Studio()
    {
        if (studio is not null) return studio;
        var previous = CurrentWorld();
        var world = new World(log);
        try
        {
            var look = world.RenderSettings;
            look.AmbientSky = new Color(0.62f, 0.68f, 0.76f);
            look.AmbientEquator = new Color(0.5f, 0.5f, 0.48f);
            look.AmbientGround = new Color(0.36f, 0.34f, 0.3f);
            look.Fog = false;
            var sun = world.Create("Directional Light");
            sun.AddComponent(new Light { Color = new Color(1f, 0.96f, 0.9f), Intensity = 1.05f });
            sun.Transform.Rotation = MathEx.Euler(new Vector3(42, -35, 0));
            var eye = world.Create("Thumbnail Camera");
            eye.Tag = "MainCamera";
            camera = eye.AddComponent(new Camera { FieldOfView = FieldOfView, NearClip = 0.01f, FarClip = 1000f, Background = new Color(0, 0, 0, 0) });
        }
        finally
        {
            if (previous is not null) World.Current = previous;
        }
        return studio = world;
    }

    /// <summary>Puts the camera where the box just fills the picture, seen from <paramref name="view"/>.</summary>
    static void Frame((Vector3 Min, Vector3 Max) box, (float Yaw, float Pitch) view, float aspect)
    {
        var rotation = MathEx.Euler(new Vector3(view.Pitch, view.Yaw, 0));
        var forward = Vector3.Transform(MathEx.Forward, rotation);
        var right = Vector3.Transform(MathEx.Right, rotation);
        var up = Vector3.Transform(MathEx.Up, rotation);
        var centre = (box.Min + box.Max) / 2;
        float tanY = MathF.Tan(FieldOfView * 0.5f * MathEx.Deg2Rad) * 0.9f, tanX = tanY * aspect;
        // Back off until every corner of the box is inside the view, with a little margin.
        float distance = 0;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z) - centre;
            float depth = Vector3.Dot(corner, forward);
            distance = MathF.Max(distance, MathF.Abs(Vector3.Dot(corner, right)) / tanX - depth);
            distance = MathF.Max(distance, MathF.Abs(Vector3.Dot(corner, up)) / tanY - depth);
        }
        camera!.Transform.Position = centre - forward * MathF.Max(distance, 0.01f);
        camera.Transform.Rotation = rotation;
        camera.NearClip = MathF.Max(1e-3f, distance * 0.01f);
        camera.FarClip = distance * 4 + 1;
    }

    /// <summary>The world box round every mesh under an object.</summary>
    static (Vector3 Min, Vector3 Max)? Bounds(SceneObject root) => MeshRenderer.WorldBounds(root, visibleOnly: true);

    /// <summary>
    /// Averages each block of rendered pixels into one, upright (render textures come out bottom
    /// row first). The render holds colours already weighted by their alpha, so the average is
    /// divided by its alpha again for the UI's ordinary blending.
    /// </summary>
    static unsafe Texture2D? Shrink(Texture2D rendered, int width, int height)
    {
        var image = LoadImageFromTexture(rendered);
        if (image.Width != width * Supersample || image.Height != height * Supersample)
        {
            UnloadImage(image);
            return null;
        }
        var colours = LoadImageColors(image);
        var pixels = new byte[width * height * 4];
        try
        {
            int stride = image.Width;
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    float r = 0, g = 0, b = 0, a = 0;
                    for (int dy = 0; dy < Supersample; dy++)
                        for (int dx = 0; dx < Supersample; dx++)
                        {
                            int sy = image.Height - 1 - (y * Supersample + dy);
                            var c = colours[sy * stride + x * Supersample + dx];
                            r += c.R; g += c.G; b += c.B; a += c.A;
                        }
                    int o = 4 * (y * width + x);
                    if (a <= 0) continue;
                    pixels[o] = (byte)Math.Min(255f, r * 255f / a + 0.5f);
                    pixels[o + 1] = (byte)Math.Min(255f, g * 255f / a + 0.5f);
                    pixels[o + 2] = (byte)Math.Min(255f, b * 255f / a + 0.5f);
                    pixels[o + 3] = (byte)(a / (Supersample * Supersample) + 0.5f);
                }
        }
        finally
        {
            UnloadImageColors(colours);
            UnloadImage(image);
        }
        var blank = GenImageColor(width, height, new Raylib_cs.Color(0, 0, 0, 0));
        var texture = LoadTextureFromImage(blank);
        UnloadImage(blank);
        UpdateTexture(texture, pixels);
        SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
