using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Plays a level's recorded solution as the pointer, one frame of it per game frame, scaled from the reference
/// 720 × 1280 pixels to the screen size of the moment; then hands the pointer back to another source.
/// </summary>
public sealed class SolutionInput : IInputSource
{
    private readonly List<InputState> _frames;
    // the frames as played: scaled to the screen size they were scaled for (again only when that size changes)
    private readonly List<InputState> _scaled = new();
    private System.Numerics.Vector2 _scale = new(float.NaN);
    private int _next;
    private readonly IInputSource? _after;
    private InputState _last = InputState.None;
    private InputState? _rest;

    public SolutionInput(LevelSolution solution, IInputSource? after = null)
    {
        _frames = solution.Frames();
        _after = after;
    }

    /// <summary>Frames of the solution still to play.</summary>
    public int Pending => _frames.Count - _next;

    public InputState Sample(Scene scene)
    {
        if (_next >= _frames.Count)
            return _after?.Sample(scene) ?? (_rest ??= new InputState { Position = _last.Position });
        var scale = new System.Numerics.Vector2(scene.ScreenWidth / 720f, scene.ScreenHeight / 1280f);
        if (scale != _scale) Rescale(scale);
        _last = _scaled[_next++];
        if (_after is not null) _after.Sample(scene); // keeps the other source's own frame edges current
        return _last;
    }

    /// <summary>The frames still to play, made for the screen size of the moment: a frame played allocates nothing.</summary>
    private void Rescale(System.Numerics.Vector2 scale)
    {
        _scale = scale;
        _scaled.Clear();
        for (int i = 0; i < _frames.Count; i++)
        {
            var f = _frames[i];
            _scaled.Add(i < _next ? f : f with
            {
                Position = f.Position * scale,
                Events = f.Events.Select(e => e with { Position = e.Position * scale }).ToArray(),
            });
        }
    }

    /// <summary>
    /// The solution written in a file of its own (a check file: <c>solution</c>, <c>expect</c>, <c>within</c>, as the
    /// solution search writes them; a whole level file does too) as the pointer, or null (logged) when it cannot be read.
    /// </summary>
    public static SolutionInput? ForFile(string path, IInputSource? after = null)
    {
        try
        {
            if (System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path)) is not System.Text.Json.Nodes.JsonObject doc)
                throw new FormatException("the file is not a JSON object");
            return new SolutionInput(LevelSolution.Read(doc), after);
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidOperationException)
        {
            Log.Error($"no solution to play in {path}: {ex.Message}");
            return null;
        }
    }

    /// <summary>The solution of "Level/lv{level}" as the pointer, or null (logged) when the file carries none that can be read.</summary>
    public static SolutionInput? ForLevel(ContentLoader loader, int level, IInputSource? after = null)
    {
        string path = GameController.PathOf(level);
        try { return new SolutionInput(LevelSolution.Read(loader.Load(path).Document), after); }
        catch (Exception ex) when (ex is FormatException or TemplateException or InvalidOperationException)
        {
            Log.Error($"level {level} has no solution to play: {ex.Message}");
            return null;
        }
    }
}
