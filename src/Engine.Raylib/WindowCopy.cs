using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>
/// Puts off-screen pictures on the window. At the window's own size the scene goes by a
/// framebuffer copy: no shading, no blending, about half the cost of a full-screen quad on a
/// software renderer. A scene of another size is stretched over the window, and the UI's kept
/// picture laid over it, as quads shaded by nothing but their texture (which the software
/// renderer fills faster than its usual textured-and-tinted quads). Owns its shaders: one per window.
/// </summary>
public sealed class WindowCopy : IDisposable
{
    const int ColorBufferBit = 0x4000;

    const string TextureOnlyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    const string ColourOnlyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    Shader textureOnly, colourOnly;
    bool loaded;

    /// <summary>The texture's own colour, untinted; raylib's default shader when this one would not build.</summary>
    Shader TextureOnly
    {
        get
        {
            if (!loaded)
            {
                loaded = true;
                textureOnly = Load(TextureOnlyFragment);
                colourOnly = Load(ColourOnlyFragment);
            }
            return textureOnly;
        }
    }

    /// <summary>
    /// The vertex colour alone: what raylib's shapes give, as they sample a white texel, without
    /// the sampling (the software renderer fills such shapes about a quarter faster). Id 0 when it would not build.
    /// </summary>
    public Shader ColourOnly
    {
        get
        {
            _ = TextureOnly;
            return colourOnly;
        }
    }

    static Shader Load(string fragment)
    {
        var shader = LoadShaderFromMemory(null, fragment);
        return IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault() ? shader : default;
    }

    /// <summary>Covers the window (<paramref name="width"/> × <paramref name="height"/>) with the target's picture.</summary>
    public void ToWindow(RenderTexture2D target, int width, int height)
    {
        if (target.Texture.Width == width && target.Texture.Height == height) Copy(target, width, height);
        else Stretch(target, width, height);
    }

    /// <summary>
    /// The target's colour copied onto the window as it is. Both keep their rows bottom first, so
    /// nothing flips; the window's alpha is the scene's own (a window never shows it).
    /// </summary>
    internal static void Copy(RenderTexture2D target, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(Gl.ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(Gl.DrawFramebuffer, 0);
        Gl.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(Gl.ReadFramebuffer, 0);
    }

    /// <summary>The target drawn over the window as a quad, filtered to the window's size, replacing what was there.</summary>
    internal void Stretch(RenderTexture2D target, int width, int height)
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        BeginTextured();
        // Render textures are stored upside down for a quad's texture coordinates.
        DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Raylib_cs.Color.White);
        EndTextured();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Quads drawn from here to <see cref="EndTextured"/> show their texture untinted.</summary>
    internal void BeginTextured()
    {
        var shader = TextureOnly;
        if (shader.Id != 0) BeginShaderMode(shader);
    }

    internal void EndTextured()
    {
        if (textureOnly.Id != 0) EndShaderMode();
        else Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        if (textureOnly.Id != 0) UnloadShader(textureOnly);
        if (colourOnly.Id != 0) UnloadShader(colourOnly);
        textureOnly = colourOnly = default;
        loaded = false;
    }
}
