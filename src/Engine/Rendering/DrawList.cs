using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// Turns the scene tree into draw passes, the order the backend draws them in:
/// for the screen, each active camera without a target in depth order (its world renderers, sorted by
/// order and then tree order, then the pass sources bound to it), then the pass sources over the screen by
/// sorting order. A pass source's subtree (an interface canvas) is left out of the worlds: it makes its own pass.
/// </summary>
public static class DrawList
{
    /// <summary>The layer whose interface elements count as the pointer being over the interface; drawn as any other.</summary>
    public const string DontDrawLayer = "DontDraw";

    [ThreadStatic] private static Entity? _revealed;

    /// <summary>
    /// Draws a switched-off subtree as if its root were on, until the returned scope is disposed: how a dormant
    /// copy (never created, never simulated) is drawn for a snapshot. Below the root, each entity's own active
    /// flag and each component's enabled flag still decide. One subtree at a time.
    /// </summary>
    public static IDisposable RevealDormant(Entity root)
    {
        var before = _revealed;
        _revealed = root;
        return new RevealScope(before);
    }

    private sealed class RevealScope(Entity? before) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            _revealed = before;
        }
    }

    /// <summary>Whether an entity is drawn: active in the tree, or inside the revealed dormant subtree and on there.</summary>
    public static bool Visible(Entity e)
    {
        if (e.IsRemoved) return false;
        if (e.ActiveInHierarchy) return true;
        var r = _revealed;
        if (r is null || r.IsRemoved) return false;
        for (var x = e; x is not null; x = x.Parent)
        {
            if (x == r) return r.Parent is null || r.Parent.ActiveInHierarchy;
            if (!x.ActiveSelf) return false;
        }
        return false;
    }

    /// <summary>Whether a component is drawn: on and active, or on inside the revealed dormant subtree.</summary>
    internal static bool Drawn(Component c) =>
        c.IsActiveAndEnabled || (_revealed is not null && c.Enabled && !c.IsRemoved && !c.Entity.ActiveInHierarchy && Visible(c.Entity));

    public static List<DrawPass> ForScreen(Scene scene)
    {
        var passes = new List<DrawPass>();
        var cameras = scene.FindAll<Camera>()
            .Where(c => c.IsActiveAndEnabled && c.targetTexture is null)
            .OrderBy(c => c.depth).ToList();
        var sources = RootSources(scene);
        foreach (var cam in cameras) AddCamera(passes, cam, sources);
        foreach (var src in sources.Where(s => !s.BoundCamera.Exists()))
            passes.Add(src.MakePass());
        return passes;
    }

    /// <summary>
    /// What a window draws each frame: the same passes as <see cref="ForScreen"/>, in passes, lists and buffers the
    /// scene keeps, so that a frame allocates nothing. The list and its passes are good until the next call for
    /// the scene (one drawing thread).
    /// </summary>
    public static List<DrawPass> ForScreenReused(Scene scene)
    {
        var b = Kept.GetValue(scene, static _ => new Buffers());
        b.Used = 0;
        b.Passes.Clear();
        scene.Root.GetComponentsInChildren(b.Cameras);
        b.Cameras.RemoveAll(static c => !c.IsActiveAndEnabled || c.targetTexture is not null);
        InsertionSort(b.Cameras, static (x, y) => x.depth > y.depth); // stable, as OrderBy was
        scene.Root.GetComponentsInChildren(b.Sources);
        b.Sources.RemoveAll(static s => !s.DrawsOwnPass);
        InsertionSort(b.Sources, static (x, y) => x.SortingOrder > y.SortingOrder);
        foreach (var cam in b.Cameras)
        {
            FillWorld(b.Take(), cam, b);
            foreach (var src in b.Sources) if (src.BoundCamera == cam) b.Passes.Add(Reused(src, b));
        }
        foreach (var src in b.Sources) if (!src.BoundCamera.Exists()) b.Passes.Add(Reused(src, b));
        b.Cameras.Clear();
        b.Sources.Clear();
        return b.Passes;
    }

    /// <summary>The passes, lists and sorting buffers a scene's window draws with, kept from frame to frame.</summary>
    private sealed class Buffers
    {
        public readonly List<DrawPass> Passes = new();
        /// <summary>Every pass made so far; each frame takes them in the same order, so each keeps its role and its room.</summary>
        public readonly List<DrawPass> Made = new();
        public int Used;
        public readonly List<Camera> Cameras = new();
        public readonly List<IPassSource> Sources = new();
        public readonly List<(int order, int index, DrawItem item)> Found = new();
        public readonly CanvasDrawList.Walk Walk = new();

        public DrawPass Take()
        {
            if (Used == Made.Count) Made.Add(new DrawPass(Matrix3x2.Identity, null!));
            return Made[Used++];
        }
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Scene, Buffers> Kept = new();

    private static DrawPass Reused(IPassSource src, Buffers b)
    {
        if (src is not Canvas canvas) return src.MakePass();
        var pass = b.Take();
        var toSurface = canvas.CanvasToSurface;
        pass.Reset(toSurface, canvas, null);
        CanvasDrawList.Fill(canvas, pass.Items, toSurface, b.Walk);
        return pass;
    }

    private static void FillWorld(DrawPass pass, Camera cam, Buffers b)
    {
        pass.Reset(WorldToSurface(cam), cam, cam.clearFlags == CameraClear.SolidColor ? cam.background : null);
        b.Found.Clear();
        int index = 0;
        CollectWorld(cam.Scene.Root, cam, 1f, null, b.Found, ref index);
        b.Found.Sort(ByOrderThenIndex);
        foreach (var f in b.Found) pass.Items.Add(f.item);
        b.Found.Clear();
        b.Passes.Add(pass);
    }

    /// <summary>Stable insertion sort: an item moves before those it goes <paramref name="after"/> not.</summary>
    private static void InsertionSort<T>(List<T> list, Func<T, T, bool> after)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int k = i - 1;
            while (k >= 0 && after(list[k], x)) { list[k + 1] = list[k]; k--; }
            list[k + 1] = x;
        }
    }

    /// <summary>What a camera draws into its target when asked: its world and the pass sources bound to it.</summary>
    public static List<DrawPass> ForCamera(Camera cam)
    {
        var passes = new List<DrawPass>();
        AddCamera(passes, cam, RootSources(cam.Scene));
        return passes;
    }

    private static List<IPassSource> RootSources(Scene scene) =>
        scene.FindAll<IPassSource>().Where(s => s.DrawsOwnPass)
            .OrderBy(s => s.SortingOrder).ToList();

    private static void AddCamera(List<DrawPass> passes, Camera cam, List<IPassSource> sources)
    {
        passes.Add(WorldPass(cam));
        foreach (var src in sources.Where(s => s.BoundCamera == cam))
            passes.Add(src.MakePass());
    }

    public static Matrix3x2 WorldToSurface(Camera cam)
    {
        var c = cam.Entity.Position;
        float ppu = cam.PixelsPerUnit;
        return Matrix3x2.CreateTranslation(-c.X, -c.Y) * Matrix3x2.CreateScale(ppu, -ppu) *
               Matrix3x2.CreateTranslation(cam.PixelWidth * 0.5f, cam.PixelHeight * 0.5f);
    }

    public static Matrix3x2 Affine(Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>A camera's world: its renderers sorted by order, then tree order.</summary>
    public static DrawPass WorldPass(Camera cam)
    {
        var pass = new DrawPass(WorldToSurface(cam), cam)
        {
            Clear = cam.clearFlags == CameraClear.SolidColor ? cam.background : null
        };
        var found = new List<(int order, int index, DrawItem item)>();
        int index = 0;
        CollectWorld(cam.Scene.Root, cam, 1f, null, found, ref index);
        found.Sort(ByOrderThenIndex);
        foreach (var f in found) pass.Items.Add(f.item);
        return pass;
    }

    internal static void CollectWorld(Entity e, Camera cam, float alpha, PixelRect? clip, List<(int order, int index, DrawItem item)> found, ref int index)
    {
        if (!Visible(e)) return;
        if (e.GetComponent<IPassSource>() is not null) return; // interface trees draw in their own passes
        alpha *= GroupAlpha(e);
        foreach (var c in e.Components)
            if (c is DrawClip dc && dc.Enabled && dc.ScreenRect is { } r) clip = DrawClip.Intersect(clip, r);
        if (cam.Sees(e))
        {
            foreach (var c in e.Components)
            {
                int? order = OrderOf(c);
                if (order is null || !Drawn(c)) continue;
                found.Add((order.Value, index++, new DrawItem(c, Affine(e.WorldMatrix), alpha, clip, default)));
            }
        }
        foreach (var ch in e.Children) CollectWorld(ch, cam, alpha, clip, found, ref index);
    }

    /// <summary>Sorts gathered renderers by order, then by the order they were met in (no two are equal in both).</summary>
    internal static readonly Comparison<(int order, int index, DrawItem item)> ByOrderThenIndex =
        static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index);

    /// <summary>Sorting order of a drawable component, or null for components that draw nothing.</summary>
    public static int? OrderOf(Component c) => c is IDrawable d ? d.DrawOrder : null;

    /// <summary>The alpha the enabled groups on the entity itself multiply what is drawn below by.</summary>
    internal static float GroupAlpha(Entity e)
    {
        float a = 1f;
        foreach (var c in e.Components)
            if (c is IDrawGroup g && c.Enabled) a *= Math.Clamp(g.GroupAlpha, 0f, 1f);
        return a;
    }
}
