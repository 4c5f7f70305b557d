using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// A vertical list of cells that only keeps views for the cells in sight: views that scroll out are switched
/// off and handed out again for cells that scroll in. The list's rectangle is the visible area (its content is
/// clipped to it); the pointer drags it, with some glide after release, and the wheel scrolls it.
/// Cells run from the top down, each as wide as the list, <see cref="spacing"/> apart.
/// </summary>
public sealed class ScrollList : Component, ICloneAware
{
    public float spacing;
    public float paddingTop;
    public float paddingBottom;
    public bool clipContent = true;
    public float wheelStep = 120f;
    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float decelerationRate = 0.05f;
    public UIEvent onBeginDrag = new();

    [NotSerialized] public IScrollListSource? Delegate;

    private Entity? _content;
    private float[] _offsets = Array.Empty<float>();
    private float[] _sizes = Array.Empty<float>();
    private float _total;
    private float _scroll;
    private float _velocity;
    private bool _dragging;
    private readonly Dictionary<int, (Entity view, object key)> _active = new();
    private readonly List<int> _leaving = new();
    private readonly Dictionary<object, Stack<Entity>> _pool = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Entity, object> _keyOf = new(ReferenceEqualityComparer.Instance);

    /// <summary>Raised when a drag of the list begins.</summary>
    public event Action<ScrollList>? BeganDrag;

    /// <summary>The moving container of the cell views.</summary>
    public Entity Content => _content ??= MakeContent();

    public int CellCount => _sizes.Length;
    /// <summary>How far the list has scrolled from its start, in canvas units.</summary>
    public float ScrollPosition { get => _scroll; set { _scroll = Math.Clamp(value, 0, MaxScroll); _velocity = 0; Refresh(); } }
    public float ViewportSize => UILayout.FrameOf(Entity).Size.Y;
    public float ContentSize => _total;
    public float MaxScroll => Math.Max(0, _total - ViewportSize);
    public IReadOnlyDictionary<int, (Entity view, object key)> ActiveViews => _active;

    /// <summary>Asks the source again for everything, recycles every view, and scrolls to a fraction of the way (0: the start).</summary>
    public void ReloadData(float scrollPositionFactor = 0f)
    {
        foreach (var i in _active.Keys.ToArray()) Recycle(i);
        int n = Delegate?.GetNumberOfCells(this) ?? 0;
        _sizes = new float[n];
        _offsets = new float[n];
        float at = paddingTop;
        for (int i = 0; i < n; i++)
        {
            _offsets[i] = at;
            _sizes[i] = Math.Max(0, Delegate!.GetCellViewSize(this, i));
            at += _sizes[i] + (i < n - 1 ? spacing : 0);
        }
        _total = at + paddingBottom;
        _velocity = 0;
        _scroll = Math.Clamp(scrollPositionFactor, 0, 1) * MaxScroll;
        Refresh();
    }

    /// <summary>
    /// Jumps at once so that the point at <paramref name="cellOffset"/> of the cell's extent lies at
    /// <paramref name="scrollerOffset"/> of the visible area (0.5 and 0.5: the cell centred). Clamped to the list's ends.
    /// </summary>
    public void JumpToDataIndex(int dataIndex, float scrollerOffset = 0f, float cellOffset = 0f)
    {
        if (_sizes.Length == 0) return;
        dataIndex = Math.Clamp(dataIndex, 0, _sizes.Length - 1);
        float target = _offsets[dataIndex] + cellOffset * _sizes[dataIndex] - scrollerOffset * ViewportSize;
        ScrollPosition = target;
    }

    /// <summary>A view made from a prototype entity: a recycled one if there is one, else a copy.</summary>
    public Entity GetCellView(Entity prototype) => GetCellView(prototype, p => Scene.Instantiate(prototype, Content));

    /// <summary>A view made from a template file: a recycled one if there is one, else a new instance.</summary>
    public Entity GetCellView(EntityTemplate template, ContentLoader loader) => GetCellView(template, _ => loader.Instantiate(template, Content));

