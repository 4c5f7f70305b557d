/*
 * Turns a scene's draw passes into GPU calls, either into the letterboxed view of the window
 * (DrawScreen) or into a camera's render target (Render). Both open a surface with BeginSurface,
 * send each pass through DrawPass and DrawItem to the drawing method for the component's type, and
 * close with EndSurface. Sprites, images, particles and placeholders all end in Quad, while trails
 * send their own triangles and text goes through DrawText. The current offset, surface, scissor
 * and blend choice are shared fields, which Render saves and puts back so that it can run in the
 * middle of other drawing. Attach must come before trails or particles are drawn, and Dispose
 * before the window closes.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Knotwick.Engine;
using Raylib_cs;
using EColor = Knotwick.Engine.Color;
using RColor = Raylib_cs.Color;
using EImage = Knotwick.Engine.Image;

namespace Knotwick.Desktop;

/// <summary>
/// Draws the render model with the GPU: the screen's passes into the letterboxed game view each frame, a
/// camera into its render target on request, and pixels read back from either. Sprites and skeleton parts
/// are textured quads of the art library's pictures; trails are fading ribbons; particles are soft dots;
/// interface images stretch or slice their pictures; labels use the system font.
/// </summary>
internal sealed class RaylibRenderer : IRenderBackend, IDisposable
{
    /// <summary>
    /// OpenGL's own enum values, because Rlgl takes blend factors as plain integers.
    /// </summary>
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    /// <summary>
    /// Null until Attach. Trails and particles read their time from this scene, not from the one
    /// passed to DrawScreen.
    /// </summary>
    private Scene _scene = null!;
    private readonly TextureCache _textures;
    private readonly Fonts _fonts;
    private Texture2D? _dot, _placeholder; // made on first use
    /// <summary>
    /// Names already warned about, so that a missing skeleton is logged once and not in every
    /// frame.
    /// </summary>
    private readonly HashSet<string> _missingRigs = new(StringComparer.Ordinal);
    /// <summary>
    /// Scratch list handed to Simulate for one effect at a time and read straight after, so its
    /// contents mean nothing between calls.
    /// </summary>
    private readonly List<ParticleState> _particles = new();
    /// <summary>
    /// Targets whose GPU texture was made here and is not yet released; Dispose releases what is
    /// left.
    /// </summary>
    private readonly List<RenderTarget> _targets = new();

    // the surface being drawn: offset of its top-left corner in framebuffer pixels, its size, the active scissor
    private Vector2 _offset;
    private PixelRect _surface;
    /// <summary>
    /// The scissor last sent to the GPU, in framebuffer pixels; null means none is known, so the
    /// next SetClip must send one.
    /// </summary>
    private PixelRect? _scissor;
    /// <summary>
    /// Picks the blend state in RestoreBlend, so it has to be set before that is called.
    /// </summary>
    private bool _onTarget;

    public RaylibRenderer(Task<Fonts.Faces> fontsFound)
    {
        _textures = new TextureCache();
        _fonts = new Fonts(fontsFound);
    }

    /// <summary>The scene whose time moves trails and particles.</summary>
    public void Attach(Scene scene) => _scene = scene;

    /// <summary>Where the game view sits in the window.</summary>
    public GameView View { get; set; } = GameView.Fit(GameView.DefaultWidth, GameView.DefaultHeight);

    /// <summary>
    /// Read by ReadPixels alone: null means the screen. Where drawing goes is decided by the camera
    /// given to Render.
    /// </summary>
    public RenderTarget? ActiveTarget { get; set; }

    public bool FontIsBuiltIn => _fonts.IsBuiltIn;
    internal TextureCache Textures => _textures;

    // ---------------------------------------------------------------- screen

    /// <summary>The scene's draw stage: every screen pass into the game view, then the immediate-mode overlay.</summary>
    public void DrawScreen(Scene scene)
    {
        // A matrix that mirrors or turns y over reverses a quad's winding, and culling would then
        // drop the quad.
        Rlgl.DisableBackfaceCulling();
        var v = View;
        BeginSurface(new Vector2(v.X, v.Y), new PixelRect(v.X, v.Y, v.Width, v.Height), onTarget: false);
        try
        {
            var passes = DrawList.ForScreenReused(scene);
            // When no pass clears the view first, a dark fill (31, 28, 61 in bytes) keeps earlier
            // contents from showing through.
            if (passes.Count == 0 || passes[0].Clear is null)
                Raylib.DrawRectangle(v.X, v.Y, v.Width, v.Height, ToRl(new EColor(0.12f, 0.11f, 0.24f)));
            foreach (var pass in passes) DrawPass(pass, isTarget: false);
            // Made once, on the first frame, and collected again each frame. It is drawn after the
            // passes, so its text lies over them.
            _gui ??= new ImmediateGui(scene.ScreenWidth, scene.ScreenHeight);
            _gui.CollectAgain(scene);
            DrawImmediate(_gui);
        }
        finally { EndSurface(); }
    }

    // ---------------------------------------------------------------- targets

    public void Render(Camera camera)
    {
        var t = camera.targetTexture;
        // A camera without a live target draws nothing.
        if (t is null || t.Released) return;
        var rt = TargetFor(t);
        // The call may come while another surface is being drawn, so that surface's state is held
        // here and put back in the finally block.
        var savedOffset = _offset; var savedSurface = _surface; var savedScissor = _scissor; var savedTarget = _onTarget;
        // Quads already batched belong to the current framebuffer and must reach it before the
        // target is bound.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(rt);
        Rlgl.DisableBackfaceCulling();
        BeginSurface(Vector2.Zero, new PixelRect(0, 0, t.Width, t.Height), onTarget: true);
        try
        {
            // Cleared to transparent, so places nothing is drawn on read back with alpha 0.
            // BeginSurface has just opened the scissor to the full target, so the clear reaches
            // all of it.
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            foreach (var pass in DrawList.ForCamera(camera)) DrawPass(pass, isTarget: true);
        }
        finally
        {
            EndSurface();
            Raylib.EndTextureMode();
            // The fields go back before the two steps below, which read them.
            _offset = savedOffset; _surface = savedSurface; _scissor = savedScissor; _onTarget = savedTarget;
            // Sent directly and not through SetClip, which would find the restored _scissor equal
            // to the wanted one and skip the call, leaving the GPU without it.
            if (_scissor is { } s) Raylib.BeginScissorMode(s.X, s.Y, s.Width, s.Height);
            RestoreBlend();
        }
    }

    /// <summary>
    /// Makes the GPU texture on the first request and keeps it as the target's BackendData, where
    /// later calls, ReadPixels and DrawImage find it.
    /// </summary>
    internal RenderTexture2D TargetFor(RenderTarget t)
    {
        if (t.BackendData is RenderTexture2D existing) return existing;
        var rt = Raylib.LoadRenderTexture(t.Width, t.Height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        // On release the texture is freed and the target leaves _targets, so Dispose does not meet
        // it again.
        t.AttachBackendData(rt, released =>
        {
            if (released.BackendData is RenderTexture2D r) Raylib.UnloadRenderTexture(r);
            _targets.Remove(released);
        });
        _targets.Add(t);
        return rt;
    }

    /// <summary>
    /// The rectangle counts from the top-left corner of the active target or of the game view, and
    /// the result's first row is the top one. Pixels beyond the source image are left as the new
    /// PixelImage had them.
    /// </summary>
    public unsafe PixelImage ReadPixels(PixelRect rect, bool withAlpha = false)
    {
        int ch = withAlpha ? 4 : 3;
        // An empty or negative rectangle gives a 1 by 1 image, so callers still get one with a
        // pixel in it.
        if (rect.Width <= 0 || rect.Height <= 0) return new PixelImage(1, 1, ch);
        // What is still waiting in the batch would be missing from the pixels read.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image img;
        int ox, oy;
        var t = ActiveTarget;
        // A target has a GPU texture only after TargetFor has run for it; without one, or once
        // released, the screen is read and a warning logged.
        if (t is not null && !t.Released && t.BackendData is RenderTexture2D rt)
        {
            img = Raylib.LoadImageFromTexture(rt.Texture);
            Raylib.ImageFlipVertical(ref img); // the GPU keeps targets bottom row first
            ox = 0; oy = 0;
        }
        else
        {
            if (t is not null) Log.Warn($"{t} has not been drawn yet: reading the screen instead");
            img = Raylib.LoadImageFromScreen();
            // The screen image covers the whole window, so the view's corner is added: with the
            // view at X 100, rect.X 10 and x 5 read column 115.
            ox = View.X; oy = View.Y;
        }
        try
        {
            // The byte arithmetic below counts on exactly four bytes a pixel.
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var result = new PixelImage(rect.Width, rect.Height, ch);
            var src = (byte*)img.Data;
            for (int y = 0; y < rect.Height; y++)
            for (int x = 0; x < rect.Width; x++)
            {
                int sx = ox + rect.X + x, sy = oy + rect.Y + y;
                if (sx < 0 || sy < 0 || sx >= img.Width || sy >= img.Height) continue;
                // The source steps by 4 bytes a pixel and the result by ch: without alpha, pixel 2
                // of the first row is read from byte 8 and written at byte 6.
                int si = (sy * img.Width + sx) * 4, di = (y * rect.Width + x) * ch;
                for (int k = 0; k < ch; k++) result.Pixels[di + k] = src[si + k];
                if (!withAlpha) continue;
            }
            return result;
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>The whole window as it is drawn now (before it is shown), for screenshots.</summary>
    public unsafe PixelImage ReadWindow()
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var result = new PixelImage(img.Width, img.Height, 3);
            var src = (byte*)img.Data;
            // The three-byte result sets the end of the loop, and each source pixel's fourth byte
            // is passed over.
            for (int i = 0, j = 0; j < result.Pixels.Length; i += 4, j += 3)
            {
                result.Pixels[j] = src[i]; result.Pixels[j + 1] = src[i + 1]; result.Pixels[j + 2] = src[i + 2];
            }
            return result;
        }
        finally { Raylib.UnloadImage(img); }
    }

    // ---------------------------------------------------------------- passes

    private void BeginSurface(Vector2 offset, PixelRect surface, bool onTarget)
    {
        _offset = offset;
        _surface = surface;
        // Forgetting the old scissor makes the SetClip below send one even if the rectangle is the
        // same. Both calls below read the fields set here, so they come last.
        _scissor = null;
        _onTarget = onTarget;
        SetClip(null);
        RestoreBlend();
    }

    /// <summary>
    /// Straight alpha for colour. On a render target alpha accumulates as coverage, so a target reads back with
    /// a sensible alpha; the screen keeps the plain mode (one blend state fewer for a software GL to compile).
    /// </summary>
    private void RestoreBlend()
    {
        if (_onTarget)
        {
            // Colour blends by source alpha, but alpha itself is added at full weight: 0.5 over
            // 0.5 gives 0.5 + 0.5 * 0.5 = 0.75, where the plain mode would give 0.5. The factors
            // must be set before the custom mode is begun, which applies them.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        }
        else Raylib.BeginBlendMode(BlendMode.Alpha);
    }

    /// <summary>
    /// Switches the scissor off and forgets it together, so that the field keeps matching the GPU.
    /// </summary>
    private void EndSurface()
    {
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
        _scissor = null;
    }

    /// <summary>
    /// The clip is in pixels from the surface's corner, and null means the whole surface. It is cut
    /// to the surface: on one at X 100 and 400 wide, a clip at X 350 and 100 wide covers 450 to 550
    /// and is cut to 450 to 500.
    /// </summary>
    private void SetClip(PixelRect? clip)
    {
        var s = _surface;
        if (clip is { } c) s = Intersect(s, new PixelRect(c.X + (int)_offset.X, c.Y + (int)_offset.Y, c.Width, c.Height));
        // Setting a scissor flushes the batch, so neighbouring items with the same clip go without
        // a new one.
        if (_scissor == s) return;
        _scissor = s;
        Raylib.BeginScissorMode(s.X, s.Y, Math.Max(0, s.Width), Math.Max(0, s.Height));
    }

    /// <summary>
    /// Rectangles that do not meet give a size of 0 and not a negative one: spans 0 to 10 and 20 to
    /// 30 give x0 = 20, x1 = 10 and width 0.
    /// </summary>
    private static PixelRect Intersect(PixelRect a, PixelRect b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.X + a.Width, b.X + b.Width), y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void DrawPass(DrawPass pass, bool isTarget)
    {
        SetClip(null);
        if (pass.Clear is { } clear)
        {
            // On a target the clear replaces the pixels, alpha included; on the screen it is a
            // rectangle over the view, so a translucent colour blends with what is there.
            if (isTarget) Raylib.ClearBackground(ToRl(clear));
            else Raylib.DrawRectangle(_surface.X, _surface.Y, _surface.Width, _surface.Height, ToRl(clear));
        }
        // These matrices apply from left to right: pass space to surface pixels, then the
        // surface's place in the framebuffer.
        var toWindow = pass.SpaceToSurface * Matrix3x2.CreateTranslation(_offset);
        foreach (var item in pass.Items)
        {
            SetClip(item.Clip);
            // One component that throws is logged and passed over, and the rest of the pass is
            // still drawn.
            try { DrawItem(item, pass, toWindow); }
            catch (Exception e)
            {
                Log.Error($"drawing {item.Component.GetType().Name} on '{item.Component.Entity.PathName}' failed: {e.Message}");
            }
        }
        // The last item's clip must not cut what is drawn next, such as the overlay after the
        // final pass.
        SetClip(null);
    }

    /// <summary>
    /// Picks the drawing method by component type; a type not listed draws nothing. Item alpha is
    /// multiplied into the colour here or in the method called.
    /// </summary>
    private void DrawItem(DrawItem item, DrawPass pass, Matrix3x2 toWindow)
    {
        var m = item.ToSpace * toWindow;
        switch (item.Component)
        {
            case SpriteRenderer s:
                if (string.IsNullOrEmpty(s.sprite)) return;
                DrawSprite(s.sprite, m, s.size, s.flipX, Scale(s.color, item.Alpha));
                break;
            case Skeleton k:
                DrawSkeleton(k, m, Scale(k.color, item.Alpha));
                break;
            case TrailRenderer t:
                // Trail points are taken as already in the pass's space, so the item's own matrix
                // is left out.
                DrawTrail(t, toWindow, pass.PixelScale, item.Alpha);
                break;
            case ParticleEffect p:
                DrawParticles(p, item.ToSpace, toWindow, pass.PixelScale, item.Alpha);
                break;
            case EImage img:
                DrawImage(img, item.Rect, m, Scale(Tinted(img.color, item.Tint), item.Alpha));
                break;
            case Label l:
                DrawLabel(l, item.Rect, m, item.Alpha);
                break;
        }
    }

    // ---------------------------------------------------------------- world

    /// <summary>A named sprite about its pivot at the origin of <paramref name="m"/>'s space.</summary>
    private void DrawSprite(string name, Matrix3x2 m, Vector2 size, bool flipX, EColor color)
    {
        // An alpha this small would round to a byte of 0 and show nothing.
        if (color.A <= 0.001f) return;
        if (!_textures.TryGet(name, out var art, out var tex))
        {
            // A zero size means the picture's own size, which is unknown when the picture is
            // missing, so half a unit is used. The pivot is unknown too, so the card is centred.
            var ps = size == Vector2.Zero ? new Vector2(0.5f, 0.5f) : size;
            Placeholder(m, -ps * 0.5f, ps * 0.5f, color);
            return;
        }
        var sz = size == Vector2.Zero ? art.WorldSize : size;
        // The pivot is a fraction of the size: pivot (0.5, 0) with size (2, 3) gives corners (-1,
        // 0) and (1, 3).
        var a = -art.Pivot * sz;
        var b = a + sz;
        float u0 = 0, u1 = 1;
        // Flipping mirrors about the pivot, so the rectangle moves as well as the picture: -1 to 3
        // becomes -3 to 1.
        if (flipX) { (u0, u1) = (1, 0); (a.X, b.X) = (-b.X, -a.X); }
        Quad(tex.Id, m, a, b, u0, 0, u1, 1, color);
    }

    private ImmediateGui? _gui; // kept from frame to frame
    private readonly List<RigPart> _pose = new(); // kept: posing a skeleton each frame allocates nothing

    private void DrawSkeleton(Skeleton k, Matrix3x2 m, EColor color)
    {
        if (color.A <= 0.001f) return;
        if (!ArtLibrary.TryGetRig(k.skeleton, out var rig))
        {
            // Add returns false for a name already seen, which keeps the warning to one. A null
            // name gets the placeholder without a warning.
            if (k.skeleton is not null && _missingRigs.Add(k.skeleton)) Log.Warn($"no skeleton named '{k.skeleton}': drawing a placeholder");
            Placeholder(m, new Vector2(-0.3f, 0f), new Vector2(0.3f, 1.2f), color);
            return;
        }
        string? anim; float time; bool loop;
        // Only track 0 is shown. With nothing on it, the skeleton stands in its start animation at
        // time 0.
        if (k.Tracks.TryGetValue(0, out var track)) { anim = track.Animation; time = track.Time; loop = track.Loop; }
        else { anim = k.startAnimation; time = 0; loop = k.startLoop; }
        rig.Pose(anim, time, loop, _pose);
        // Parts are drawn in list order, so a later one covers an earlier one. Each goes from its
        // own space to the skeleton's, then to the window.
        foreach (var part in _pose)
            DrawSprite(part.Sprite, part.Local * m, part.Size, false, color);
        _pose.Clear();
    }

    /// <summary>
    /// Builds a ribbon from the trail's points, two triangles for each pair of neighbours, thinner
    /// and fainter as the points age.
    /// </summary>
    private void DrawTrail(TrailRenderer t, Matrix3x2 toWindow, float pixelScale, float alpha)
    {
        var pts = t.Points;
        if (pts.Count < 2 || t.time <= 0) return;
        double now = _scene.Time;
        var c = Scale(t.color, alpha);
        // Room for six vertices a segment is secured before Begin, so a full batch is flushed here
        // and not in the middle of the ribbon.
        Rlgl.CheckRenderBatchLimit((pts.Count - 1) * 6);
        Rlgl.SetTexture(_textures.WhiteId);
        Rlgl.Begin(DrawMode.Triangles);
        Vector2 prevL = default, prevR = default; float prevA = 0; bool have = false;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = Vector2.Transform(pts[i].p, toWindow);
            // The direction at a point runs from its previous to its next neighbour, which smooths
            // the joints; an end point stands in for the neighbour it lacks.
            var q = i + 1 < pts.Count ? Vector2.Transform(pts[i + 1].p, toWindow) : p;
            var r = i > 0 ? Vector2.Transform(pts[i - 1].p, toWindow) : p;
            var dir = q - r;
            // Normalizing a zero vector would give NaN corners, so points that coincide count as
            // running along X.
            if (dir.LengthSquared() < 1e-6f) dir = Vector2.UnitX;
            var n = Vector2.Normalize(new Vector2(-dir.Y, dir.X));
            float life = 1f - (float)Math.Clamp((now - pts[i].t) / t.time, 0, 1);
            // Width shrinks to a quarter, not to nothing, while alpha falls to 0. A point aged
            // 0.25 s in a 0.5 s trail has life 0.5, so 0.625 of the width and half the alpha.
            float half = 0.5f * t.width * pixelScale * (0.25f + 0.75f * life);
            var l = p + n * half; var rr = p - n * half;
            float a = c.A * life;
            if (have)
            {
                Vert(prevL, c, prevA); Vert(prevR, c, prevA); Vert(rr, c, a);
                Vert(prevL, c, prevA); Vert(rr, c, a); Vert(l, c, a);
            }
            prevL = l; prevR = rr; prevA = a; have = true;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Vert(Vector2 p, EColor c, float a)
        {
            Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(a));
            Rlgl.TexCoord2f(0.5f, 0.5f);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    private void DrawParticles(ParticleEffect p, Matrix3x2 toSpace, Matrix3x2 toWindow, float pixelScale, float alpha)
    {
        if (!p.isPlaying) return;
        float t = (float)(_scene.Time - p.startedAt);
        // The same in each frame of one run of the effect, so that Simulate, given the total
        // elapsed time and not a frame's step, works from one seed throughout. A new start time
        // changes it.
        int seed = RuntimeHelpers.GetHashCode(p) ^ (int)(p.startedAt * 1000);
        Particles.Simulate(p.preset, seed, t, p.duration, _particles);
        if (_particles.Count == 0) return;
        // Only the effect's position is taken from its matrix; its rotation and scale do not turn
        // or stretch the offsets.
        var origin = Vector2.Transform(Vector2.Zero, toSpace);
        bool additive = p.preset is "sparks" or "glow" or "fizzle";
        if (additive)
        {
            // Colour is added to what lies beneath, so overlapping dots brighten, while alpha
            // still builds up as coverage.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        }
        foreach (var s in _particles)
        {
            var c = Scale(p.color, alpha * s.Alpha);
            var centre = Vector2.Transform(origin + s.Offset, toWindow);
            float half = s.Size * pixelScale * 0.5f;
            Quad((_dot ??= TextureCache.Upload(SoftDot(64), mipmaps: true)).Id, Matrix3x2.CreateTranslation(centre), new Vector2(-half), new Vector2(half), 0, 0, 1, 1, c);
        }
        // Items after this one would otherwise be drawn additively as well.
        if (additive) RestoreBlend();
    }

    // ---------------------------------------------------------------- interface

    private void DrawImage(EImage img, ElementRect frame, Matrix3x2 m, EColor color)
    {
        if (color.A <= 0.001f) return;
        var a = frame.Min; var b = frame.Max;
        // A live texture with GPU data wins over the sprite name; a released or unfilled one falls
        // through to it.
        if (img.texture is { Released: false, BackendData: RenderTexture2D shown })
        {
            // filled by uploads (rows from the top), so not flipped as a camera's drawing would be
            Quad(shown.Texture.Id, m, a, b, 0, 0, 1, 1, color);
            return;
        }
        // An image without a sprite is a plain rectangle in its colour.
        if (string.IsNullOrEmpty(img.sprite))
        {
            Quad(_textures.WhiteId, m, a, b, 0, 0, 1, 1, color);
            return;
        }
        if (!_textures.TryGet(img.sprite, out var art, out var tex))
        {
            Placeholder(m, a, b, color);
            return;
        }
        // Tested before slicing, so an image with both set keeps its aspect and is not sliced.
        if (img.preserveAspect)
        {
            (a, b) = FitAspect(a, b, (float)tex.Width / tex.Height);
            Quad(tex.Id, m, a, b, 0, 0, 1, 1, color);
            return;
        }
        if (img.sliced && art.SliceBorder > 0)
        {
            Span<NineSlice.Cell> cells = stackalloc NineSlice.Cell[9];
            // Fill returns how many of the nine cells it wrote, and only those are drawn.
            int n = NineSlice.Fill(a, b, tex.Width, tex.Height, art.SliceBorder, cells);
            foreach (var cell in cells[..n])
                Quad(tex.Id, m, cell.Min, cell.Max, cell.U0, cell.V0, cell.U1, cell.V1, color);
            return;
        }
        Quad(tex.Id, m, a, b, 0, 0, 1, 1, color);
    }

    /// <summary>
    /// The largest rectangle of the given aspect (width over height) centred in the box: a 200 by
    /// 100 box with aspect 1 gives 100 by 100. An empty box or an aspect of 0 comes back unchanged,
    /// which avoids dividing by zero.
    /// </summary>
    internal static (Vector2, Vector2) FitAspect(Vector2 a, Vector2 b, float aspect)
    {
        var size = b - a;
        if (size.X <= 0 || size.Y <= 0 || aspect <= 0) return (a, b);
        var fit = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
        var mid = (a + b) * 0.5f;
        return (mid - fit * 0.5f, mid + fit * 0.5f);
    }

    private void DrawLabel(Label l, ElementRect frame, Matrix3x2 m, float alpha)
    {
        if (string.IsNullOrEmpty(l.text)) return;
        var c = Scale(l.color, alpha);
        if (c.A <= 0.001f) return;
        // Interface space has y up, so the top edge is Max.Y, and the text's downward axis is
        // minus Y.
        var topLeft = Vector2.Transform(new Vector2(frame.Min.X, frame.Max.Y), m);
        var ex = Vector2.TransformNormal(Vector2.UnitX, m);
        var ey = Vector2.TransformNormal(-Vector2.UnitY, m);
        // The axis lengths are the scale in pixels per unit: at scale 2 a font size of 20 is laid
        // out at 40 pixels, so text is measured at its drawn size.
        float sx = ex.Length(), sy = ey.Length();
        // A label squashed flat has no direction, and the divisions below would fail to give one.
        if (sx < 1e-4f || sy < 1e-4f) return;
        DrawText(l.text, topLeft, ex / sx, ey / sy, frame.Size.X * sx, frame.Size.Y * sy, l.fontSize * sy, c, l.alignment, l.bold, l.wrap, l.shadow);
    }

    private void DrawImmediate(ImmediateGui gui)
    {
        foreach (var cmd in gui.Labels)
        {
            var s = cmd.Style;
            // Overlay labels are already in view pixels with y down, so they need only the
            // surface's offset.
            DrawText(cmd.Text, new Vector2(cmd.X, cmd.Y) + _offset, Vector2.UnitX, Vector2.UnitY, cmd.Width, cmd.Height,
                s.FontSize, s.Color, s.Alignment, s.Bold, wrap: true, shadow: true);
        }
    }

    /// <summary>
    /// The key holds each input the layout depends on, with the font known by its texture id. The
    /// stored lists are handed out as they are, so callers must not change them.
    /// </summary>
    private readonly Dictionary<(string text, uint font, float px, float spacing, float width, bool wrap), (List<string> lines, float[] widths)> _layouts = new();

    /// <summary>
    /// The lines of a text and their widths. Texts rarely change from frame to frame, so layouts are kept and
    /// measured once; the store is emptied when it grows large (a counter, say, makes a new text every frame).
    /// </summary>
    private (List<string> lines, float[] widths) Layout(string text, Font font, float px, float spacing, float width, bool wrap)
    {
        var key = (text, font.Texture.Id, px, spacing, width, wrap);
        return _layouts.TryGetValue(key, out var known) ? known : Measure(key, text, font, px, spacing, width, wrap);
    }

    // apart from the look-up: the measuring closure would otherwise be made on every call, found or not
    private (List<string> lines, float[] widths) Measure((string, uint, float, float, float, bool) key, string text, Font font,
        float px, float spacing, float width, bool wrap)
    {
        var lines = TextLayout.Lines(text, width, wrap, s => Raylib.MeasureTextEx(font, s, px, spacing).X);
        var widths = new float[lines.Count];
        for (int i = 0; i < lines.Count; i++) widths[i] = lines[i].Length == 0 ? 0f : Raylib.MeasureTextEx(font, lines[i], px, spacing).X;
        // Emptied before adding, so the store holds at most 512 layouts; those still in use are
        // measured again when next drawn.
        if (_layouts.Count >= 512) _layouts.Clear();
        return _layouts[key] = (lines, widths);
    }

    /// <summary>Text laid out in a box given by its top-left corner, its axes (unit vectors) and its size in pixels.</summary>
    private void DrawText(string text, Vector2 topLeft, Vector2 ax, Vector2 ay, float width, float height, float px,
        EColor color, TextAnchor align, bool bold, bool wrap, bool shadow)
    {
        if (px < 1f) return;
        var font = bold ? _fonts.Bold : _fonts.Regular;
        float spacing = _fonts.IsBuiltIn ? px / 10f : 0f;
        var (lines, widths) = Layout(text, font, px, spacing, width, wrap);
        float lineHeight = px * 1.18f;
        float block = lines.Count * lineHeight;
        // Shares of the free space: with h 0.5, a 120 pixel line in a 200 pixel box starts at 40.
        // Text larger than its box makes the space negative and spills over instead of shrinking.
        var (h, v) = TextLayout.Placement(align);
        float rot = MathF.Atan2(ax.Y, ax.X) * 180f / MathF.PI;
        bool upright = MathF.Abs(rot) < 0.01f;
        bool fakeBold = bold && !_fonts.BoldIsReal;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            float x = h * (width - widths[i]);
            float y = v * (height - block) + i * lineHeight + (lineHeight - px) * 0.5f;
            var pos = topLeft + ax * x + ay * y;
            // Whole pixels keep unrotated glyphs sharp; turned text keeps its exact place so that
            // it moves smoothly.
            if (upright) pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
            if (shadow)
            {
                // Drawn before the text so that it lies beneath, and shifted along the text's own
                // axes, so it turns with the label.
                var sh = new EColor(0.06f, 0.04f, 0.12f, color.A * 0.55f);
                Raylib.DrawTextPro(font, line, pos + (ax + ay) * MathF.Max(1f, px * 0.06f), Vector2.Zero, rot, px, spacing, ToRl(sh));
            }
            Raylib.DrawTextPro(font, line, pos, Vector2.Zero, rot, px, spacing, ToRl(color));
            // Without a real bold face, a second copy moved by at least one pixel thickens the
            // strokes.
            if (fakeBold)
                Raylib.DrawTextPro(font, line, pos + ax * MathF.Max(1f, px * 0.035f), Vector2.Zero, rot, px, spacing, ToRl(color));
        }
    }

    // ---------------------------------------------------------------- primitives

    /// <summary>
    /// A textured quad: local rectangle a (bottom-left, y up) to b (top-right) through <paramref name="m"/> into
    /// window pixels; v runs from the picture's top row (0) to its bottom (1).
    /// </summary>
    private static void Quad(uint texture, Matrix3x2 m, Vector2 a, Vector2 b, float u0, float v0, float u1, float v1, EColor c)
    {
        var tl = Vector2.Transform(new Vector2(a.X, b.Y), m);
        var bl = Vector2.Transform(a, m);
        var br = Vector2.Transform(new Vector2(b.X, a.Y), m);
        var tr = Vector2.Transform(b, m);
        // May flush a full batch, so it has to come before Begin.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The stand-in for a picture the library lacks: a soft rounded card.</summary>
    private void Placeholder(Matrix3x2 m, Vector2 a, Vector2 b, EColor tint)
    {
        var c = new EColor(0.78f * tint.R, 0.7f * tint.G, 0.92f * tint.B, 0.55f * tint.A);
        Quad((_placeholder ??= TextureCache.Upload(PlaceholderPicture(64), mipmaps: true)).Id, m, a, b, 0, 0, 1, 1, c);
    }

    private static EColor Tinted(EColor c, EColor? tint) =>
        tint is { } t ? new EColor(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A) : c;

    /// <summary>
    /// Only alpha is clamped here; colour channels above 1 are cut later, in B.
    /// </summary>
    private static EColor Scale(EColor c, float alpha) => c with { A = Math.Clamp(c.A * alpha, 0f, 1f) };
    /// <summary>
    /// Rounds to the nearest byte and clamps after scaling: 0.5 gives 128, and 1.2 gives 255.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    internal static RColor ToRl(EColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    /// <summary>
    /// A white disc, so that the vertex colour alone tints it, fading from the centre to nothing at
    /// the picture's edge.
    /// </summary>
    private static PixelImage SoftDot(int n)
    {
        var img = new PixelImage(n, n, 4);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float a = Math.Clamp(1f - d, 0f, 1f);
            // Smoothstep eases both ends of the fade: halfway out stays 0.5, while three quarters
            // out drops from 0.25 to about 0.16.
            a = a * a * (3 - 2 * a);
            int i = (y * n + x) * 4;
            img.Pixels[i] = img.Pixels[i + 1] = img.Pixels[i + 2] = 255;
            img.Pixels[i + 3] = (byte)(a * 255);
        }
        return img;
    }

    private static PixelImage PlaceholderPicture(int n)
    {
        var img = new PixelImage(n, n, 4);
        float r = n * 0.22f, edge = 2.5f;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // rounded-box distance
            float qx = MathF.Abs(x + 0.5f - n / 2f) - (n / 2f - r - 1), qy = MathF.Abs(y + 0.5f - n / 2f) - (n / 2f - r - 1);
            // Negative inside the card, 0 on its outline, positive beyond. The outline lies one
            // pixel in from the border: at n = 64, the middle of the side gives 0.5 in column 63
            // (clear) and -0.5 in column 62 (fully covered).
            float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - r;
            float cover = Math.Clamp(0.5f - outside, 0f, 1f);
            // The outermost 2.5 pixels form an opaque white rim round a greyer, see-through
            // middle.
            bool rim = outside > -edge;
            int i = (y * n + x) * 4;
            byte v = rim ? (byte)255 : (byte)200;
            img.Pixels[i] = img.Pixels[i + 1] = img.Pixels[i + 2] = v;
            img.Pixels[i + 3] = (byte)(cover * (rim ? 255 : 170));
        }
        return img;
    }

    public void Dispose()
    {
        // Release removes the target from _targets through its callback, so the loop runs over a
        // copy.
        foreach (var t in _targets.ToArray()) t.Release();
        _textures.Dispose();
        _fonts.Dispose();
        if (_dot is { } d) Raylib.UnloadTexture(d);
        if (_placeholder is { } p) Raylib.UnloadTexture(p);
    }
}
