/*
 * Provides smooth edges by drawing into multisampled renderbuffers and blitting the result into an
 * ordinary render texture. TryCreate first has Probe look up the GL functions that Rlgl is not
 * used for here, then builds a framebuffer with colour and depth attachments. Each frame is drawn
 * into Target and then passed to ResolveInto. The function pointers are static and shared by all
 * instances, while each instance owns its three GL objects until Dispose.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>
/// A multisampled framebuffer the game is drawn into and then resolved into a plain render texture,
/// so edges are smooth. Uses the GL entry points the window library has already loaded; where they
/// are not reachable the host draws without it.
/// </summary>
internal sealed unsafe class MsaaTarget : IDisposable
{
    const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    const uint Rgba8 = 0x8058, Depth24 = 0x81A6, ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00;
    const uint ColorBufferBit = 0x4000, Nearest = 0x2600;

    /// <summary>
    /// Set before the lookup starts, so a failed probe is remembered and not repeated. The first
    /// TryCreate with more than one sample must therefore come after the window has loaded GL.
    /// </summary>
    static bool probed;
    static delegate* unmanaged<int, uint*, void> genRenderbuffers;
    static delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    static delegate* unmanaged<uint, uint, void> bindRenderbuffer;
    static delegate* unmanaged<uint, int, uint, int, int, void> storageMultisample;
    static delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;

    /// <summary>
    /// GL object names owned by this instance and released in Dispose.
    /// </summary>
    readonly uint fbo, color, depth;
    public int Width { get; }
    public int Height { get; }

    /// <summary>The framebuffer as a render target for BeginTextureMode.</summary>
    public RenderTexture2D Target => new() { Id = fbo, Texture = new Texture2D { Id = 0, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } };

    MsaaTarget(uint fbo, uint color, uint depth, int w, int h) { this.fbo = fbo; this.color = color; this.depth = depth; Width = w; Height = h; }

    /// <summary>
    /// The export is a variable holding the function's address, not the function itself, so it is
    /// read through once more. Zero means the export is missing or its variable is still unset.
    /// </summary>
    static IntPtr Entry(IntPtr lib, string name) =>
        NativeLibrary.TryGetExport(lib, name, out var slot) && slot != IntPtr.Zero ? *(IntPtr*)slot : IntPtr.Zero;

    static bool Probe()
    {
        // blitFramebuffer is assigned only once all six entries were found, so it tells whether
        // the earlier probe succeeded.
        if (probed) return blitFramebuffer != null;
        probed = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) return false;
        var gen = Entry(lib, "glad_glGenRenderbuffers");
        var del = Entry(lib, "glad_glDeleteRenderbuffers");
        var bind = Entry(lib, "glad_glBindRenderbuffer");
        var storage = Entry(lib, "glad_glRenderbufferStorageMultisample");
        var attach = Entry(lib, "glad_glFramebufferRenderbuffer");
        var blit = Entry(lib, "glad_glBlitFramebuffer");
        if (gen == 0 || del == 0 || bind == 0 || storage == 0 || attach == 0 || blit == 0) return false;
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)gen;
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)del;
        bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)bind;
        storageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)storage;
        framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)attach;
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)blit;
        return true;
    }

    /// <summary>A <paramref name="samples"/>-sample target, or null when the GL side does not offer one.</summary>
    public static MsaaTarget? TryCreate(int width, int height, int samples)
    {
        if (samples <= 1 || !Probe()) return null;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return null;
        uint* rb = stackalloc uint[2];
        genRenderbuffers(2, rb);
        // The attach calls below act on the bound framebuffer, so it must be bound first.
        Rlgl.EnableFramebuffer(fbo);
        bindRenderbuffer(Renderbuffer, rb[0]);
        storageMultisample(Renderbuffer, samples, Rgba8, width, height);
        framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, rb[0]);
        bindRenderbuffer(Renderbuffer, rb[1]);
        // Depth needs the same sample count and size as colour, or the framebuffer is not
        // complete.
        storageMultisample(Renderbuffer, samples, Depth24, width, height);
        framebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, rb[1]);
        bindRenderbuffer(Renderbuffer, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            // No instance will own these objects on this path, so they are released here before
            // null is returned.
            deleteRenderbuffers(2, rb);
            Rlgl.UnloadFramebuffer(fbo);
            return null;
        }
        return new MsaaTarget(fbo, rb[0], rb[1], width, height);
    }

    /// <summary>Copies the samples, averaged, into <paramref name="target"/>'s framebuffer.</summary>
    public void ResolveInto(RenderTexture2D target)
    {
        // Geometry still queued by raylib is drawn before the bindings change; otherwise it would
        // land in whichever framebuffer is bound at the next flush.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, fbo);
        Rlgl.BindFramebuffer(DrawFramebuffer, target.Id);
        // Source and destination rectangles are the same size, as a multisample resolve requires,
        // so the target must match Width and Height. Only colour is copied, not depth.
        blitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ColorBufferBit, Nearest);
        // Binding to Framebuffer resets both the read and the draw binding to the window.
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>
    /// Needs the GL context still alive, and must run only once, because the names are not cleared.
    /// </summary>
    public void Dispose()
    {
        uint* rb = stackalloc uint[2];
        rb[0] = color; rb[1] = depth;
        deleteRenderbuffers(2, rb);
        Rlgl.UnloadFramebuffer(fbo);
    }
}
