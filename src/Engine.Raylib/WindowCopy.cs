using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Puts the off-screen scene on the window. At the window's own size a framebuffer copy does it:
/// no shading, no blending, about half the cost of a full-screen quad on a software renderer.
/// A target of another size is stretched over the window as a filtered quad.
/// </summary>
static class WindowCopy
{
    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    const int ColorBufferBit = 0x4000;

    [DllImport(Rlgl.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    /// <summary>Covers the window (<paramref name="width"/> × <paramref name="height"/>) with the target's picture.</summary>
    public static void ToWindow(RenderTexture2D target, int width, int height)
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
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    /// <summary>The target drawn over the window as a quad, filtered to the window's size.</summary>
    internal static void Stretch(RenderTexture2D target, int width, int height)
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        // Render textures are stored upside down for a quad's texture coordinates.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Raylib_cs.Color.White);
    }
}
