using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

/// <summary>Reads content JSON: texts stay texts (a date-like text is not turned into a date) and nesting is bounded.</summary>
internal static class ContentJson
{
    /// <summary>The JSON reader's own default, for asset files and catalogues.</summary>
    public const int DefaultMaxDepth = 64;

    /// <summary>
    /// Scene and prefab files nest two JSON levels per object level ("children", then the child), so 256 JSON levels hold
    /// about 127 object levels; a deeper file is refused.
    /// </summary>
    public const int MaxTreeDepth = 256;

    public static JToken Parse(string text, int maxDepth = DefaultMaxDepth)
    {
        using var reader = new JsonTextReader(new StringReader(text))
        {
            DateParseHandling = DateParseHandling.None,
            MaxDepth = maxDepth,
        };
        JToken token;
        try
        {
            token = JToken.ReadFrom(reader);
        }
        catch (JsonReaderException) when (reader.Depth >= maxDepth)
        {
            throw new JsonReaderException($"the file nests deeper than {maxDepth} levels");
        }
        while (reader.Read())
        {
            if (reader.TokenType != JsonToken.Comment) throw new JsonReaderException($"text follows the JSON content at line {reader.LineNumber}");
        }
        return token;
    }
}
