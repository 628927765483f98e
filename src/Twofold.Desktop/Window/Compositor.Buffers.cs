using System.Runtime.InteropServices;
using Raylib_cs;

namespace Twofold.Desktop.Window;

// Where the picture is kept between frames: the back buffer, checked by a probe pixel, or a texture of its own.
internal sealed unsafe partial class Compositor
{
    private const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlColorBufferBit = 0x4000, GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    private void EndDirect()
    {
        if (probeLeft)
        {
            probeLeft = false;
            if (ReadProbe() != probe)
            {
                log("The window's back buffer is not kept from one frame to the next; drawing through a copy of the picture");
                direct = false;
                everything = true;
                drawnOver.Clear();
                LoadTarget();
                End();
                return;
            }
        }
        FindDirty();
        if (dirty.Count > 0)
        {
            var scale = ToPixels();
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            Rlgl.Scalef(scale.X, scale.Y, 1);
            PaintDirty();
            Rlgl.PopMatrix();
        }
        if (checksLeft > 0) LeaveProbe(checksLeft-- % 2 == 0 ? 0x100u : 0x1u);
        everything = checksLeft > 0;
    }

    // The top left pixel with one bit of one channel flipped, a different channel each frame: a buffer kept from two
    // frames back (a swap chain of two) holds the other probe.
    private void LeaveProbe(uint flip)
    {
        var seen = ReadProbe();
        var c = seen ^ flip;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, height - 1, 1, 1);
        Raylib.ClearBackground(new Color((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24)));
        Rlgl.DisableScissorTest();
        probe = ReadProbe();
        // A buffer too coarse to hold the flipped bit cannot be checked: copy instead.
        probeLeft = true;
        if (probe == seen) probe = ~seen;
        // The next frame repaints it.
        drawnOver.Add(new Rectangle(0, 0, 1, 1));
    }

    private uint ReadProbe()
    {
        uint pixel = 0;
        readPixels(0, height - 1, 1, 1, GlRgba, GlUnsignedByte, &pixel);
        return pixel;
    }

    private void LoadTarget()
    {
        if (width <= 0 || height <= 0) return;
        // A colour texture alone: the picture needs no depth buffer.
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            targetFailed = true;
            return;
        }
        Rlgl.EnableFramebuffer(fbo);
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (complete) return;
        UnloadTarget();
        targetFailed = true;
    }

    private void UnloadTarget()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }

    [DllImport("raylib")]
    private static extern void rlBindFramebuffer(uint target, uint framebuffer);

    // raylib's own: glBlitFramebuffer from the read to the draw framebuffer, nearest.
    [DllImport("raylib")]
    private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
