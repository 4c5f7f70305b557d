/*
 * Covers turning JSON templates into entities and components, and copying live entities with
 * Scene.Instantiate. Widget carries one field of each kind under test, so a single template can
 * exercise numbers, enums, vectors, colours, references and lists. The tests write their files
 * through Loader, build them under a scene and compare the result, or check that a faulty file
 * names its place and leaves nothing behind. In both ways of building, references have to be in
 * place before Awake runs.
 */
using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Engine.Tests.Assets;

/// <summary>
/// The names and their order are part of a tested message: an unknown value is answered with 'is
/// not one of Calm, Angry'.
/// </summary>
public enum Mood { Calm, Angry }

/// <summary>
/// Templates refer to this type and its fields by their C# names, so renaming one breaks the JSON
/// in the tests.
/// </summary>
public sealed class Widget : Component
{
    public int count;
    public float speed;
    public string? label;
    public Mood mood;
    public Vector2 offset;
    public Color tint = Color.White;
    public Entity? target;
    public Widget? buddy;
    public List<Entity?> list = new();
    /// <summary>
    /// Written only by Awake, and so keeps the answer to whether buddy was already set at that
    /// moment, whatever is assigned later.
    /// </summary>
    public bool awakeSawBuddy;
    /// <summary>
    /// Private, so the loader reaches it through the Serialized attribute; the template key is the
    /// field name with its underscore.
    /// </summary>
    [Serialized] private int _secret = 0; // set by templates only
    public int Secret => _secret;

