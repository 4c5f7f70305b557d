using System.Text.RegularExpressions;
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Art;

/// <summary>Every picture a level, prefab or screen file names is one the game draws.</summary>
public class ContentUsesKnownArtTests
{
    private static readonly Regex Named = new("\"(sprite|skeleton|backdrop)\"\\s*:\\s*\"([^\"]+)\"");

    [Fact]
    public void EverySpriteAndSkeletonNamedInContentIsRegistered()
    {
        GameArt.RegisterAll();
        var root = ContentLoader.DefaultRoot();
        var missing = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            foreach (Match m in Named.Matches(File.ReadAllText(file)))
            {
                var name = m.Groups[2].Value;
                // a level's backdrop is a sprite too (the picture put behind it when it loads)
                bool known = m.Groups[1].Value != "skeleton"
                    ? ArtLibrary.TryGetSprite(name, out _)
                    : ArtLibrary.TryGetRig(name, out _);
                if (!known) missing.Add($"{Path.GetRelativePath(root, file)}: {m.Groups[1].Value} \"{name}\"");
            }
        }
        Assert.True(missing.Count == 0, "unknown art:\n" + string.Join("\n", missing.Distinct()));
    }
}
