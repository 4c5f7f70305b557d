using System.Globalization;
using System.Text.Json.Nodes;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The levels of a folder, ready to be loaded by the game controller: the shipped <c>content/Level</c>, or any
/// folder of level files. Another folder is laid out as a content folder of its own in a temporary place: the
/// shipped screens and prefabs, the prefabs of <c>DIR/../Prefabs</c> over them when that folder exists, and the
/// level files as <c>Level/lv1</c>, <c>Level/lv2</c>, … in the order of their names (lv2 before lv10).
/// </summary>
public sealed class LevelFolder : IDisposable
{
    private readonly string? _temp;

    public ContentLoader Loader { get; }
    public IReadOnlyList<LevelEntry> Levels { get; }
    /// <summary>The folder the levels were read from.</summary>
    public string Source { get; }

    private LevelFolder(string source, ContentLoader loader, IReadOnlyList<LevelEntry> levels, string? temp)
    {
        Source = source; Loader = loader; Levels = levels; _temp = temp;
    }

    /// <summary>Opens <paramref name="dir"/>, or the shipped levels when it is null; throws a <see cref="DirectoryNotFoundException"/> for a missing folder.</summary>
    public static LevelFolder Open(string? dir)
    {
        var shippedRoot = ContentLoader.DefaultRoot();
        var shippedLevels = Path.GetFullPath(Path.Combine(shippedRoot, "Level"));
        var source = Path.GetFullPath(dir ?? shippedLevels);
        if (!Directory.Exists(source)) throw new DirectoryNotFoundException($"no level folder at {source}");
        var files = Directory.GetFiles(source, "*.json").OrderBy(NumberIn).ThenBy(f => f, StringComparer.Ordinal).ToList();

        if (source.TrimEnd(Path.DirectorySeparatorChar) == shippedLevels.TrimEnd(Path.DirectorySeparatorChar)
            && files.All(f => ShippedId(f) is not null))
        {
            var loader = new ContentLoader(shippedRoot);
            return new LevelFolder(source, loader, files.Select(f => Entry(f, ShippedId(f)!.Value)).ToList(), null);
        }

        var temp = Path.Combine(Path.GetTempPath(), "knotwick-levels-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyTree(shippedRoot, temp, skip: "Level");
            var prefabs = Path.Combine(source, "..", "Prefabs");
            if (Directory.Exists(prefabs)) CopyTree(prefabs, Path.Combine(temp, "Prefabs"), skip: null);
            var levelDir = Directory.CreateDirectory(Path.Combine(temp, "Level")).FullName;
            var entries = new List<LevelEntry>();
            for (int i = 0; i < files.Count; i++)
            {
                File.Copy(files[i], Path.Combine(levelDir, $"lv{(i + 1).ToString(CultureInfo.InvariantCulture)}.json"));
                entries.Add(Entry(files[i], i + 1));
            }
            return new LevelFolder(source, new ContentLoader(temp), entries, temp);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static LevelEntry Entry(string file, int id)
    {
        string name = Path.GetFileNameWithoutExtension(file);
        try
        {
            var doc = JsonNode.Parse(File.ReadAllText(file)) as JsonObject
                      ?? throw new FormatException("the file is not a JSON object");
            var check = LevelSolution.Read(doc);
            return new LevelEntry(name, id, file, check, null);
        }
        catch (Exception ex) when (ex is FormatException or System.Text.Json.JsonException or InvalidOperationException)
        {
            return new LevelEntry(name, id, file, null, ex.Message);
        }
    }

    private static int? ShippedId(string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        return name.StartsWith("lv", StringComparison.Ordinal)
               && int.TryParse(name[2..], NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? id : null;
    }

    /// <summary>The first whole number in a file's name, so that lv2 sorts before lv10 (names without one go last).</summary>
    private static long NumberIn(string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        var digits = new string(name.SkipWhile(c => !char.IsAsciiDigit(c)).TakeWhile(char.IsAsciiDigit).ToArray());
        return digits.Length is > 0 and < 18 ? long.Parse(digits, CultureInfo.InvariantCulture) : long.MaxValue;
    }

    private static void CopyTree(string from, string to, string? skip)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        foreach (var sub in Directory.GetDirectories(from))
        {
            var name = Path.GetFileName(sub);
            if (name == skip) continue;
            CopyTree(sub, Path.Combine(to, name), null);
        }
    }

    private static void TryDelete(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        if (_temp is not null) TryDelete(_temp);
    }
}