    protected override void Awake() => awakeSawBuddy = buddy is not null;
}

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// A fresh Guid gives each test instance a folder of its own, so tests running side by side
    /// cannot read or delete each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "knotwick-content-" + Guid.NewGuid().ToString("N"));

    public TemplateTests() => Directory.CreateDirectory(Path.Combine(_root, "Prefabs"));
    public void Dispose() { try { Directory.Delete(_root, true); } catch { } }

    /// <summary>
    /// Takes template paths without the extension and appends .json, so the same string can be
    /// handed to Instantiate. With no files it gives a loader over a folder holding just an empty
    /// Prefabs.
    /// </summary>
    private ContentLoader Loader(params (string path, string json)[] files)
    {
        foreach (var (p, j) in files)
        {
            var f = Path.Combine(_root, p + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(f)!);
            File.WriteAllText(f, j);
        }
        return new ContentLoader(_root);
    }

    /// <summary>
    /// The base for the nesting test: its tag, label and Bulb child are not mentioned where it is
    /// used, so they show what survives an override.
    /// </summary>
    private const string Lamp = """
        { "root": { "name": "Lamp", "tag": "Lamp", "position": [0, 1],
          "components": [ { "type": "Widget", "count": 1, "label": "lamp" } ],
          "children": [ { "id": "bulb", "name": "Bulb" } ] } }
        """;

    [Fact]
    public void BuildsEntitiesFieldsReferencesAndNestedTemplates()
    {
        // The root's Widget points at #a and #b, which are declared further down, so ids have to
        // be resolved after the whole tree exists.
        var loader = Loader(("Prefabs/Lamp", Lamp), ("Level/t", """
            { "root": { "name": "lv", "components": [ { "type": "Widget", "count": 3, "speed": 1.5, "mood": "Angry",
                  "offset": [1, 2], "tint": "#ff8000", "target": "#b", "buddy": "#b:Widget", "list": ["#a", null, "#b"],
                  "_secret": 9 } ],
                "children": [
                  { "id": "a", "name": "A", "position": [1, 2, 3], "rotation": 90, "scale": 2, "layer": "DontDraw", "active": false },
                  { "id": "b", "name": "B", "components": [ { "type": "Widget" } ] },
                  { "template": "Prefabs/Lamp", "name": "Lamp2", "position": [5, 5],
                    "components": [ { "type": "Widget", "count": 4, "target": "#a" } ] } ] } }
            """));
        var s = new Scene();
        var parent = s.CreateEntity("parent");
        var lv = loader.Instantiate("Level/t", parent);
        var w = lv.GetComponent<Widget>()!;
        var a = lv.Find("A")!;
        var b = lv.Find("B")!;
        Assert.Equal((3, 1.5f, Mood.Angry, new Vector2(1, 2)), (w.count, w.speed, w.mood, w.offset));
        // ff8000 is 255, 128, 0 in bytes, which become 1, 128/255 and 0 as fractions.
        Assert.Equal(new Color(1, 128 / 255f, 0), w.tint);
        Assert.Same(b, w.target);
        Assert.Same(b.GetComponent<Widget>(), w.buddy);
        Assert.Equal(new Entity?[] { a, null, b }, w.list);
        Assert.Equal(9, w.Secret);
        Assert.True(w.awakeSawBuddy); // references are set before anything wakes
        // Two JSON shorthands show here: the single scale 2 becomes (2, 2, 2), and rotation is one
        // angle in degrees.
        Assert.Equal((new Vector3(1, 2, 3), 90f, new Vector3(2), "DontDraw", false),
            (a.LocalPosition, a.LocalRotation, a.LocalScale, a.Layer, a.ActiveSelf));

        var lamp = lv.Find("Lamp2")!;
        var lw = lamp.GetComponent<Widget>()!;
        // Overrides apply field by field: count 4 replaces 1 and position [5, 5] replaces [0, 1]
        // with z as 0, while the tag and label still come from the Lamp template.
        Assert.Equal(("Lamp", 4, "lamp", new Vector3(5, 5, 0)), (lamp.Tag, lw.count, lw.label, lamp.LocalPosition));
        // The id belongs to the outer level, so an override on a nested template can point at
        // entities outside that template.
        Assert.Same(a, lw.target);
        Assert.NotNull(lamp.Find("Bulb"));
        // The override's Widget entry changes the one from the template; adding a second would
        // make this fail.
        Assert.Single(lamp.GetComponents<Widget>());
    }

    [Theory]
    [InlineData("""{ "root": { "name": "r", "components": [ { "type": "Nope" } ] } }""", "r: type: unknown component type 'Nope'")]
    [InlineData("""{ "root": { "name": "r", "children": [ { "name": "c", "components": [ { "type": "Widget", "cuont": 1 } ] } ] } }""", "r/c: cuont: Widget has no field 'cuont'")]
    [InlineData("""{ "root": { "name": "r", "components": [ { "type": "Widget", "count": "many" } ] } }""", "r: Widget.count:")]
    [InlineData("""{ "root": { "name": "r", "components": [ { "type": "Widget", "count": 1.5 } ] } }""", "r: Widget.count: 1.5 is not a whole number")]
    [InlineData("""{ "root": { "name": "r", "components": [ { "type": "Widget", "target": "#ghost" } ] } }""", "r: Widget.target: no entity with id 'ghost'")]
    [InlineData("""{ "root": { "name": "r", "components": [ { "type": "Widget", "mood": "Sleepy" } ] } }""", "r: Widget.mood: 'Sleepy' is not one of Calm, Angry")]
    [InlineData("""{ "root": { "name": "r", "colour": 1 } }""", "r: unknown entity field 'colour'")]
    [InlineData("""{ "root": { "name": "r", "children": [ { "template": "Prefabs/Missing" } ] } }""", "r/Entity: template:")]
    [InlineData("""{ "root": { "name": "r" """, "Level/bad: : not valid JSON")]
    public void ErrorsNameTheFileTheEntityAndTheField(string json, string expected)
    {
        var loader = Loader(("Level/bad", json));
        var s = new Scene();
        var ex = Assert.Throws<TemplateException>(() => loader.Instantiate("Level/bad", s.Root));
        Assert.StartsWith("Level/bad: ", ex.Message);
        // Most rows give only the part after the file name and get 'Level/bad: ' put in front. The
        // invalid JSON row spells it out, as no entity is known there and its place stays empty.
        Assert.Contains(expected.StartsWith("Level/") ? expected : "Level/bad: " + expected, ex.Message);
        // Destroyed entities stay in the tree until a frame ends, so one step is run before
        // looking for leftovers.
        s.Step(1 / 60f);
        Assert.Empty(s.Root.Children); // nothing half-built is left behind
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    public void PathsOutsideTheContentFolderAreRefused(string path)
    {
        var loader = Loader();
        // One path climbs out with '..' and the other is absolute. Load throws for both, while
        // Exists answers false without throwing.
        Assert.Throws<TemplateException>(() => loader.Load(path));
        Assert.False(loader.Exists(path));
    }

    [Fact]
    public void CloneRemapsReferencesInsideTheCopyAndKeepsOutsideOnes()
    {
        var s = new Scene();
        var outside = s.CreateEntity("outside");
        var root = s.CreateEntity("root");
        var child = s.CreateEntity("child", root);
        Widget w = null!, cw = null!;
        // Awake runs when the batch closes, before buddy is assigned below, so the source's
        // awakeSawBuddy stays false.
        s.Batch(() =>
        {
            w = root.AddComponent<Widget>();
            cw = child.AddComponent<Widget>();
        });
        // The list mixes an entity inside the copied tree, one outside it and a null, the three
        // cases a copy has to tell apart.
        w.target = child; w.buddy = cw; w.list = new() { child, outside, null }; w.count = 5;
        child.LocalPosition = new Vector3(1, 2, 0);

        var copy = s.Instantiate(root, s.Root);
        var cc = copy.Find("child")!;
        var copyW = copy.GetComponent<Widget>()!;
        Assert.NotSame(child, cc);
        Assert.Same(cc, copyW.target);
        Assert.Same(cc.GetComponent<Widget>(), copyW.buddy);
        Assert.Equal(new Entity?[] { cc, outside, null }, copyW.list);
        // With a shared list, changing the copy's entries would change the source's as well.
        Assert.NotSame(w.list, copyW.list);
        Assert.Equal(5, copyW.count);
        Assert.Equal(new Vector3(1, 2, 0), cc.LocalPosition);
        // The source holds false here, so true cannot have been copied over: the copy's own Awake
        // ran after its buddy was set.
        Assert.True(copyW.awakeSawBuddy);
    }
}
