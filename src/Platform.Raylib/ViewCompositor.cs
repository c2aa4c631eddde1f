using System.Numerics;
using Morvane.Platform.Rendering;
using static Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RenderTexture2D = Raylib_cs.RenderTexture2D;
using Texture2D = Raylib_cs.Texture2D;

namespace Morvane.Platform.Raylib;

/// <summary>
/// Where the 3D view is drawn and how it reaches the window, so that only the 3D view pays for smoothing and a
/// lowered resolution, never the UI drawn over it. Plain, at full size: straight into the window. With 4×
/// multisampling: into a multisampled target of its own, resolved into the window (or, below full size, into a
/// picture that is then scaled up). Below full size, or with FXAA: into a picture of the scaled size, drawn over
/// the whole window in one opaque pass (FXAA smooths its edges on the way). The window itself is never
/// multisampled: the UI after it is drawn once per pixel.
/// </summary>
internal sealed class ViewCompositor : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;

    private readonly GlAccess gl;
    private RenderTexture2D picture;
    private uint msTarget, msColour, msDepth;
    private int msWidth, msHeight;
    private bool msUnavailable, fxaaLoaded;
    private Raylib_cs.Shader fxaa;
    private int texelLoc;

    public ViewCompositor(GlAccess gl) => this.gl = gl;

    /// <summary>The smoothing the last frame was drawn with (multisampling the driver refused is drawn plain).</summary>
    public Smoothing Drawn { get; private set; } = Smoothing.Off;

    /// <summary>The share of the window, in percent, the last frame's 3D view was drawn at.</summary>
    public int DrawnScale { get; private set; } = RenderQuality.MaxScale;

    /// <summary>Render targets held now (for the flat-over-a-session check).</summary>
    public int Targets => (picture.Id != 0 ? 1 : 0) + (msTarget != 0 ? 1 : 0);

    /// <summary>
    /// Draws the 3D view (<paramref name="view"/>, given its viewport and the height of the target it draws into)
    /// for a window of <paramref name="width"/>×<paramref name="height"/> pixels, covering <paramref name="box"/>.
    /// </summary>
    public void Draw(Letterbox box, int width, int height, Smoothing smoothing, int scale, Action<Letterbox, int> view)
    {
        scale = Math.Clamp(scale, RenderQuality.MinScale, RenderQuality.MaxScale);
        int vw = (int)box.Width, vh = (int)box.Height;
        int tw = Math.Max(1, (int)MathF.Round(vw * scale / 100f)), th = Math.Max(1, (int)MathF.Round(vh * scale / 100f));
        bool full = tw == vw && th == vh;
        if (smoothing == Smoothing.Msaa && !EnsureMultisampled(tw, th)) smoothing = Smoothing.Off;
        Drawn = smoothing;
        DrawnScale = full ? RenderQuality.MaxScale : scale;
        var target = new Letterbox(0, 0, tw, th) { Canvas = box.Canvas };

        if (smoothing == Smoothing.Off && full)
        {
            view(box, height);
            return;
        }
        if (smoothing == Smoothing.Msaa)
        {
            BeginTextureMode(new RenderTexture2D { Id = msTarget, Texture = new Texture2D { Width = tw, Height = th } });
            view(target, th);
            EndTextureMode();
            if (full && box.X == 0 && box.Y == 0 && vw == width && vh == height)
            {
                // Resolved straight into the window: no picture, no extra pass.
                Resolve(msTarget, 0, tw, th);
                return;
            }
            EnsurePicture(tw, th);
            Resolve(msTarget, picture.Id, tw, th);
        }
        else
        {
            EnsurePicture(tw, th);
            BeginTextureMode(picture);
            view(target, th);
            EndTextureMode();
        }
        Show(box, tw, th, smoothing == Smoothing.Fxaa);
    }

    private void Resolve(uint from, uint to, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        gl.BlitColour(w, h);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    // One opaque pass over the view's part of the window: blending a picture that covers everything would only cost.
    private void Show(Letterbox box, int tw, int th, bool smooth)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (smooth && EnsureFxaa())
        {
            BeginShaderMode(fxaa);
            SetShaderValue(fxaa, texelLoc, new Vector2(1f / tw, 1f / th), Raylib_cs.ShaderUniformDataType.Vec2);
        }
        else smooth = false;
        // Render targets are upside down: a negative source height turns the picture the right way up.
        DrawTexturePro(picture.Texture, new Raylib_cs.Rectangle(0, 0, tw, -th), new Raylib_cs.Rectangle(box.X, box.Y, box.Width, box.Height),
            Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 255));
        if (smooth) EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void EnsurePicture(int w, int h)
    {
        if (picture.Id != 0 && picture.Texture.Width == w && picture.Texture.Height == h) return;
        if (picture.Id != 0) UnloadRenderTexture(picture);
        picture = LoadRenderTexture(w, h);
        // Scaled up smoothly, and what FXAA reads between texels.
        SetTextureFilter(picture.Texture, Raylib_cs.TextureFilter.Bilinear);
        SetTextureWrap(picture.Texture, Raylib_cs.TextureWrap.Clamp);
    }

    private bool EnsureMultisampled(int w, int h)
    {
        if (msUnavailable) return false;
        if (msTarget != 0 && msWidth == w && msHeight == h) return true;
        ReleaseMultisampled();
        int samples = Math.Min(4, gl.MaxSampleCount());
        if (samples < 2 || !gl.CanMultisample) { msUnavailable = true; return false; }
        msTarget = Rlgl.LoadFramebuffer();
        msColour = gl.MultisampledBuffer(GlAccess.Rgba8, w, h, samples);
        msDepth = gl.MultisampledBuffer(GlAccess.Depth24, w, h, samples);
        if (msTarget != 0 && msColour != 0 && msDepth != 0)
        {
            Rlgl.FramebufferAttach(msTarget, msColour, Raylib_cs.FramebufferAttachType.ColorChannel0, Raylib_cs.FramebufferAttachTextureType.Renderbuffer, 0);
            Rlgl.FramebufferAttach(msTarget, msDepth, Raylib_cs.FramebufferAttachType.Depth, Raylib_cs.FramebufferAttachTextureType.Renderbuffer, 0);
        }
        if (msTarget == 0 || msColour == 0 || msDepth == 0 || !Rlgl.FramebufferComplete(msTarget))
        {
            ReleaseMultisampled();
            msUnavailable = true;
            TraceLog(Raylib_cs.TraceLogLevel.Warning, "multisampled target refused by the driver: the 3D view is drawn without smoothing");
            return false;
        }
        (msWidth, msHeight) = (w, h);
        return true;
    }

    private void ReleaseMultisampled()
    {
        // The target goes first: a buffer deleted while attached stays alive until its target does.
        if (msTarget != 0) Rlgl.UnloadFramebuffer(msTarget);
        gl.DeleteBuffer(msColour);
        gl.DeleteBuffer(msDepth);
        msTarget = msColour = msDepth = 0;
        msWidth = msHeight = 0;
    }

    private bool EnsureFxaa()
    {
        if (fxaaLoaded) return fxaa.Id != 0;
        fxaaLoaded = true;
        fxaa = LoadShaderFromMemory(null, FxaaFragment);
        if (!IsShaderValid(fxaa)) { fxaa = default; return false; }
        texelLoc = GetShaderLocation(fxaa, "texel");
        return true;
    }

    /// <summary>Lets go of the targets while no 3D view is drawn (a screen without a world), so they do not sit in memory.</summary>
    public void Idle()
    {
        if (picture.Id != 0) { UnloadRenderTexture(picture); picture = default; }
        ReleaseMultisampled();
    }

    public void Dispose()
    {
        Idle();
        if (fxaa.Id != 0) UnloadShader(fxaa);
        fxaa = default;
    }

    // Edge smoothing on the finished picture: where the four diagonal neighbours differ little in brightness
    // (most of a frame) the pixel stays; on an edge, the picture is read twice more along the edge's direction
    // and the blend is kept unless it leaves the neighbours' range of brightness.
    private const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = texture(texture0, uv).rgb;
            float lm = luma(m);
            float lnw = luma(texture(texture0, uv + vec2(-texel.x, -texel.y)).rgb);
            float lne = luma(texture(texture0, uv + vec2(texel.x, -texel.y)).rgb);
            float lsw = luma(texture(texture0, uv + vec2(-texel.x, texel.y)).rgb);
            float lse = luma(texture(texture0, uv + vec2(texel.x, texel.y)).rgb);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            if (hi - lo < max(0.04, hi * 0.125)) { finalColor = vec4(m, 1.0); return; }
            vec2 dir = vec2((lsw + lse) - (lnw + lne), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float stretch = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * stretch, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0);
        }
        """;
}
