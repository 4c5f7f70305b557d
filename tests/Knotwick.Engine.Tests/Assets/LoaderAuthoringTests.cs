/*
 * Checks how ContentLoader reports authoring mistakes and decides which file stands behind a
 * template path. Each test writes small JSON files under its own temporary folder, loads them by
 * paths without the extension, and looks at the built entities or at the exception text. The later
 * tests cover what a loader remembers: templates stay in memory after the first read, can be taken
 * over from another loader with Adopt, and are dropped by Forget.
 */
using Knotwick.Engine;

namespace Knotwick.Engine.Tests.Assets;

/// <summary>What a level author meets: wrong kinds of value named by their field, entities named by their id, own folders.</summary>
public sealed class LoaderAuthoringTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("knotwick-authoring-").FullName;
    public void Dispose() { try { Directory.Delete(_root, true); } catch { } }

    /// <summary>
    /// Creates the parent folders first, because File.WriteAllText does not, and returns the full
    /// path so that a test can edit the same file later.
    /// </summary>
    private string Write(string relative, string json)
    {
        var f = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllText(f, json);
        return f;
    }

    [Theory]
    [InlineData("""{ "root": { "name": "r", "children": [ { "name": "c", "active": 0 } ] } }""", "r/c: active: expected true or false, not 0")]
    [InlineData("""{ "root": { "name": "r", "tag": 5 } }""", "r: tag: expected a string, not 5")]
    [InlineData("""{ "root": { "name": "r", "position": [0, "up"] } }""", "r: position: expected a number, not \"up\"")]
    [InlineData("""{ "root": { "name": "r", "children": [ { "id": "e", "name": "Ember", "colour": 1 } ] } }""", "r/Ember#e: unknown entity field 'colour'")]
    [InlineData("""{ "root": { "name": "r", "components": [ { "type": "Widget", "label": 3 } ] } }""", "r: Widget.label: expected a string, not 3")]
    [InlineData("""{ "root": { "name": "r", "components": [ { "type": "Widget", "enabled": "yes" } ] } }""", "r: Widget.enabled: enabled: expected true or false")]
    public void AValueOfTheWrongKindNamesItsFieldAndTheEntityItsId(string json, string expected)
    {
        Write("Level/bad.json", json);
        var loader = new ContentLoader(_root);
        var ex = Assert.Throws<TemplateException>(() => loader.Instantiate("Level/bad", new Scene().Root));
        // The expected text begins with the entity's path: names joined by slashes, with #id added
        // where the entity has one, so a child Ember with id e under r reads r/Ember#e.
        Assert.Contains("Level/bad: " + expected, ex.Message);
    }

    [Fact]
    public void AMappedFolderIsReadInsteadOfTheContentFoldersOwn()
    {
        Write("content/Prefabs/Lamp.json", """{ "root": { "name": "ShippedLamp" } }""");
        Write("content/Prefabs/Post.json", """{ "root": { "name": "ShippedPost" } }""");
        Write("mine/Prefabs/Lamp.json", """{ "root": { "name": "MyLamp" } }""");
        Write("mine/levels/a.json", """{ "root": { "name": "a", "children": [ { "template": "Prefabs/Lamp" } ] } }""");
        var loader = new ContentLoader(Path.Combine(_root, "content"));
        // The mapped name and the folder's real name may differ: Level/a is now read from
        // mine/levels/a.json, and the Prefabs/Lamp it nests goes through the second mapping to
        // MyLamp.
        loader.MapFolder("Level", Path.Combine(_root, "mine", "levels"));
        loader.MapFolder("Prefabs", Path.Combine(_root, "mine", "Prefabs"));
        var lv = loader.Instantiate("Level/a", new Scene().Root);
        Assert.NotNull(lv.Find("MyLamp"));
        // a mapped folder replaces the shipped one whole: what it lacks is missing, not taken from the shipped one
        Assert.False(loader.Exists("Prefabs/Post"));
    }

    [Fact]
    public void AdoptTakesOnlyTheFilesItHasNotReadThatAreTheSameFileHere()
    {
        Write("content/Level/a.json", """{ "root": { "name": "a", "children": [ { "template": "Prefabs/Lamp" } ] } }""");
        Write("content/Prefabs/Lamp.json", """{ "root": { "name": "ShippedLamp" } }""");
        Write("mine/Prefabs/Lamp.json", """{ "root": { "name": "MyLamp" } }""");
        var content = Path.Combine(_root, "content");
        var worker = new ContentLoader(content);
        var readAhead = worker.Load("Level/a");
        // Building the level makes the worker read the nested Prefabs/Lamp too, so Adopt is later
        // offered both a file the two loaders share and one they do not.
        worker.Instantiate(readAhead, new Scene().Root);

        var game = new ContentLoader(content);
        // Mapped before Adopt, since the comparison of files depends on where this loader would
        // look for Prefabs/Lamp.
        game.MapFolder("Prefabs", Path.Combine(_root, "mine", "Prefabs"));
        game.Adopt(worker);
        // the level is the same file here: taken over, and builds through this loader from now on
        Assert.Same(readAhead, game.Load("Level/a"));
        // The template's loader resolves its nested templates. If it still pointed at the worker,
        // building the level would bring in ShippedLamp.
        Assert.Same(game, readAhead.Loader);
        // the prefab is another file here: this loader reads its own
        Assert.NotNull(game.Instantiate("Level/a", new Scene().Root).Find("MyLamp"));

        // what a loader has read already stays its own
        var other = new ContentLoader(content);
        // Loaded before Adopt, so both loaders hold their own object for the same file and the
        // later Assert.Same can tell which one was kept.
        var own = other.Load("Level/a");
        var ahead = new ContentLoader(content);
        ahead.Load("Level/a");
        other.Adopt(ahead);
        Assert.Same(own, other.Load("Level/a"));
    }

    [Fact]
    public void AfterForgetTheNextLoadReadsTheEditedFile()
    {
        var f = Write("Level/x.json", """{ "root": { "name": "before" } }""");
        var loader = new ContentLoader(_root);
        Assert.Equal("before", loader.Instantiate("Level/x", new Scene().Root).Name);
        File.WriteAllText(f, """{ "root": { "name": "after" } }""");
        // The file has already changed on disk, yet the old name comes back, which shows that a
        // second Instantiate uses the remembered template.
        Assert.Equal("before", loader.Instantiate("Level/x", new Scene().Root).Name);
        loader.Forget();
        Assert.Equal("after", loader.Instantiate("Level/x", new Scene().Root).Name);
    }
}
