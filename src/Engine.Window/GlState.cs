using System.Runtime.InteropServices;
using Engine.Rendering;
using Rl = Raylib_cs;

namespace Engine.Hosting.Window;

/// <summary>
/// Depth and stencil state for scene draws. Raylib's GL layer switches the depth test and depth
/// writes but has no compare functions and no stencil at all, so those entry points are taken from
/// the system's GL library (the one the window's context already uses). Without it the state is
/// left alone and draws go on plainly, once logged.
/// </summary>
internal static unsafe class GlState
{
    private const int GlDepthTest = 0x0B71;
    private const int GlStencilTest = 0x0B90;
    private const int GlNever = 0x0200;
    private const int GlKeep = 0x1E00;

    private static bool _loaded;
    private static bool _available;
    private static delegate* unmanaged<int, void> _enable;
    private static delegate* unmanaged<int, void> _disable;
    private static delegate* unmanaged<int, void> _depthFunc;
    private static delegate* unmanaged<byte, void> _depthMask;
    private static delegate* unmanaged<int, int, uint, void> _stencilFunc;
    private static delegate* unmanaged<int, int, int, void> _stencilOp;
    private static delegate* unmanaged<uint, void> _stencilMask;

    /// <summary>Applies the parts of the block its mask names; false when nothing had to change.</summary>
    public static bool Apply(in RenderStateBlock block)
    {
        bool depth = (block.Mask & RenderStateMask.Depth) != 0, stencil = (block.Mask & RenderStateMask.Stencil) != 0;
        if (!depth && !stencil) return false;
        if (!Load()) return false;
        Rl.Rlgl.DrawRenderBatchActive();
        if (depth)
        {
            var d = block.DepthState;
            if (d.CompareFunction == CompareFunction.Disabled) _disable(GlDepthTest);
            else
            {
                _enable(GlDepthTest);
                _depthFunc(ToGl(d.CompareFunction));
            }
            _depthMask(d.WriteEnabled ? (byte)1 : (byte)0);
        }
        if (stencil && block.StencilState.Enabled)
        {
            var s = block.StencilState;
            _enable(GlStencilTest);
            _stencilFunc(ToGl(s.CompareFunction), block.StencilReference, s.ReadMask);
            _stencilOp(ToGl(s.FailOperation), ToGl(s.ZFailOperation), ToGl(s.PassOperation));
            _stencilMask(s.WriteMask);
        }
        return true;
    }

    /// <summary>Back to what 2D drawing expects: no depth test, depth writes on, no stencil.</summary>
    public static void Restore()
    {
        if (!_available) return;
        Rl.Rlgl.DrawRenderBatchActive();
        _disable(GlDepthTest);
        _depthMask(1);
        _disable(GlStencilTest);
        _stencilMask(0xFF);
    }

    private static int ToGl(CompareFunction f) => f switch
    {
        CompareFunction.Disabled or CompareFunction.Always => GlNever + 7,
        _ => GlNever + (int)f - 1,
    };

    private static int ToGl(StencilOp op) => op switch
    {
        StencilOp.Keep => GlKeep,
        StencilOp.Zero => 0,
        StencilOp.Replace => 0x1E01,
        StencilOp.IncrementSaturate => 0x1E02,
        StencilOp.DecrementSaturate => 0x1E03,
        StencilOp.Invert => 0x150A,
        StencilOp.IncrementWrap => 0x8507,
        StencilOp.DecrementWrap => 0x8508,
        _ => GlKeep,
    };

    private static bool Load()
    {
        if (_loaded) return _available;
        _loaded = true;
        foreach (string name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!TryGet(lib, "glEnable", out var enable) || !TryGet(lib, "glDisable", out var disable)
                || !TryGet(lib, "glDepthFunc", out var depthFunc) || !TryGet(lib, "glDepthMask", out var depthMask)
                || !TryGet(lib, "glStencilFunc", out var stencilFunc) || !TryGet(lib, "glStencilOp", out var stencilOp)
                || !TryGet(lib, "glStencilMask", out var stencilMask)) continue;
            _enable = (delegate* unmanaged<int, void>)enable;
            _disable = (delegate* unmanaged<int, void>)disable;
            _depthFunc = (delegate* unmanaged<int, void>)depthFunc;
            _depthMask = (delegate* unmanaged<byte, void>)depthMask;
            _stencilFunc = (delegate* unmanaged<int, int, uint, void>)stencilFunc;
            _stencilOp = (delegate* unmanaged<int, int, int, void>)stencilOp;
            _stencilMask = (delegate* unmanaged<uint, void>)stencilMask;
            _available = true;
            return true;
        }
        Log.Warning("no GL library found: scene draws keep the default depth and stencil state");
        return false;
    }

    private static bool TryGet(IntPtr lib, string name, out IntPtr fn) => NativeLibrary.TryGetExport(lib, name, out fn) && fn != IntPtr.Zero;
}