    /// <summary>A view for a kind of cell (any key): recycled if one is free, else made by <paramref name="make"/>.</summary>
    public Entity GetCellView(object key, Func<object, Entity> make)
    {
        if (_pool.TryGetValue(key, out var stack))
            while (stack.Count > 0)
            {
                var v = stack.Pop();
                if (!v.Exists()) continue;
                v.SetActive(true);
                return v;
            }
        var made = make(key);
        if (made.Parent != Content) made.SetParent(Content);
        made.SetActive(true);
        _keyOf[made] = key;
        return made;
    }

    public void ScrollBy(float units)
    {
        _scroll = Math.Clamp(_scroll + units, 0, MaxScroll);
        _velocity = 0;
        Refresh();
    }

    internal void BeginDrag()
    {
        _dragging = true;
        _velocity = 0;
        onBeginDrag.Invoke();
        BeganDrag?.Invoke(this);
    }

    internal void DragBy(Vector2 screenDelta)
    {
        var canvas = Entity.GetComponentInParent<Canvas>();
        float k = canvas?.ScaleFactor ?? 1f;
        float d = -screenDelta.Y / k;
        float dt = Math.Max(DeltaTime, 1e-4f);
        _velocity = _velocity * 0.5f + d / dt * 0.5f;
        _scroll = Math.Clamp(_scroll + d, 0, MaxScroll);
        Refresh();
    }

    internal void EndDrag() => _dragging = false;

    protected override void Update()
    {
        if (!_dragging && _velocity != 0)
        {
            _scroll += _velocity * DeltaTime;
            _velocity *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), DeltaTime);
            if (_scroll <= 0 || _scroll >= MaxScroll || Math.Abs(_velocity) < 1f) _velocity = 0;
            _scroll = Math.Clamp(_scroll, 0, MaxScroll);
        }
        Refresh();
    }

    /// <summary>Brings the views in line with the scroll position: cells in sight get views, others give theirs back.</summary>
    public void Refresh()
    {
        var content = Content;
        var crt = content.GetComponent<RectTransform>()!;
        crt.sizeDelta = new Vector2(0, _total);
        crt.anchoredPosition = new Vector2(0, _scroll);
        if (Delegate is null) return;

        float view = ViewportSize;
        float top = _scroll, bottom = _scroll + view;
        _leaving.Clear(); // views can't be recycled while the dictionary is walked
        foreach (var i in _active.Keys)
            if (i >= _sizes.Length || _offsets[i] + _sizes[i] < top || _offsets[i] > bottom) _leaving.Add(i);
        foreach (var i in _leaving) Recycle(i);
        for (int i = 0; i < _sizes.Length; i++)
        {
            if (_offsets[i] > bottom) break;
            if (_offsets[i] + _sizes[i] < top) continue;
            if (!_active.TryGetValue(i, out var entry) || !entry.view.Exists())
            {
                var v = Delegate.GetCellView(this, i, i);
                _active[i] = (v, _keyOf.TryGetValue(v, out var key) ? key : v);
                entry = _active[i];
            }
            var rt = entry.view.GetComponent<RectTransform>() ?? entry.view.AddComponent<RectTransform>();
            rt.anchorMin = new Vector2(0, 1);
            rt.anchorMax = new Vector2(1, 1);
            rt.pivot = new Vector2(0.5f, 1);
            rt.sizeDelta = new Vector2(0, _sizes[i]);
            rt.anchoredPosition = new Vector2(0, -_offsets[i]);
        }
    }

    private void Recycle(int index)
    {
        if (!_active.Remove(index, out var entry)) return;
        if (!entry.view.Exists()) return;
        entry.view.SetActive(false);
        if (!_pool.TryGetValue(entry.key, out var stack)) _pool[entry.key] = stack = new Stack<Entity>();
        stack.Push(entry.view);
    }

    void ICloneAware.OnCloned(Component original) => onBeginDrag.ForgetListeners();

    private Entity MakeContent()
    {
        var existing = Entity.Find("Content");
        var c = existing ?? Scene.CreateEntity("Content", Entity);
        if (c.GetComponent<RectTransform>() is null)
        {
            var rt = c.AddComponent<RectTransform>();
            rt.anchorMin = new Vector2(0, 1);
            rt.anchorMax = new Vector2(1, 1);
            rt.pivot = new Vector2(0.5f, 1);
        }
        return c;
    }
}
