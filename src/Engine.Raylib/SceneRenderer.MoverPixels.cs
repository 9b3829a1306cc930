using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>The scene renderer's glass over the kept frame drawn again only on the pixels that what moves covers.</summary>
public sealed partial class SceneRenderer
{
    // Inside a container a swarm touches every tile, so the tiles alone still draw the container's
    // glass again over all of it each frame, though the movers cover a few pixels of it. The big
    // see-through meshes are drawn before the others on every path (see DrawTransparent), so the
    // kept frame holds a picture with only them over the bare one (firstGlazed): the touched tiles
    // get that, and what moves and the other see-through meshes are drawn over it as a full redraw
    // draws them over the big glass. Only where an opaque mover painted (marked in the stencil)
    // does the big glass need drawing again, over it. Off, or with a big see-through mesh moving,
    // the touched tiles get the bare picture and everything is drawn again over them.
    const byte OpaqueMark = 1;

    /// <summary>Draws the big glass again over the kept frame only on the pixels opaque movers cover (see <see cref="OpaqueMark"/>); off, over every touched tile.</summary>
    public bool MaskGlass { get; set; } = true;

    /// <summary>Whether the last frame over the kept one drew the big glass again only over the opaque movers (see <see cref="OpaqueMark"/>).</summary>
    public bool BigGlassOverMoversOnly { get; private set; }

    // A big see-through mesh moves this frame: the kept picture under the big glass does not hold it.
    bool bigMoving;

    /// <summary>
    /// What moves over the touched tiles (which hold the kept picture with the big glass): the
    /// opaque movers marking their pixels, the kept big glass again over those alone, then the
    /// other see-through meshes and the particles.
    /// </summary>
    void DrawMasked()
    {
        Gl.Enable(Gl.StencilTest);
        Gl.StencilMask(0xFF);
        Gl.StencilFunc(Gl.Always, OpaqueMark, 0xFF);
        Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Replace);
        try
        {
            DrawOpaque(items, Layer.Moving, CollectionsMarshal.AsSpan(overItems));
            FrameSections.Mark("movers");
            Gl.StencilFunc(Gl.EqualTo, OpaqueMark, 0xFF);
            Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Keep);
            if (transparent.Count > 0)
            {
                DrawSeeThrough(SeeThrough.BigKept);
                Gl.Disable(Gl.StencilTest);
                DrawSeeThrough(SeeThrough.SmallOrMoving);
            }
            FrameSections.Mark("transparent");
        }
        finally
        {
            Gl.Disable(Gl.StencilTest);
        }
        DrawParticles();
        FrameSections.Mark("particles");
    }

    /// <summary>
    /// Whether the driver takes a depth buffer with a stencil in a target, tried once on a small
    /// one. Then every kept picture has one, and the target drawn into gets one: a depth copy needs
    /// the same kind on both sides.
    /// </summary>
    bool Stencils => stencils ??= TryStencil();
    bool? stencils;

    static bool TryStencil()
    {
        var probe = LoadRenderTexture(4, 4);
        if (probe.Id == 0) return false;
        bool ok = WithStencil(probe);
        UnloadRenderTexture(probe);
        return ok;
    }

    /// <summary>
    /// Gives <paramref name="target"/> a depth buffer with a stencil, keeping its colour; false when
    /// the driver will not have it (then the glass is drawn over the touched tiles whole).
    /// </summary>
    static bool WithStencil(RenderTexture2D target)
    {
        if (target.Id == 0) return false;
        Rlgl.DrawRenderBatchActive();
        Gl.BindFramebuffer(Gl.Framebuffer, target.Id);
        try
        {
            Gl.GetFramebufferAttachmentParameteriv(Gl.Framebuffer, Gl.StencilAttachment, Gl.AttachmentObjectType, out int kind);
            if (kind != 0) return true;
            Gl.GetFramebufferAttachmentParameteriv(Gl.Framebuffer, Gl.DepthAttachment, Gl.AttachmentObjectType, out kind);
            Gl.GetFramebufferAttachmentParameteriv(Gl.Framebuffer, Gl.DepthAttachment, Gl.AttachmentObjectName, out int old);
            Gl.GenRenderbuffers(1, out uint buffer);
            Gl.BindRenderbuffer(Gl.Renderbuffer, buffer);
            Gl.RenderbufferStorage(Gl.Renderbuffer, Gl.Depth24Stencil8, target.Texture.Width, target.Texture.Height);
            Gl.BindRenderbuffer(Gl.Renderbuffer, 0);
            Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.DepthStencilAttachment, Gl.Renderbuffer, buffer);
            if (Gl.CheckFramebufferStatus(Gl.Framebuffer) != Gl.FramebufferComplete)
            {
                // Back as it was.
                Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.DepthStencilAttachment, Gl.Renderbuffer, 0);
                if (kind == Gl.Renderbuffer) Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.DepthAttachment, Gl.Renderbuffer, (uint)old);
                Gl.DeleteRenderbuffers(1, ref buffer);
                return false;
            }
            // Clear: a kept picture's stencil is copied along with its depth.
            Gl.ClearStencil(0);
            Gl.StencilMask(0xFF);
            Rlgl.DisableScissorTest();
            Gl.Clear(Gl.StencilBufferBit);
            // Unloading the target lets go of whatever depth buffer it has then.
            if (kind == Gl.Renderbuffer && old != 0)
            {
                uint gone = (uint)old;
                Gl.DeleteRenderbuffers(1, ref gone);
            }
            return true;
        }
        finally
        {
            Gl.BindFramebuffer(Gl.Framebuffer, 0);
        }
    }
}
