using System.Runtime.InteropServices;
using Turfline.Platform;

namespace Turfline.Desktop;

/// <summary>
/// Anti-aliasing of the 3D view: the view is drawn into a multisampled framebuffer of 2 or 4
/// samples and resolved into the window's own, so the sample count can change while the game
/// runs (the window itself has none; the UI draws over the resolved view). Raylib does not wrap
/// multisampled framebuffers, so the GL functions come from its own GL table.
/// </summary>
sealed unsafe class MultisampleTarget : IDisposable
{
    const uint GL_FRAMEBUFFER = 0x8D40, GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9, GL_RENDERBUFFER = 0x8D41;
    const uint GL_COLOR_ATTACHMENT0 = 0x8CE0, GL_DEPTH_ATTACHMENT = 0x8D00, GL_FRAMEBUFFER_COMPLETE = 0x8CD5;
    const uint GL_RGBA8 = 0x8058, GL_DEPTH_COMPONENT24 = 0x81A6, GL_COLOR_BUFFER_BIT = 0x4000, GL_NEAREST = 0x2600, GL_MAX_SAMPLES = 0x8D57;

    readonly IntPtr library;
    readonly IntPtr pGenFramebuffers, pBindFramebuffer, pGenRenderbuffers, pBindRenderbuffer, pStorage,
        pAttach, pCheck, pBlit, pDeleteFramebuffers, pDeleteRenderbuffers, pGetIntegerv;
    uint framebuffer, colour, depth;
    int width, height, samples;
    bool failed;

    public MultisampleTarget()
    {
        try { library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null); }
        catch (DllNotFoundException)
        {
            // Without Raylib's GL table there is no way to the framebuffer functions: no anti-aliasing.
            failed = true;
            return;
        }
        pGenFramebuffers = Slot("glad_glGenFramebuffers");
        pBindFramebuffer = Slot("glad_glBindFramebuffer");
        pGenRenderbuffers = Slot("glad_glGenRenderbuffers");
        pBindRenderbuffer = Slot("glad_glBindRenderbuffer");
        pStorage = Slot("glad_glRenderbufferStorageMultisample");
        pAttach = Slot("glad_glFramebufferRenderbuffer");
        pCheck = Slot("glad_glCheckFramebufferStatus");
        pBlit = Slot("glad_glBlitFramebuffer");
        pDeleteFramebuffers = Slot("glad_glDeleteFramebuffers");
        pDeleteRenderbuffers = Slot("glad_glDeleteRenderbuffers");
        pGetIntegerv = Slot("glad_glGetIntegerv");
        if (pGenFramebuffers == IntPtr.Zero || pStorage == IntPtr.Zero || pBlit == IntPtr.Zero || pGetIntegerv == IntPtr.Zero) failed = true;
        else
        {
            int max = 0;
            ((delegate* unmanaged<uint, int*, void>)Fn(pGetIntegerv))(GL_MAX_SAMPLES, &max);
            MaxSamples = max;
        }
    }

    /// <summary>Most samples the GL allows (0 when multisampled framebuffers are not available).</summary>
    public int MaxSamples { get; }

    /// <summary>Samples the view is drawn with now.</summary>
    public int Samples => failed ? 0 : samples;

    IntPtr Slot(string name) => NativeLibrary.TryGetExport(library, name, out var slot) ? slot : IntPtr.Zero;

    // Read at each call: the GL call counter may have put its stub in the slot.
    static IntPtr Fn(IntPtr slot) => *(IntPtr*)slot;

    /// <summary>Starts the 3D view: into the multisampled framebuffer when one is wanted and works; false draws straight to the window.</summary>
    public bool Begin(int wantSamples, int w, int h)
    {
        wantSamples = Math.Min(wantSamples, MaxSamples);
        if (failed || wantSamples < 2)
        {
            if (framebuffer != 0) Free();
            samples = 0;
            return false;
        }
        if (framebuffer == 0 || w != width || h != height || wantSamples != samples)
        {
            Free();
            if (!Create(wantSamples, w, h)) return false;
        }
        ((delegate* unmanaged<uint, uint, void>)Fn(pBindFramebuffer))(GL_FRAMEBUFFER, framebuffer);
        return true;
    }

    /// <summary>Resolves the samples into the window's framebuffer and draws there again.</summary>
    public void End()
    {
        var bind = (delegate* unmanaged<uint, uint, void>)Fn(pBindFramebuffer);
        bind(GL_READ_FRAMEBUFFER, framebuffer);
        bind(GL_DRAW_FRAMEBUFFER, 0);
        ((delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Fn(pBlit))(
            0, 0, width, height, 0, 0, width, height, GL_COLOR_BUFFER_BIT, GL_NEAREST);
        bind(GL_FRAMEBUFFER, 0);
    }

    bool Create(int wantSamples, int w, int h)
    {
        uint fb, rb0, rb1;
        ((delegate* unmanaged<int, uint*, void>)Fn(pGenFramebuffers))(1, &fb);
        var genRb = (delegate* unmanaged<int, uint*, void>)Fn(pGenRenderbuffers);
        genRb(1, &rb0);
        genRb(1, &rb1);
        var bindRb = (delegate* unmanaged<uint, uint, void>)Fn(pBindRenderbuffer);
        var storage = (delegate* unmanaged<uint, int, uint, int, int, void>)Fn(pStorage);
        bindRb(GL_RENDERBUFFER, rb0);
        storage(GL_RENDERBUFFER, wantSamples, GL_RGBA8, w, h);
        bindRb(GL_RENDERBUFFER, rb1);
        storage(GL_RENDERBUFFER, wantSamples, GL_DEPTH_COMPONENT24, w, h);
        bindRb(GL_RENDERBUFFER, 0);
        var bind = (delegate* unmanaged<uint, uint, void>)Fn(pBindFramebuffer);
        bind(GL_FRAMEBUFFER, fb);
        var attach = (delegate* unmanaged<uint, uint, uint, uint, void>)Fn(pAttach);
        attach(GL_FRAMEBUFFER, GL_COLOR_ATTACHMENT0, GL_RENDERBUFFER, rb0);
        attach(GL_FRAMEBUFFER, GL_DEPTH_ATTACHMENT, GL_RENDERBUFFER, rb1);
        uint status = ((delegate* unmanaged<uint, uint>)Fn(pCheck))(GL_FRAMEBUFFER);
        bind(GL_FRAMEBUFFER, 0);
        framebuffer = fb; colour = rb0; depth = rb1;
        width = w; height = h; samples = wantSamples;
        if (status == GL_FRAMEBUFFER_COMPLETE) return true;
        Log.Write($"Anti-aliasing is off: a {wantSamples}-sample framebuffer is not available here");
        Free();
        failed = true;
        return false;
    }

    void Free()
    {
        if (framebuffer != 0)
        {
            uint fb = framebuffer;
            ((delegate* unmanaged<int, uint*, void>)Fn(pDeleteFramebuffers))(1, &fb);
            uint* rbs = stackalloc uint[2] { colour, depth };
            ((delegate* unmanaged<int, uint*, void>)Fn(pDeleteRenderbuffers))(2, rbs);
        }
        framebuffer = colour = depth = 0;
        samples = 0;
    }

    public void Dispose() => Free();
}
