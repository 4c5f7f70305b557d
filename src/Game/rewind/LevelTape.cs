using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// What a level has been played with since its load, for a rewind to play it again from there: how and when it was
/// loaded (the stage of the frame the load came in, that frame's time step and input, the clock before it, the screen),
/// then each frame's time step, screen and pointer, the frames in which a bought hint was granted (the screens' own
/// doing, which a replay does not click its way to), and the frames before which a hint was shown again after a rewind. The touches of the pointer on the level are kept with it.
/// </summary>
internal sealed class LevelTape
{
    /// <summary>
    /// Room made at the load for this many frames (about a minute of play), so that recording allocates nothing while
    /// it lasts; kept under the size the runtime puts with the large objects, which every load would make it sweep.
    /// </summary>
    public const int Room = 3400;

    public LevelTape(int level, FrameStage loadStage, float loadStep, bool loadHeld, InputState loadInput, double clockTime, long clockFrame,
                     int width, int height, long nextFrame, int room = Room)
    {
        Level = level;
        LoadStage = loadStage;
        LoadStep = loadStep;
        LoadHeld = loadHeld;
        LoadInput = loadInput;
        ClockTime = clockTime;
        ClockFrame = clockFrame;
        LoadWidth = width;
        LoadHeight = height;
        NextFrame = nextFrame;
        Frames = new List<TapeFrame>(room);
    }

    public int Level { get; }
    /// <summary>The stage of the frame in which the level was built; <see cref="FrameStage.Idle"/> when between frames.</summary>
    public FrameStage LoadStage { get; }
    /// <summary>The time step (on the frame clock) and input of that frame, and whether the game's clock was held in it (nothing when between frames).</summary>
    public float LoadStep { get; }
    public bool LoadHeld { get; }
    public InputState LoadInput { get; }
    /// <summary>The clock before the load's frame (between frames: at the load).</summary>
    public double ClockTime { get; }
    public long ClockFrame { get; }
    public int LoadWidth { get; }
    public int LoadHeight { get; }

    /// <summary>The frames since the load, in order.</summary>
    public List<TapeFrame> Frames { get; }
    /// <summary>The frames (indices into <see cref="Frames"/>) in which a bought hint was granted, by the bridge.</summary>
    public List<int> Grants { get; } = new();
    /// <summary>The frames before which the level's hint was shown again (a rewind back past the hint bought).</summary>
    public List<int> Hints { get; } = new();
    /// <summary>Every touch of the pointer since the load, in order.</summary>
    public List<TapeTouch> Touches { get; } = new();

    /// <summary>The number of the scene's frame the next recorded frame must be: a frame missed breaks the tape.</summary>
    public long NextFrame { get; set; }
    /// <summary>A frame went unrecorded: this play cannot be played again.</summary>
    public bool Broken { get; set; }
    /// <summary>Whether the pointer touched the level in the last frame recorded.</summary>
    public bool InContact { get; set; }

    /// <summary>The last touch that was a gesture (not a button's click), or null.</summary>
    public TapeTouch? LastGesture()
    {
        for (int i = Touches.Count - 1; i >= 0; i--)
            if (!Touches[i].Click) return Touches[i];
        return null;
    }

    public bool HasGesture => LastGesture() is not null;

    /// <summary>A copy of the first <paramref name="frames"/> frames of this play, with what came in them: what a replay plays.</summary>
    public LevelTape Cut(int frames)
    {
        var cut = new LevelTape(Level, LoadStage, LoadStep, LoadHeld, LoadInput, ClockTime, ClockFrame, LoadWidth, LoadHeight, NextFrame, room: frames);
        for (int i = 0; i < frames; i++) cut.Frames.Add(Frames[i]);
        foreach (int g in Grants) if (g < frames) cut.Grants.Add(g);
        foreach (int h in Hints) if (h < frames) cut.Hints.Add(h);
        return cut;
    }

    /// <summary>Forgets everything from frame <paramref name="frames"/> on: the play goes on from there.</summary>
    public void Truncate(int frames, long nextFrame)
    {
        Frames.RemoveRange(frames, Frames.Count - frames);
        Grants.RemoveAll(g => g >= frames);
        Hints.RemoveAll(h => h >= frames);
        Touches.RemoveAll(t => t.Start >= frames);
        NextFrame = nextFrame;
        InContact = false;
    }
}
