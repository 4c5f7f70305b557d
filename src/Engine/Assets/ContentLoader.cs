/*
 * Turns JSON content files into trees of live entities. Instantiate fetches a parsed template
 * through Load, BuildFile makes its entities and components, and the component fields are filled
 * in afterwards through ApplyFields and Convert, so that a reference may point at an entity
 * further down the file. Components that check their own input do so last, once nested templates
 * and the overrides on them have been applied. The parsed files and the folder mappings are shared
 * state, guarded by one lock. Asset resolvers must be in the list before a template that names
 * such an asset is built.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Knotwick.Engine;

/// <summary>
/// Loads assets by path without extension from the content folder, and instantiates entity templates:
/// component fields set by their code names, "#id" / "#id:Type" references inside the file, null for empty
/// entries, nested templates ("template") with overrides.
/// </summary>
public sealed class ContentLoader
{
    /// <summary>
    /// Parsed templates by content path, exactly as the caller spelled it. Read and changed only
    /// under _gate.
    /// </summary>
    private readonly Dictionary<string, EntityTemplate> _cache = new();
    /// <summary>
    /// Guards _cache and _folders. Load holds it while reading and parsing, so two threads asking
    /// for one path share a single template. It is taken again inside Load by FileFor, which works
    /// because a C# lock can be re-entered by the thread that holds it.
    /// </summary>
    private readonly object _gate = new();

    public ContentLoader(string? root = null) => RootDir = root ?? DefaultRoot();

    public string RootDir { get; }

    /// <summary>
    /// The most entities one build of a template makes; a file that asks for more is refused before it is all built
    /// (no level or screen comes near it, and one that did would not be drawn at a playable rate).
    /// </summary>
    public int MaxEntities { get; set; } = 10_000;

    /// <summary>Resolves named assets of other kinds (sounds, say) for component fields: (type, name) → value or null.</summary>
    public List<Func<Type, string, object?>> AssetResolvers { get; } = new();

    /// <summary>The content folder next to the executable, else the one found walking up from it (a checkout).</summary>
    public static string DefaultRoot()
    {
        var dir = AppContext.BaseDirectory;
        var beside = System.IO.Path.Combine(dir, "content");
        if (Directory.Exists(beside)) return beside;
        // The walk starts at the executable's own folder and goes up to the drive's root. A
        // content folder counts only with the solution file beside it, so an unrelated folder of
        // that name further up is passed over.
        for (var d = new DirectoryInfo(dir); d is not null; d = d.Parent)
        {
            var c = System.IO.Path.Combine(d.FullName, "content");
            if (Directory.Exists(c) && File.Exists(System.IO.Path.Combine(d.FullName, "Knotwick.sln"))) return c;
        }
        // Nothing was found, so the expected place is returned although it does not exist; the
        // first Load then fails with that full path in its message.
        return beside;
    }

    /// <summary>
    /// Replacement directories by the first segment of a content path, compared case-sensitively.
    /// </summary>
    private readonly Dictionary<string, string> _folders = new(StringComparer.Ordinal);

    /// <summary>
    /// Content paths under <paramref name="folder"/> ("Level", "Prefabs") come from <paramref name="directory"/>
    /// instead of the content folder (a level author's own folders, checked with the shipped screens).
    /// </summary>
    public void MapFolder(string folder, string directory)
    {
        lock (_gate)
        {
            // FileFor looks up only the text before a path's first slash, so the key has to be a
            // single folder name: "Level" or "/Level/", not "Level/Extra".
            _folders[folder.Trim('/')] = System.IO.Path.GetFullPath(directory);
            // The same content path may now mean another file, so templates read before the change
            // must not be served again.
            _cache.Clear();
        }
    }

    /// <summary>Forgets every file read so far: the next load reads it from disk again (an edited level).</summary>
    public void Forget()
    {
        // Only the cache lets go; a template a caller already holds stays usable and keeps its old
        // contents.
        lock (_gate) _cache.Clear();
    }

    /// <summary>The file behind a content path; refuses paths that would leave the content folder.</summary>
    public string FileFor(string path, string extension = ".json")
    {
        // Two dots in a row are refused anywhere in the path, even inside a name such as "a..b".
        if (string.IsNullOrWhiteSpace(path) || path.Contains("..") || System.IO.Path.IsPathRooted(path))
            throw new TemplateException(path, "", null, "not a content path");
        int slash = path.IndexOf('/');
        string root = RootDir, rest = path;
        lock (_gate)
        {
            // With "Level" mapped to /work/levels, "Level/12" becomes /work/levels/12.json;
            // unmapped, it stays RootDir/Level/12.json. A path without a folder part comes from
            // RootDir.
            if (slash > 0 && _folders.TryGetValue(path[..slash], out var mapped)) { root = mapped; rest = path[(slash + 1)..]; }
        }
        return System.IO.Path.Combine(root, rest.Replace('/', System.IO.Path.DirectorySeparatorChar) + extension);
    }

    /// <summary>
    /// A path FileFor refuses counts as not existing, so callers can ask about any text without
    /// catching.
    /// </summary>
    public bool Exists(string path)
    {
        try { return File.Exists(FileFor(path)); } catch (TemplateException) { return false; }
    }

    /// <summary>
    /// Gives the cached template or reads, checks and caches the file. Callers asking for the same
    /// path get the same object, so a change made to it would show in later builds.
    /// </summary>
    public EntityTemplate Load(string path)
    {
        lock (_gate)
        {
            if (_cache.TryGetValue(path, out var t)) return t;
            var file = FileFor(path);
            if (!File.Exists(file)) throw new TemplateException(path, "", null, $"no such file ({file})");
            JsonObject doc;
            string text;
            try
            {
                text = File.ReadAllText(file);
                // Content files are written by hand, so comments and trailing commas are accepted
                // here.
                doc = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions
                    { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                    ?? throw new TemplateException(path, "", null, "the top level is not an object");
            }
            catch (JsonException ex) { throw new TemplateException(path, "", null, "not valid JSON: " + ex.Message, ex); }
            if (doc["root"] is not JsonObject) throw new TemplateException(path, "", "root", "missing or not an object");
            t = new EntityTemplate(path, doc, file, text) { Loader = this };
            // Stored only after the checks above have passed, so a broken file is read afresh on
            // the next request and can be corrected while the program runs.
            _cache[path] = t;
            return t;
        }
    }

    /// <summary>The paths of the files read and kept so far.</summary>
    public IReadOnlyList<string> CachedPaths
    {
        // A copy made under the lock, so the caller can walk it while other threads load files.
        get { lock (_gate) return _cache.Keys.ToList(); }
    }

    /// <summary>
    /// Lets go of the files read under <paramref name="folder"/> ("Level"), all but <paramref name="keep"/>: what no
    /// live instance needs any more. A file let go is read again when next asked for.
    /// </summary>
    public int Release(string folder, string? keep = null)
    {
        // The closing slash keeps "Level" from also matching "Levels/3".
        string prefix = folder.Trim('/') + "/";
        lock (_gate)
        {
            // The keep argument is compared with the whole content path, so it must be given as
            // "Level/12", not "12". The matches are collected into a list before the cache they
            // come from is changed.
            var gone = _cache.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal) && k != keep).ToList();
            foreach (var k in gone) _cache.Remove(k);
            return gone.Count;
        }
    }

    /// <summary>
    /// Takes over the files <paramref name="other"/> has read that this loader has not, where both read the same file
    /// (a worker's loader that read and built them ahead: see the game's level warm-up). The other loader must be
    /// done with them: from now on they are this loader's, and read only where it is used.
    /// </summary>
    public void Adopt(ContentLoader other)
    {
        if (ReferenceEquals(other, this)) return;
        List<EntityTemplate> theirs;
        // The other loader's values are copied under its lock, which is released before this
        // loader's is taken. The two locks are never held together, so two loaders adopting from
        // each other cannot deadlock.
        lock (other._gate) theirs = new List<EntityTemplate>(other._cache.Values);
        foreach (var t in theirs)
        {
            string mine, their;
            try { mine = FileFor(t.Path); their = other.FileFor(t.Path); }
            catch (TemplateException) { continue; }
            // The same content path can lead to different files when the loaders have different
            // roots or mapped folders; such a template is left where it is.
            if (mine != their) continue;
            lock (_gate)
            {
                // A template this loader already has wins, since entities may have been built from
                // it.
                if (_cache.ContainsKey(t.Path)) continue;
                t.Loader = this;
                _cache[t.Path] = t;
            }
        }
    }

    /// <summary>Parses a template from text (tests, tools).</summary>
    public EntityTemplate Parse(string path, string json)
    {
        // Unlike Load, this takes strict JSON: a comment or a trailing comma raises a
        // JsonException.
        var doc = JsonNode.Parse(json) as JsonObject ?? throw new TemplateException(path, "", null, "the top level is not an object");
        if (doc["root"] is not JsonObject) throw new TemplateException(path, "", "root", "missing or not an object");
        var t = new EntityTemplate(path, doc, System.IO.Path.Combine(RootDir, path), json) { Loader = this };
        // Replaces what was cached under the path, so a later Load, or another template that nests
        // this path, gets the parsed text without touching the disk.
        lock (_gate) _cache[path] = t;
        return t;
    }

    public Entity Instantiate(string path, Entity parent) => Instantiate(Load(path), parent);

    /// <summary>Builds the template under a parent, keeping its local placement. All its components are created before any is enabled.</summary>
    public Entity Instantiate(EntityTemplate template, Entity parent)
    {
        var scene = parent.Scene;
        Entity? result = null;
        // Collects the entities made for this build, nested templates included. It serves both the
        // clean-up after a failure and the MaxEntities count.
        var created = new List<Entity>();
        scene.Lifecycle.BeginBatch();
        try
        {
            // Keyed by object identity, one entry per component. When an outer file sets fields on
            // a nested template's component, its entry replaces the nested file's, so the check
            // runs once and blames the file that had the last word.
            var checks = new Dictionary<Component, PendingFields>(ReferenceEqualityComparer.Instance);
            result = BuildFile(template, parent, null, created, depth: 0, checks);
            // every field of the tree is set (a nested template's own, then what the file gives over them): each
            // component that checks what it was given does so now, named by the file that set it last
            foreach (var (component, p) in checks)
            {
                try { ((IAuthoredCheck)component).CheckAuthored(); }
                catch (AuthoredFieldException ex) { throw new TemplateException(p.Scope.File, p.EntityPath, $"{component.GetType().Name}.{ex.Field}", ex.Message, ex); }
            }
        }
        catch
        {
            // leave nothing half-built behind
            foreach (var e in created) scene.Destroy(e);
            throw;
        }
        finally
        {
            // Runs on failure too, after the clean-up above, so the scene is not left inside an
            // open batch.
            scene.Lifecycle.EndBatch();
        }
        return result;
    }

    // ---- building ----

    private sealed class Scope
    {
        /// <summary>
        /// The ids of one file only. A nested template gets its own Scope, so two files may use the
        /// same id, and an outer file can reach the nested root only through an id on its own
        /// template node.
        /// </summary>
        public readonly Dictionary<string, Entity> Ids = new();
        public readonly string File;
        public Scope(string file) => File = file;
    }

    /// <summary>
    /// A component whose fields are still to be set, with what is needed to do it later: its JSON,
    /// the ids it may refer to, and the file and entity path for error messages.
    /// </summary>
    private sealed record PendingFields(Component Target, JsonObject Node, Scope Scope, string EntityPath);

    /// <summary>
    /// Works in two passes: first the whole tree of entities and components, then the fields in
    /// file order. A nested file goes through both passes while the outer one is still in its
    /// first, so the outer file's fields are set later and win.
    /// </summary>
    private Entity BuildFile(EntityTemplate t, Entity parent, JsonObject? overrides, List<Entity> created, int depth,
        Dictionary<Component, PendingFields> checks)
    {
        // The outermost file is at depth 0, so a chain of 17 files is accepted and the 18th
        // refused. A template that nests itself ends here instead of exhausting the stack.
        if (depth > 16) throw new TemplateException(t.Path, "", "template", "templates nest too deeply (a cycle?)");
        var scope = new Scope(t.Path);
        var pending = new List<PendingFields>();
        var root = BuildEntity(t.Root, parent, scope, pending, created, parentPath: "", depth, checks);
        foreach (var p in pending)
        {
            ApplyFields(p);
            // Recorded after the fields are set and checked only by Instantiate, because an outer
            // file may still change this component.
            if (p.Target is IAuthoredCheck) checks[p.Target] = p;
        }
        return root;
    }

    /// <summary>
    /// Builds one node and, by recursion, its children. Ids go into the scope and components into
    /// the pending list; no component field is set here.
    /// </summary>
    private Entity BuildEntity(JsonObject node, Entity parent, Scope scope, List<PendingFields> pending,
        List<Entity> created, string parentPath, int depth, Dictionary<Component, PendingFields> checks)
    {
        Entity e;
        string name = "Entity", idText = "";
        try
        {
            name = node["name"] is JsonNode nn ? Text(nn, "name") : name;
            idText = node["id"] is JsonNode idNode ? "#" + Text(idNode, "id") : "";
        }
        catch (FormatException ex) { throw new TemplateException(scope.File, parentPath, null, ex.Message, ex); }
        // an entity is named in messages by its path of names, with its id when it has one
        string path = (parentPath.Length == 0 ? name : parentPath + "/" + name) + idText;
        // Counts entities across the nested files of the build, so with the default limit the
        // 10,001st is refused before it is created.
        if (created.Count >= MaxEntities)
            throw new TemplateException(scope.File, path, null, $"more than {MaxEntities:N0} entities: beyond what a level or a screen can be");
        // The nested file's root takes the place of this entity. The name, properties, components
        // and children given beside "template" are then applied on top of it by the code below.
        if (node["template"] is JsonNode tn)
        {
            string tpath;
            try { tpath = Text(tn, "template"); }
            catch (FormatException ex) { throw new TemplateException(scope.File, path, "template", ex.Message, ex); }
            EntityTemplate inner;
            // Rethrown under the outer file and entity, so the message shows where the bad
            // template was asked for as well as what is wrong with it.
            try { inner = Load(tpath); }
            catch (TemplateException ex) { throw new TemplateException(scope.File, path, "template", ex.Message, ex); }
            e = BuildFile(inner, parent, node, created, depth + 1, checks);
            // Without a name of its own the node goes by the nested root's: under "Menu", a root
            // called "Button" with id "ok" is reported as "Menu/Button#ok".
            if (node["name"] is null) path = (parentPath.Length == 0 ? e.Name : parentPath + "/" + e.Name) + idText;
        }
        else
        {
            e = parent.Scene.CreateEntity(name, parent);
            created.Add(e);
        }
        if (node["name"] is not null) e.Name = name;

        try
        {
            ApplyEntityProperties(e, node);
        }
        catch (Exception ex) when (ex is not TemplateException)
        {
            throw new TemplateException(scope.File, path, null, ex.Message, ex);
        }

        if (node["id"] is JsonNode idn)
        {
            // Drops the "#" that idText carries for messages; ids are stored bare, as Reference
            // looks them up.
            var id = idText[1..];
            if (!scope.Ids.TryAdd(id, e)) throw new TemplateException(scope.File, path, "id", $"'{id}' is used twice");
        }

        if (node["components"] is JsonNode cn)
        {
            if (cn is not JsonArray arr) throw new TemplateException(scope.File, path, "components", "not a list");
            foreach (var item in arr)
            {
                if (item is not JsonObject co) throw new TemplateException(scope.File, path, "components", "an entry is not an object");
                var typeName = co["type"]?.GetValue<string>() ?? throw new TemplateException(scope.File, path, "type", "a component has no type");
                var type = ComponentTypes.Find(typeName) ?? throw new TemplateException(scope.File, path, "type", $"unknown component type '{LogText.Clean(typeName, 60)}'");
                // On a template node an entry means the component the nested root already has, and
                // its fields override that one; it is added only if missing. On a plain entity
                // each entry makes a new component.
                Component? c = node["template"] is not null ? e.GetComponent(type) : null;
                if (c is null)
                {
                    c = (Component)Activator.CreateInstance(type)!;
                    // Added without waking, since its fields are not set yet; registering it with
                    // the scene's batch leaves the enabling for later.
                    e.AddComponentUnwoken(c);
                    parent.Scene.RegisterBatchComponent(c);
                }
                pending.Add(new PendingFields(c, co, scope, path));
            }
        }

        if (node["children"] is JsonNode chn)
        {
            if (chn is not JsonArray children) throw new TemplateException(scope.File, path, "children", "not a list");
            foreach (var ch in children)
            {
                if (ch is not JsonObject cho) throw new TemplateException(scope.File, path, "children", "an entry is not an object");
                // Children share this file's scope and pending list. The depth stays the same
                // because it counts nested files, not levels of the tree.
                BuildEntity(cho, e, scope, pending, created, path, depth, checks);
            }
        }
        return e;
    }

    /// <summary>
    /// The keys an entity node may have, case-sensitive. A new entity property must be added here
    /// as well as read, or files using it are refused.
    /// </summary>
    private static readonly HashSet<string> EntityKeys = new()
        { "name", "id", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "survives" };

    /// <summary>
    /// Touches only what the node mentions, so a nested root keeps its other values. A JSON null
    /// reads as absent here, whereas for a component field it is a value.
    /// </summary>
    private static void ApplyEntityProperties(Entity e, JsonObject node)
    {
        foreach (var (key, _) in node)
            if (!EntityKeys.Contains(key)) throw new FormatException($"unknown entity field '{LogText.Clean(key, 60)}'");
        if (node["tag"] is JsonNode tag) e.Tag = Text(tag, "tag");
        if (node["layer"] is JsonNode layer) e.Layer = Text(layer, "layer");
        if (node["survives"] is JsonNode sv) e.SurvivesScreenChanges = Flag(sv, "survives");
        if (node["position"] is JsonNode pos) e.LocalPosition = ReadVector3(pos, 0f, "position");
        if (node["rotation"] is JsonNode rot) e.LocalRotation = Number(rot, "rotation");
        // A single number scales all three axes: 2 gives (2, 2, 2), while [2, 3] gives (2, 3, 1).
        if (node["scale"] is JsonNode sc)
            e.LocalScale = sc is JsonValue ? new Vector3(Number(sc, "scale")) : ReadVector3(sc, 1f, "scale");
        if (node["active"] is JsonNode act) e.SetActiveSelfSilently(Flag(act, "active"));
    }

    private static Vector3 ReadVector3(JsonNode n, float defaultZ, string what)
    {
        if (n is not JsonArray a || a.Count < 2 || a.Count > 3) throw new FormatException($"{what} must be [x, y] or [x, y, z]");
        return new Vector3(Number(a[0], what), Number(a[1], what), a.Count == 3 ? Number(a[2], what) : defaultZ);
    }

    // Values of the wrong kind say which field wanted what, in the file's own words.
    private static bool Flag(JsonNode? n, string field) =>
        n is JsonValue v && v.TryGetValue<bool>(out var b) ? b : throw new FormatException($"{field}: expected true or false, not {Shown(n)}");

    private static string Text(JsonNode? n, string field) =>
        n is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new FormatException($"{field}: expected a string, not {Shown(n)}");

    /// <summary>
    /// Read as a double and then narrowed, so a number too large for a float arrives at Finite as
    /// infinity and is refused.
    /// </summary>
    private static float Number(JsonNode? n, string field) =>
        n is JsonValue v && v.TryGetValue<double>(out var d) ? Finite((float)d, n, field) : throw new FormatException($"{field}: expected a number, not {Shown(n)}");

    /// <summary>
    /// A number as a component can use it: 1e400 reads as infinity, and 1e39 overflows a float (an ember placed
    /// there is never decided, a time that long never ends).
    /// </summary>
    private static float Finite(float f, JsonNode? n, string field) =>
        float.IsFinite(f) ? f : throw new FormatException($"{field}: {Shown(n)} is not a finite number (a float runs to about 3.4e38)");

    private static string Shown(JsonNode? n) => LogText.Clean(n?.ToJsonString() ?? "null", 80);

    private void ApplyFields(PendingFields p)
    {
        var type = p.Target.GetType();
        foreach (var (key, value) in p.Node)
        {
            // BuildEntity has already used the type to choose the component.
            if (key == "type") continue;
            if (key == "enabled")
            {
                // A null here means enabled, the same as true.
                try { p.Target.SetEnabledSilently(value is null || Flag(value, "enabled")); }
                catch (FormatException ex) { throw new TemplateException(p.Scope.File, p.EntityPath, $"{type.Name}.enabled", ex.Message, ex); }
                continue;
            }
            var m = AuthoredMembers.Find(type, key)
                    ?? throw new TemplateException(p.Scope.File, p.EntityPath, key, $"{type.Name} has no field '{LogText.Clean(key, 60)}'");
            object? v;
            try { v = Convert(value, AuthoredMembers.ValueType(m), p.Scope); }
            catch (TemplateException) { throw; }
            catch (Exception ex) { throw new TemplateException(p.Scope.File, p.EntityPath, $"{type.Name}.{key}", ex.Message, ex); }
            try { AuthoredMembers.Set(m, p.Target, v); }
            catch (Exception ex) { throw new TemplateException(p.Scope.File, p.EntityPath, $"{type.Name}.{key}", ex.InnerException?.Message ?? ex.Message, ex); }
        }
    }

    /// <summary>
    /// Reads a JSON value as the field's declared type, calling itself for list elements and record
    /// fields. The known types come first; what is left is tried as a named asset, then as a
    /// serializable record. Failures are thrown as plain exceptions, and ApplyFields adds the file,
    /// entity and field.
    /// </summary>
    private object? Convert(JsonNode? v, Type t, Scope scope)
    {
        var nullable = Nullable.GetUnderlyingType(t);
        if (v is null)
        {
            if (t.IsValueType && nullable is null) throw new FormatException($"null is not a {t.Name}");
            return null;
        }
        // From here an int? is read just like an int; only null, handled above, tells them apart.
        if (nullable is not null) t = nullable;

        if (t == typeof(string)) return v is JsonValue sv && sv.TryGetValue<string>(out var str) ? str : throw new FormatException($"expected a string, not {Shown(v)}");
        if (t == typeof(bool)) return v is JsonValue bv && bv.TryGetValue<bool>(out var flag) ? flag : throw new FormatException($"expected true or false, not {Shown(v)}");
        // The checked cast makes 3000000000 an error for an int field instead of wrapping round to
        // a negative number.
        if (t == typeof(int)) return Num(v, x => checked((int)x), isInt: true);
        if (t == typeof(long)) return Num(v, x => checked((long)x), isInt: true);
        if (t == typeof(float)) return Num(v, x => Finite((float)x, v, "the value"));
        if (t == typeof(double)) return Num(v, x => x);
        if (t.IsEnum)
        {
            if (v is JsonValue jv && jv.TryGetValue<string>(out var s))
            {
                // Enum.TryParse also accepts digits in a string, such as "7", so IsDefined is
                // needed to refuse a value the enum does not declare.
                if (Enum.TryParse(t, s, ignoreCase: false, out var ev) && Enum.IsDefined(t, ev!)) return ev;
                throw new FormatException($"'{s}' is not one of {string.Join(", ", Enum.GetNames(t))}");
            }
            return Enum.ToObject(t, Num(v, x => checked((int)x), isInt: true));
        }
        if (t == typeof(Vector2))
        {
            if (v is not JsonArray a || a.Count != 2) throw new FormatException("a point must be [x, y]");
            return new Vector2(Number(a[0], "x"), Number(a[1], "y"));
        }
        if (t == typeof(Vector3)) return ReadVector3(v, 0f, "the value");
        if (t == typeof(Color))
        {
            if (v is JsonValue cv && cv.TryGetValue<string>(out var hex)) return Color.FromHex(hex);
            if (v is JsonArray ca && ca.Count is 3 or 4)
                return new Color(Number(ca[0], "r"), Number(ca[1], "g"), Number(ca[2], "b"), ca.Count == 4 ? Number(ca[3], "a") : 1f);
            throw new FormatException("a colour must be \"#rrggbb\" or [r, g, b, a]");
        }
        if (t == typeof(Entity) || typeof(Component).IsAssignableFrom(t)) return Reference(v, t, scope);
        // Only the template is loaded, not built; the component receives the shared cached object.
        if (t == typeof(EntityTemplate)) return Load(v.GetValue<string>());
        if (t.IsArray)
        {
            var el = t.GetElementType()!;
            if (v is not JsonArray a) throw new FormatException("expected a list");
            var arr = Array.CreateInstance(el, a.Count);
            for (int i = 0; i < a.Count; i++) arr.SetValue(Convert(a[i], el, scope), i);
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var el = t.GetGenericArguments()[0];
            if (v is not JsonArray a) throw new FormatException("expected a list");
            // A fresh list is filled on each call, so an override replaces a nested template's
            // list rather than adding to it.
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var item in a) list.Add(Convert(item, el, scope));
            return list;
        }
        if (v is JsonValue named && named.TryGetValue<string>(out var assetName))
        {
            // Resolvers are asked in the order they were added, and the first to return something
            // other than null wins.
            foreach (var r in AssetResolvers)
                if (r(t, assetName) is { } found) return found;
            throw new FormatException($"no {t.Name} named '{assetName}'");
        }
        if (v is JsonObject obj && t.IsClass && t.GetCustomAttribute<SerializableAttribute>() is not null)
        {
            // The record starts from its parameterless constructor, so fields the file leaves out
            // keep the values set there. Only public instance fields can be given, by their exact
            // names.
            var rec = Activator.CreateInstance(t)!;
            foreach (var (k, fv) in obj)
            {
                var f = t.GetField(k, BindingFlags.Instance | BindingFlags.Public) ?? throw new FormatException($"{t.Name} has no field '{k}'");
                f.SetValue(rec, Convert(fv, f.FieldType, scope));
            }
            return rec;
        }
        throw new FormatException($"cannot read a {t.Name} from {Shown(v)}");
    }

    /// <summary>
    /// Reads a number as a double and lets the caller's function box it as the exact target type.
    /// </summary>
    private static object Num(JsonNode v, Func<double, object> make, bool isInt = false)
    {
        if (v is not JsonValue jv || !jv.TryGetValue<double>(out var d)) throw new FormatException($"{Shown(v)} is not a number");
        if (!double.IsFinite(d)) throw new FormatException($"{Shown(v)} is not a finite number");
        // Allows for rounding in the text: 3.0000000001 is taken as 3, while 2.5 is refused.
        if (isInt && Math.Abs(d - Math.Round(d)) > 1e-9) throw new FormatException($"{d.ToString(CultureInfo.InvariantCulture)} is not a whole number");
        return make(isInt ? Math.Round(d) : d);
    }

    /// <summary>
    /// Finds the entity or component a "#id" or "#id:Type" string points to. It relies on the
    /// file's tree being complete, which holds because BuildFile applies fields only after
    /// BuildEntity has returned.
    /// </summary>
    private static object Reference(JsonNode v, Type t, Scope scope)
    {
        var s = v.GetValue<string>();
        if (!s.StartsWith('#')) throw new FormatException($"a reference must start with '#': '{s}'");
        var body = s[1..];
        string id = body;
        string? typeName = null;
        int colon = body.IndexOf(':');
        // "#door:Mover" splits into the id "door" and the type "Mover"; without a colon the whole
        // body is the id.
        if (colon >= 0) { id = body[..colon]; typeName = body[(colon + 1)..]; }
        if (!scope.Ids.TryGetValue(id, out var e)) throw new FormatException($"no entity with id '{id}' in this file");
        if (t == typeof(Entity))
        {
            if (typeName is not null) throw new FormatException($"'{s}' names a component where an entity is wanted");
            return e;
        }
        // Without a type in the string, the field's own type is looked for on the entity. A named
        // type narrows that, say where the field is declared as a base class, and must be
        // assignable to the field.
        var want = t;
        if (typeName is not null)
        {
            want = ComponentTypes.Find(typeName) ?? throw new FormatException($"unknown component type '{typeName}'");
            if (!t.IsAssignableFrom(want)) throw new FormatException($"'{typeName}' is not a {t.Name}");
        }
        // A missing component is an error rather than null, so a broken link shows when the
        // template is built and not later in play.
        return e.GetComponent(want) ?? throw new FormatException($"entity '{id}' has no {want.Name}");
    }
}
