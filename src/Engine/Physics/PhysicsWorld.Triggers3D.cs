/*
 * Finds pairs of 3D trigger boxes that overlap now but did not in the previous step, and tells
 * both entities. StepTriggers3D caches the frame and bounds of the registered boxes, tests pairs
 * by bounds and then by frames, and looks each pair's key up in the set kept from the last step.
 * Begins are gathered during the scan and delivered after it, so the box list is not being walked
 * while delivery runs. An overlap that ends is dropped silently.
 */
using System.Numerics;

namespace Knotwick.Engine;

// The small 3D trigger layer: boxes that report when they begin to overlap, checked after each 2D step.
public sealed partial class PhysicsWorld
{
    private readonly List<BoxTrigger3D> _boxes = new();
    private HashSet<long> _overlaps = new();
    private HashSet<long> _overlapsNext = new();
    private Vector3[] _boxMin = new Vector3[8], _boxMax = new Vector3[8];
    private BoxTrigger3D.Frame[] _boxFrames = new BoxTrigger3D.Frame[8];
    private readonly List<(BoxTrigger3D A, BoxTrigger3D B)> _begins3D = new();

    internal void AddTrigger3D(BoxTrigger3D t)
    {
        if (t._registered) return;
        t._registered = true;
        t._serial = ++_serial; // a fresh id: coming back counts as a new overlap
        _boxes.Add(t);
    }

    internal void RemoveTrigger3D(BoxTrigger3D t)
    {
        if (!t._registered) return;
        t._registered = false;
        _boxes.Remove(t);
    }

    private void StepTriggers3D()
    {
        int n = _boxes.Count;
        // No pair is possible, so the old overlaps are forgotten.
        if (n < 2) { _overlaps.Clear(); return; }
        if (_boxMin.Length < n)
        {
            Array.Resize(ref _boxMin, n * 2);
            Array.Resize(ref _boxMax, n * 2);
        }
        if (_boxFrames.Length < n) Array.Resize(ref _boxFrames, n * 2);
        for (int i = 0; i < n; i++)
        {
            _boxFrames[i] = _boxes[i].WorldFrame;
            (_boxMin[i], _boxMax[i]) = _boxes[i].WorldBounds;
        }

        _overlapsNext.Clear();
        for (int i = 0; i < n; i++)
        {
            var a = _boxes[i];
            for (int k = i + 1; k < n; k++)
            {
                var b = _boxes[k];
                if (a.Entity == b.Entity) continue;
                // Strict comparisons let bounds that merely touch go on to the finer test.
                if (_boxMin[i].X > _boxMax[k].X || _boxMin[k].X > _boxMax[i].X ||
                    _boxMin[i].Y > _boxMax[k].Y || _boxMin[k].Y > _boxMax[i].Y ||
                    _boxMin[i].Z > _boxMax[k].Z || _boxMin[k].Z > _boxMax[i].Z) continue;
                if (!BoxTrigger3D.Overlaps(_boxFrames[i], _boxFrames[k])) continue; // turned boxes: the upright bounds only said maybe
                // The smaller serial goes in the high half, so a pair has one key in either order:
                // 3 and 7 give 3 * 2^32 + 7.
                long key = a._serial < b._serial ? ((long)a._serial << 32) | (uint)b._serial : ((long)b._serial << 32) | (uint)a._serial;
                _overlapsNext.Add(key);
                if (!_overlaps.Contains(key)) _begins3D.Add((a, b));
            }
        }
        (_overlaps, _overlapsNext) = (_overlapsNext, _overlaps);

        if (_begins3D.Count == 0) return;
        // The copy lets the shared list be emptied before delivery starts.
        var list = _begins3D.ToArray(); // rare: only when something begins
        _begins3D.Clear();
        foreach (var (a, b) in list)
        {
            _scene.Noticed();
            Deliver(a.Entity, b.Entity, Begin.Trigger3D);
            Deliver(b.Entity, a.Entity, Begin.Trigger3D);
        }
        PurgeRemoved();
    }

}
