/*
 * Declares native entry points and the constants passed to them, with no logic or state on the
 * managed side. The gl functions bind to the system's OpenGL library and act on the context
 * current on the calling thread, so a window must be open first. The blit goes through raylib's
 * own native library instead. State set here bypasses rlgl, whose batched draws take effect only
 * when the batch is flushed; flush it before changing state those draws depend on.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// The few OpenGL calls Raylib leaves out: the stencil and a depth buffer that has one, the depth
/// test's comparison, texture parameters, a flush, a wait for the driver, and rlgl's framebuffer
/// blit with its arguments.
/// </summary>
internal static class Gl
{
    const string Lib = "libGL.so.1";
    public const uint StencilTest = 0x0B90, Always = 0x0207, EqualTo = 0x0202, NotEqualTo = 0x0205;
    /// <summary>
    /// Increment stops at the stencil's largest value, 255 with 8 bits, instead of wrapping to 0.
    /// </summary>
    public const uint Keep = 0x1E00, Replace = 0x1E01, Increment = 0x1E02;
    /// <summary>
    /// Depth24Stencil8 packs both into one renderbuffer, which can then serve as depth and stencil
    /// attachment together.
    /// </summary>
    public const uint Framebuffer = 0x8D40, Renderbuffer = 0x8D41, Depth24Stencil8 = 0x88F0;
    public const uint DepthAttachment = 0x8D00, StencilAttachment = 0x8D20, DepthStencilAttachment = 0x821A;
    public const uint AttachmentObjectType = 0x8CD0, AttachmentObjectName = 0x8CD1, FramebufferComplete = 0x8CD5;
    public const uint StencilBufferBit = 0x400;
    /// <summary>
    /// DepthLessOrEqual also passes fragments at exactly the stored depth, so the same geometry can
    /// be drawn over itself.
    /// </summary>
    public const uint DepthLess = 0x0201, DepthLessOrEqual = 0x0203;
    public const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;

    [DllImport(Lib, EntryPoint = "glEnable")] public static extern void Enable(uint cap);
    [DllImport(Lib, EntryPoint = "glDisable")] public static extern void Disable(uint cap);
    /// <summary>
    /// Compares reference with the stored value, both first ANDed with mask.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glStencilFunc")] public static extern void StencilFunc(uint func, int reference, uint mask);
    [DllImport(Lib, EntryPoint = "glStencilOp")] public static extern void StencilOp(uint fail, uint depthFail, uint pass);
    /// <summary>
    /// Limits which stencil bits are written, by Clear as well: with mask 0 a stencil clear changes
    /// nothing.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glStencilMask")] public static extern void StencilMask(uint mask);
    [DllImport(Lib, EntryPoint = "glClearStencil")] public static extern void ClearStencil(int s);
    [DllImport(Lib, EntryPoint = "glClear")] public static extern void Clear(uint mask);
    [DllImport(Lib, EntryPoint = "glBindFramebuffer")] public static extern void BindFramebuffer(uint target, uint framebuffer);
    /// <summary>
    /// The single out value holds one name, so n must be 1 here and in DeleteRenderbuffers; more
    /// would reach past it.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glGenRenderbuffers")] public static extern void GenRenderbuffers(int n, out uint buffer);
    [DllImport(Lib, EntryPoint = "glDeleteRenderbuffers")] public static extern void DeleteRenderbuffers(int n, ref uint buffer);
    [DllImport(Lib, EntryPoint = "glBindRenderbuffer")] public static extern void BindRenderbuffer(uint target, uint buffer);
    [DllImport(Lib, EntryPoint = "glRenderbufferStorage")] public static extern void RenderbufferStorage(uint target, uint format, int width, int height);
    [DllImport(Lib, EntryPoint = "glFramebufferRenderbuffer")] public static extern void FramebufferRenderbuffer(uint target, uint attachment, uint bufferTarget, uint buffer);
    [DllImport(Lib, EntryPoint = "glCheckFramebufferStatus")] public static extern uint CheckFramebufferStatus(uint target);
    [DllImport(Lib, EntryPoint = "glGetFramebufferAttachmentParameteriv")] public static extern void GetFramebufferAttachmentParameteriv(uint target, uint attachment, uint name, out int value);
    [DllImport(Lib, EntryPoint = "glDepthFunc")] public static extern void DepthFunc(uint func);
    [DllImport(Lib, EntryPoint = "glTexParameteri")] public static extern void TexParameter(int target, int name, int value);
    [DllImport(Lib, EntryPoint = "glFlush")] public static extern void Flush();
    /// <summary>
    /// Blocks until the driver has completed all earlier commands, whereas Flush only submits them
    /// and returns.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glFinish")] public static extern void Finish();

    // The binding's own declaration of this one leaves out its arguments.
    [DllImport(Rlgl.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    public static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
}
