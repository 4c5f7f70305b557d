using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Knotwick.Game;

/// <summary>
/// Writes a level check (<c>solution</c>, <c>expect</c>, <c>within</c>) into level-file text, changing nothing else:
/// the entries there are replaced where they stand, the missing ones are added before the closing brace, and every
/// other byte (the root, its layout, comments) stays as it was.
/// </summary>
public static class LevelCheckText
{
    /// <summary>The check alone, as a file of its own ready to paste into a level.</summary>
    public static string Fragment(LevelSolution check) =>
        "{\n  \"solution\": " + SolutionRecorder.SolutionJson(check) + ",\n  \"expect\": \"" + check.Expect +
        "\",\n  \"within\": " + Within(check) + "\n}\n";

    private static string Within(LevelSolution check) => check.Within.ToString("0.0##", CultureInfo.InvariantCulture);

    /// <summary>The level text with its check replaced by <paramref name="check"/>; throws a <see cref="FormatException"/> for text that is not a JSON object.</summary>
    public static string WithCheck(string levelText, LevelSolution check)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["solution"] = SolutionRecorder.SolutionJson(check),
            ["expect"] = "\"" + check.Expect + "\"",
            ["within"] = Within(check),
        };
        var bytes = Encoding.UTF8.GetBytes(levelText);
        var spans = new Dictionary<string, (int start, int end)>(StringComparer.Ordinal);
        int closing = -1;
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new FormatException("the level file is not a JSON object");
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject && reader.CurrentDepth == 0) { closing = (int)reader.TokenStartIndex; break; }
                if (reader.TokenType != JsonTokenType.PropertyName) continue;
                string name = reader.GetString()!;
                reader.Read();
                int start = (int)reader.TokenStartIndex;
                reader.Skip();
                if (values.ContainsKey(name)) spans[name] = (start, (int)reader.BytesConsumed);
            }
        }
        catch (JsonException ex) { throw new FormatException("the level file is not valid JSON: " + ex.Message, ex); }
        if (closing < 0) throw new FormatException("the level file's top-level object is not closed");

        var text = new StringBuilder();
        int at = 0;
        foreach (var (name, (start, end)) in spans.OrderBy(kv => kv.Value.start))
        {
            text.Append(Encoding.UTF8.GetString(bytes, at, start - at)).Append(values[name]);
            at = end;
        }
        // the missing entries go after the last value, before the whitespace that leads to the closing brace
        int lastValue = closing;
        while (lastValue > at && char.IsWhiteSpace((char)bytes[lastValue - 1])) lastValue--;
        text.Append(Encoding.UTF8.GetString(bytes, at, lastValue - at));
        foreach (var name in new[] { "solution", "expect", "within" })
            if (!spans.ContainsKey(name)) text.Append(",\n  \"").Append(name).Append("\": ").Append(values[name]);
        text.Append(Encoding.UTF8.GetString(bytes, lastValue, bytes.Length - lastValue));
        return text.ToString();
    }
}
