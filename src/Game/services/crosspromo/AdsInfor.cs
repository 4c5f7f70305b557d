using System.Globalization;
using System.Text.Json;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>One promoted game: its number (which names its cached video), its page, its video and its name.</summary>
public sealed class AdsInfor
{
    public int ID;
    public string? GameUrl;
    public string? videoUrl;
    public string? NameGame;

    public AdsInfor() { }

    public AdsInfor(int id, string? videoUrl, string? gameUrl, string? name)
    {
        ID = id;
        this.videoUrl = videoUrl;
        GameUrl = gameUrl;
        NameGame = name;
    }

    /// <summary>The stored form: a compact JSON object with "ID", "GameUrl", "videoUrl", "NameGame" in that order.</summary>
    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("ID", ID);
            Text(w, "GameUrl", GameUrl);
            Text(w, "videoUrl", videoUrl);
            Text(w, "NameGame", NameGame);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());

        static void Text(Utf8JsonWriter w, string name, string? value)
        {
            if (value is null) w.WriteNull(name);
            else w.WriteString(name, value);
        }
    }

    /// <summary>Reads the stored form; a text that is not such an object throws <see cref="FormatException"/>.</summary>
    public static AdsInfor FromJson(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            var id = root.GetProperty("ID");
            if (!id.TryGetInt32(out int n)) throw new FormatException("\"ID\" is not a whole number");
            return new AdsInfor(n, Str(root, "videoUrl"), Str(root, "GameUrl"), Str(root, "NameGame"));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new FormatException(e.Message, e);
        }

        static string? Str(JsonElement o, string name) =>
            o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
    }

    /// <summary>
    /// The promoted games of the remote list: records split on ";", fields on "-" (ID, video, page, name; later fields
    /// ignored). A record with fewer than four fields or an ID that is not a whole number throws <see cref="FormatException"/>
    /// naming it; the records before it are in <paramref name="parsed"/>.
    /// </summary>
    public static void ParseList(string text, List<AdsInfor> parsed)
    {
        var records = text.Split(';');
        for (int i = 0; i < records.Length; i++)
        {
            var f = records[i].Split('-');
            if (f.Length < 4) throw new FormatException($"record {i} ({LogText.Quote(records[i])}) has {f.Length} of the 4 fields");
            if (!int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
                throw new FormatException($"record {i} ({LogText.Quote(records[i])}) has the ID {LogText.Quote(f[0], 40)}, not a whole number");
            parsed.Add(new AdsInfor(id, f[1], f[2], f[3]));
        }
    }

    public override string ToString() => ToJson();
}
