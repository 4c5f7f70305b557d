using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Every sound of the game by name, synthesised on first use and kept for the run (a clip is made once,
/// however many threads ask). Template files name sounds through <see cref="Resolve"/>:
/// <c>loader.AssetResolvers.Add(SoundBank.Shared.Resolve)</c>, or <see cref="AttachTo"/>.
/// <para>
/// With a <see cref="CacheDir"/>, each clip made that the first screen may play at once (the effects and the menu's
/// music) is also written there, as 16-bit samples (what the sound output plays), and read back on later runs instead
/// of being made again; the other music is made on a worker when first wanted, which a clip's length known ahead
/// (<see cref="SoundLengths"/>) lets start without waiting. The cache belongs to one build of the game and is remade
/// after an update.
/// </para>
/// </summary>
public sealed class SoundBank
{
    private static readonly Lazy<SoundBank> SharedBank = new(() => new SoundBank());

    /// <summary>The bank the game uses.</summary>
    public static SoundBank Shared => SharedBank.Value;

    // ---- names ----

    public static readonly IReadOnlyList<string> MenuMusic = ["music_menu_lanterns", "music_menu_hearth"];
    public static readonly IReadOnlyList<string> LevelListMusic = ["music_levels_cobblestone", "music_levels_windowlights"];
    public static readonly IReadOnlyList<string> PlayMusic = ["music_play_emberdrift", "music_play_ropebridge"];
    public static readonly IReadOnlyList<string> WinJingles = ["win_1", "win_2"];
    public static readonly IReadOnlyList<string> LoseJingles = ["lose_1", "lose_2"];
    public static readonly IReadOnlyList<string> TrueSounds = ["true_1", "true_2"];
    public static readonly IReadOnlyList<string> FailSounds = ["fail_1", "fail_2"];
    public const string ButtonMain = "button_main";
    public const string ButtonPlay = "button_play";
    public const string ButtonSetting = "button_setting";
    public const string ButtonHint = "button_hint";
    public const string PageTurn = "page_turn";
    public const string RopeCut = "rope_cut";
    public const string Whoosh = "whoosh";
    public const string Pop = "pop";
    public const string LanternLit = "lantern_lit";
    public const string LoseSting = "lose_sting";
    public const string EmberHiss = "ember_hiss";
    // traps and the pinch zoom
    public const string TrapSlide = "trap_slide";
    public const string TrapAlarm = "trap_alarm";
    public const string TrapReveal = "trap_reveal";
    public const string ZoomGrow = "zoom_grow";

    // the draggable plank
    public const string PlankGrab = "plank_grab";
    public const string PlankPlace = "plank_place";

    // the self-running devices
    public const string WheelTurn = "wheel_turn";
    public const string LampOn = "lamp_switch_on";
    public const string LampOff = "lamp_switch_off";
    public const string LiftRise = "lift_rise";

    // the villager a swipe crosses
    public const string VillagerFright = "villager_fright";

    private static readonly Dictionary<string, Func<float[]>> Recipes = new()
    {
        ["music_menu_lanterns"] = Tunes.MenuLanterns,
        ["music_menu_hearth"] = Tunes.MenuHearth,
        ["music_levels_cobblestone"] = Tunes.LevelsCobblestone,
        ["music_levels_windowlights"] = Tunes.LevelsWindowLights,
        ["music_play_emberdrift"] = Tunes.PlayEmberDrift,
        ["music_play_ropebridge"] = Tunes.PlayRopeBridge,
        ["win_1"] = SoundEffects.Win1,
        ["win_2"] = SoundEffects.Win2,
        ["lose_1"] = SoundEffects.Lose1,
        ["lose_2"] = SoundEffects.Lose2,
        ["true_1"] = SoundEffects.True1,
        ["true_2"] = SoundEffects.True2,
        ["fail_1"] = SoundEffects.Fail1,
        ["fail_2"] = SoundEffects.Fail2,
        [ButtonMain] = SoundEffects.ButtonMain,
        [ButtonPlay] = SoundEffects.ButtonPlay,
        [ButtonSetting] = SoundEffects.ButtonSetting,
        [ButtonHint] = SoundEffects.ButtonHint,
        [PageTurn] = SoundEffects.PageTurn,
        [RopeCut] = SoundEffects.RopeCut,
        [Whoosh] = SoundEffects.Whoosh,
        [Pop] = SoundEffects.Pop,
        [LanternLit] = SoundEffects.LanternLit,
        [LoseSting] = SoundEffects.LoseSting,
        [EmberHiss] = SoundEffects.EmberHiss,

        // the draggable plank
        [PlankGrab] = SoundEffects.PlankGrab,
        [PlankPlace] = SoundEffects.PlankPlace,

        // traps and the pinch zoom
        [TrapSlide] = TrapSounds.TrapSlide,
        [TrapAlarm] = TrapSounds.TrapAlarm,
        [TrapReveal] = TrapSounds.TrapReveal,
        [ZoomGrow] = TrapSounds.ZoomGrow,

        // the self-running devices
        [WheelTurn] = DeviceSounds.WheelTurn,
        [LampOn] = DeviceSounds.LampOn,
        [LampOff] = DeviceSounds.LampOff,
        [LiftRise] = DeviceSounds.LiftRise,

        // the villager a swipe crosses
        [VillagerFright] = SoundEffects.VillagerFright,
    };

    private readonly ConcurrentDictionary<string, AudioClip> _clips = new();
    private int _cacheWarned;

    public SoundBank(string? cacheDir = null)
    {
        CacheDir = cacheDir;
        foreach (var (name, recipe) in Recipes)
            _clips[name] = new AudioClip(name, () => Make(name, recipe), Synth.Rate,
                () => SoundLengths.Samples.TryGetValue(name, out int n) ? n : CachedCount(name));
    }

    /// <summary>Where made clips are kept between runs; null keeps nothing. Set it before the first clip is asked for.</summary>
    public string? CacheDir { get; set; }

    /// <summary>How many clips came from the cache rather than being made.</summary>
    public int CacheHits => _cacheHits;
    private int _cacheHits;

    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    public static IEnumerable<string> MusicNames => MenuMusic.Concat(LevelListMusic).Concat(PlayMusic);

    public bool Contains(string name) => _clips.ContainsKey(name);

    /// <summary>Already synthesised.</summary>
    public bool IsMade(string name) => _clips.TryGetValue(name, out var c) && c.IsMade;

    /// <summary>
    /// The clip of that name; null (and a log line) for an unknown name. Its samples are made (or read from the
    /// cache) when they are first asked for, so a headless run makes only what it plays, and needs only the length
    /// of what the cache already holds.
    /// </summary>
    public AudioClip? Get(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) return clip;
        Log.Warn($"no sound named '{name}'");
        return null;
    }

    public List<AudioClip?> GetAll(IEnumerable<string> names) => names.Select(Get).ToList();

    /// <summary>For template files: an <see cref="AudioClip"/> by name; null for other kinds or unknown names.</summary>
    public object? Resolve(Type type, string name) =>
        type == typeof(AudioClip) && _clips.TryGetValue(name, out var clip) ? clip : null;

    public void AttachTo(ContentLoader loader)
    {
        if (!loader.AssetResolvers.Contains(Resolve)) loader.AssetResolvers.Add(Resolve);
    }

    /// <summary>
    /// Makes the named clips (default: all) side by side on at most <paramref name="threads"/> workers of the
    /// thread pool (default: as many as it likes); returns the time it took.
    /// </summary>
    /// <param name="first">Clips to make before the others (what is playing already), in this order.</param>
    public TimeSpan Preload(IEnumerable<string>? names = null, int threads = -1, IReadOnlyList<string>? first = null)
    {
        var sw = Stopwatch.StartNew();
        var todo = (names ?? Names).Where(n => !IsMade(n)).ToArray();
        int Rank(string n)
        {
            int i = first is null ? -1 : IndexOf(first, n);
            return i >= 0 ? i : (first?.Count ?? 0) + (n.StartsWith("music_") ? 0 : 1);
        }
        // what is playing first; then the long music loops, so the short sounds fill in around them
        Parallel.ForEach(todo.OrderBy(Rank), new ParallelOptions { MaxDegreeOfParallelism = threads }, n => _ = Get(n)?.Samples);
        return sw.Elapsed;
    }

    private static int IndexOf(IReadOnlyList<string> list, string name)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == name) return i;
        return -1;
    }

    // ---- making and the cache ----

    private const string CacheMagic = "KWSND2";

    /// <summary>Whether a made clip is kept in the cache: not the music of the level list and the levels, which is
    /// made on a worker when first wanted (most of the samples of all the sounds are music).</summary>
    public static bool IsKept(string name) => !MusicNames.Contains(name) || MenuMusic.Contains(name);
    private static readonly string BuildId = typeof(SoundBank).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    private float[] Make(string name, Func<float[]> recipe)
    {
        var dir = IsKept(name) ? CacheDir : null;
        if (dir is not null && ReadCached(dir, name) is { } cached)
        {
            Interlocked.Increment(ref _cacheHits);
            return cached;
        }
        var samples = recipe();
        if (dir is not null) WriteCached(dir, name, samples);
        return samples;
    }

    /// <summary>Whether the cache holds this clip for this build (its header alone is read): its length is known without making it.</summary>
    public bool IsCached(string name) => IsKept(name) && CachedCount(name) is not null;

    /// <summary>The number of samples a valid cache file holds, read from its header alone; null without one.</summary>
    private int? CachedCount(string name)
    {
        var dir = CacheDir;
        if (dir is null) return null;
        var file = CacheFile(dir, name);
        if (!File.Exists(file)) return null;
        try
        {
            using var stream = OpenCached(file, out int count);
            return stream is null ? null : count;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        catch (FormatException) { return null; } // not a cache file: it is made (and written) again when played
    }

    private static string CacheFile(string dir, string name) => Path.Combine(dir, name + ".kwsnd");

    /// <summary>
    /// Opens a cache file and reads its header: the stream is left at the samples and <paramref name="count"/> is
    /// their number; null (the file closed) when it is not this build's or its length does not match.
    /// </summary>
    private static FileStream? OpenCached(string file, out int count)
    {
        count = 0;
        var stream = File.OpenRead(file);
        try
        {
            using var r = new BinaryReader(stream, Encoding.ASCII, leaveOpen: true);
            if (r.ReadString() == CacheMagic && r.ReadString() == BuildId && r.ReadInt32() == Synth.Rate)
            {
                count = r.ReadInt32();
                if (count >= 0 && (long)count * 2 == stream.Length - stream.Position) return stream;
            }
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        stream.Dispose();
        return null;
    }

    private float[]? ReadCached(string dir, string name)
    {
        var file = CacheFile(dir, name);
        if (!File.Exists(file)) return null;
        try
        {
            using var stream = OpenCached(file, out int count);
            if (stream is null) return null;
            var pcm = new short[count];
            stream.ReadExactly(MemoryMarshal.AsBytes(pcm.AsSpan()));
            var samples = new float[count];
            for (int i = 0; i < count; i++) samples[i] = pcm[i] / 32767f;
            return samples;
        }
        catch (Exception ex)
        {
            WarnOnce($"sound cache: could not read '{file}' ({ex.Message}); making the sound instead");
            return null;
        }
    }

    private void WriteCached(string dir, string name, float[] samples)
    {
        try
        {
            Knotwick.Engine.CacheFile.WriteWhole(CacheFile(dir, name), w =>
            {
                w.Write(CacheMagic);
                w.Write(BuildId);
                w.Write(Synth.Rate);
                w.Write(samples.Length);
                var pcm = new short[samples.Length];
                for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767);
                w.Write(MemoryMarshal.AsBytes(pcm.AsSpan()));
            });
        }
        catch (Exception ex)
        {
            WarnOnce($"sound cache: could not write to '{dir}' ({ex.Message}); sounds will be made again next time");
        }
    }

    private void WarnOnce(string line)
    {
        if (Interlocked.Exchange(ref _cacheWarned, 1) == 0) Log.Warn(line);
    }
}
