using System.Text.Json;
using System.Text.Json.Nodes;

namespace Knotwick.Engine;

/// <summary>A parsed entity-template file: its root entity and any other top-level entries (a level's check data).</summary>
public sealed class EntityTemplate
{
    internal EntityTemplate(string path, JsonObject document, string source, string text)
    {
        Path = path;
        Document = document;
        Fingerprint = source + ":" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>The path it was loaded by, without extension ("Level/lv7").</summary>
    public string Path { get; }

    /// <summary>
    /// Where it was read from (the file, with its folder) and a digest of its text: the same for the same file read
    /// again, another for an edited one or for the same text in another content folder.
    /// </summary>
    public string Fingerprint { get; }
    public JsonObject Document { get; }
    internal JsonObject Root => (JsonObject)Document["root"]!;

    /// <summary>The loader that read it; nested templates and named assets resolve through it.</summary>
    public ContentLoader? Loader { get; internal set; }

    /// <summary>Builds a copy under a parent through the loader that read it (for template fields of components).</summary>
    public Entity Instantiate(Entity parent) =>
        (Loader ?? throw new InvalidOperationException($"{this} was not read by a loader")).Instantiate(this, parent);

    /// <summary>
    /// Whether the root of a copy would carry a component of <paramref name="type"/> (or of a type derived from it):
    /// its own list, or the list of the template it is built from. Read from the file, nothing is built.
    /// </summary>
    public bool RootHas(Type type) => Has(Root, type, Loader, depth: 0);

    private static bool Has(JsonObject node, Type type, ContentLoader? loader, int depth)
    {
        if (node["components"] is JsonArray list)
            foreach (var c in list)
                if (c is JsonObject co && co["type"] is JsonValue tv && tv.TryGetValue<string>(out var name)
                    && ComponentTypes.Find(name) is { } t && type.IsAssignableFrom(t))
                    return true;
        if (depth < 16 && loader is not null && node["template"] is JsonValue inner && inner.TryGetValue<string>(out var path))
        {
            try { return Has(loader.Load(path).Root, type, loader, depth + 1); }
            catch (TemplateException) { return false; }
        }
        return false;
    }

    public override string ToString() => $"EntityTemplate({Path})";
}
