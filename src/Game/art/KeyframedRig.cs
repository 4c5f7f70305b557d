using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game.Art;

/// <summary>
/// A jointed figure posed from keyframes. Each part's matrix maps the sprite's own space (world units,
/// origin at the sprite's pivot, y up) into the skeleton entity's space; the sprite is drawn at the part's
/// size around its pivot. An unknown or missing animation shows the rest pose.
/// </summary>
internal class KeyframedRig : SkeletonRig
{
    private readonly RigBone[] _bones; // parents before children
    private readonly int[] _parent;    // index of each bone's parent, -1 for a root
    private readonly int[] _drawOrder; // the bones with a sprite, by draw order (then bone order)
    private readonly Dictionary<string, RigClip> _clips = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    protected KeyframedRig(string name, IEnumerable<RigBone> bones)
    {
        RigName = name;
        _bones = bones.ToArray();
        _parent = new int[_bones.Length];
        for (int i = 0; i < _bones.Length; i++)
        {
            _parent[i] = _bones[i].Parent is { } p ? Array.FindIndex(_bones, 0, i, b => b.Name == p) : -1;
            if (_bones[i].Parent is { } q && _parent[i] < 0)
                throw new ArgumentException($"bone '{_bones[i].Name}' names parent '{q}' that does not come before it");
        }
        _drawOrder = Enumerable.Range(0, _bones.Length).Where(i => _bones[i].Sprite is not null)
            .OrderBy(i => _bones[i].Order).ThenBy(i => i).ToArray();
    }

    public string RigName { get; }
    public override IReadOnlyList<string> Animations => _names;

    protected void AddClip(string name, RigClip clip)
    {
        _clips[name] = clip;
        _names.Add(name);
    }

    public override float Duration(string animation) => _clips.TryGetValue(animation, out var c) ? c.Duration : 0f;

    public override IReadOnlyList<RigPart> Pose(string? animation, float time, bool loop)
    {
        var parts = new List<RigPart>(_drawOrder.Length);
        Pose(animation, time, loop, parts);
        return parts.ToArray();
    }

    [ThreadStatic] private static Matrix3x2[]? _scratch;

    public override void Pose(string? animation, float time, bool loop, List<RigPart> into)
    {
        into.Clear();
        RigClip? clip = null;
        if (!string.IsNullOrEmpty(animation) && !_clips.TryGetValue(animation, out clip))
        {
            lock (_warned)
                if (_warned.Add(animation)) Log.Warn($"rig '{RigName}' has no animation '{animation}'; showing its rest pose");
        }
        float t = 0f;
        if (clip is { Duration: > 0 } && float.IsFinite(time))
        {
            t = loop ? time - MathF.Floor(time / clip.Duration) * clip.Duration : Math.Clamp(time, 0f, clip.Duration);
        }

        if (_scratch is null || _scratch.Length < _bones.Length) _scratch = new Matrix3x2[Math.Max(_bones.Length, 32)];
        var world = _scratch; // each bone's matrix, worked out parents first
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            var k = clip?.Sample(b.Name, t) ?? new RigKey(0);
            var local = Matrix3x2.CreateScale(b.Scale * k.Scale, b.Scale * k.Scale * k.ScaleY) * Matrix3x2.CreateRotation(k.Rot * MathF.PI / 180f) *
                        Matrix3x2.CreateTranslation(b.Joint.X + k.X, b.Joint.Y + k.Y);
            world[i] = _parent[i] < 0 ? local : local * world[_parent[i]];
        }
        for (int n = 0; n < _drawOrder.Length; n++)
        {
            int i = _drawOrder[n];
            var b = _bones[i];
            string sprite = clip is not null && clip.Sprites.TryGetValue(b.Name, out var s) ? s : b.Sprite!;
            into.Add(new RigPart(sprite, world[i], b.Size, b.Order));
        }
    }

    /// <summary>
    /// The matrix from a part's picture pixels (x right, y down, top-left origin) to the skeleton's space,
    /// for drawing it: the sprite's pivot lands on the part's joint.
    /// </summary>
    public static Matrix3x2 ImageToSkeleton(RigPart part, int imageWidth, int imageHeight, Vector2 pivot) =>
        Matrix3x2.CreateScale(part.Size.X / imageWidth, -part.Size.Y / imageHeight) *
        Matrix3x2.CreateTranslation(-pivot.X * part.Size.X, (1f - pivot.Y) * part.Size.Y) * part.Local;
}
