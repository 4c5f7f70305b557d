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

    public override string ToString() => $"EntityTemplate({Path})";
}
