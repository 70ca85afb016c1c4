using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace Engine.Hosting.Window;

/// <summary>
/// Same-size copies between render targets as one framebuffer blit (no shader, no blending), which
/// the GL driver can do as a plain memory copy. The entry point comes from the GL library of the
/// window's context; without it the caller draws a quad instead.
/// </summary>
internal static unsafe partial class FramebufferCopy
{
    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40;
    private const uint GlColorBufferBit = 0x4000, GlNearest = 0x2600;

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blit;
    private static bool _looked;

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetProcAddress(string name);

    public static bool TryCopy(uint sourceFbo, uint destFbo, int width, int height, uint boundFbo)
    {
        if (!_looked)
        {
            _looked = true;
            try { _blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GetProcAddress("glBlitFramebuffer"); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _blit = null; }
        }
        if (_blit == null) return false;
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.BindFramebuffer(GlReadFramebuffer, sourceFbo);
        Rl.Rlgl.BindFramebuffer(GlDrawFramebuffer, destFbo);
        _blit(0, 0, width, height, 0, 0, width, height, GlColorBufferBit, GlNearest);
        // Raylib keeps drawing into whatever it last bound.
        Rl.Rlgl.BindFramebuffer(GlFramebuffer, boundFbo);
        return true;
    }
}
