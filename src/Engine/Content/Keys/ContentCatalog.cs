/*
 * Turns catalogue JSON into installed locations, packs and a remote folder, adding problems to the
 * caller's error list as it goes. Parse is the entry point: it reads the top-level fields, then
 * hands the root entries to ReadEntries and the packs to ReadPack, which uses ReadEntries again
 * for a pack's own entries. A bad entry or pack is reported and skipped while the rest are still
 * read. Pack dependencies are checked last, once the names are known. The path and name tests look
 * at text alone and touch no file.
 */
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

/// <summary>
/// The catalogue: <c>{ "version", "entries": [{ "key", "kind", "path" | "asset", "labels" }], "packs": [{ "name", "version",
/// "path", "dependencies", "entries" }], "remote": { "path" } }</c>. Paths are relative to the content root (or, for pack
/// entries, to the pack's folder) and may not leave it.
/// </summary>
public sealed partial class ContentCatalog
{
    private readonly List<ResourceLocation> m_Locations = new();
    private readonly List<ContentPack> m_Packs = new();

    public string version { get; private set; } = "";

    /// <summary>The folder that serves as the remote side, relative to the content root; null when there is none.</summary>
    public string? remotePath { get; private set; }

    /// <summary>The entries installed with the game.</summary>
    public IReadOnlyList<ResourceLocation> locations => m_Locations;

    public IReadOnlyList<ContentPack> packs => m_Packs;

    /// <summary>
    /// Malformed JSON gives an empty catalogue and one error, not an exception. The file argument
    /// is just a label for the errors; nothing is read from disk here.
    /// </summary>
    public static ContentCatalog Parse(string json, string file, List<ContentError> errors)
    {
        var catalog = new ContentCatalog();
        JObject root;
        try
        {
            // Valid JSON that is not an object, such as an array, is thrown as a JsonException
            // too, so one catch covers both cases.
            root = JToken.Parse(json) as JObject ?? throw new JsonReaderException("the catalogue is a JSON object");
        }
        catch (JsonException e)
        {
            errors.Add(new ContentError(file, "", "", "malformed catalogue: " + e.Message));
            return catalog;
        }
        // The number 3 and the string "3" both give "3"; a missing version or one of another type
        // gives "".
        catalog.version = root["version"]?.Type is JTokenType.String or JTokenType.Integer ? root["version"]!.ToString() : "";
        if (root["remote"] is JObject remote)
        {
            var path = Text(remote["path"]);
            // A remote object with no path reaches this test as "", so it is reported and
            // remotePath stays null.
            if (IsSafeRelativePath(path)) catalog.remotePath = path;
            else errors.Add(new ContentError(file, "remote", "path", $"\"{path}\" is not a path inside the content folder"));
        }
        if (root["entries"] is JArray entries) catalog.ReadEntries(entries, null, file, "entries", errors, catalog.m_Locations);
        else if (root["entries"] is not null) errors.Add(new ContentError(file, "", "entries", "expected an array"));

        var names = new HashSet<string>(StringComparer.Ordinal);
        if (root["packs"] is JArray packs)
        {
            for (int i = 0; i < packs.Count; i++) catalog.ReadPack(packs[i], i, file, names, errors);
        }
        else if (root["packs"] is not null)
        {
            errors.Add(new ContentError(file, "", "packs", "expected an array"));
        }
        // This runs after the loop over the packs, so a pack may depend on one listed after it. An
        // unknown dependency is reported, but the pack that names it stays in the catalogue.
        foreach (var pack in catalog.m_Packs)
        {
            foreach (var dep in pack.dependencies)
            {
                if (!names.Contains(dep)) errors.Add(new ContentError(file, pack.name, "dependencies", $"no pack named \"{dep}\""));
            }
        }
        return catalog;
    }

    /// <summary>
    /// The index stands in for the name in errors until the name has passed its check. Each early
    /// return leaves the pack out of m_Packs.
    /// </summary>
    private void ReadPack(JToken token, int index, string file, HashSet<string> names, List<ContentError> errors)
    {
        if (token is not JObject obj)
        {
            errors.Add(new ContentError(file, $"packs[{index}]", "", "a pack is a JSON object"));
            return;
        }
        var name = Text(obj["name"]);
        if (!IsSafeName(name))
        {
            errors.Add(new ContentError(file, $"packs[{index}]", "name", $"\"{name}\" is not a pack name (letters, digits, '-', '_', '.')"));
            return;
        }
        // The set compares ordinally, so "Base" and "base" are two packs. Of two equal names, the
        // first in the array wins.
        if (!names.Add(name))
        {
            errors.Add(new ContentError(file, name, "name", "duplicate pack name"));
            return;
        }
        // An absent path falls back to the pack name. An explicit JSON null is a token, not an
        // absent one, so it becomes "" and is refused below.
        var path = obj["path"] is null ? name : Text(obj["path"]);
        if (!IsSafeRelativePath(path))
        {
            errors.Add(new ContentError(file, name, "path", $"\"{path}\" is not a path inside the remote folder"));
            return;
        }
        var deps = new List<string>();
        if (obj["dependencies"] is JArray depArray)
        {
            // An item that is not a string becomes "", which no pack can be called, so Parse
            // reports it later as an unknown pack.
            foreach (var d in depArray) deps.Add(Text(d));
        }
        var pack = new ContentPack(name, obj["version"]?.ToString() ?? "", path, deps);
        if (obj["entries"] is JArray entries) ReadEntries(entries, name, file, name + ".entries", errors, pack.locations);
        m_Packs.Add(pack);
    }

    /// <summary>
    /// A null pack marks entries installed with the game. Repeated keys are not refused: two good
    /// entries with the same key both end up in the target list.
    /// </summary>
    private void ReadEntries(JArray entries, string? pack, string file, string field, List<ContentError> errors, List<ResourceLocation> into)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var at = $"{field}[{i}]";
            if (entries[i] is not JObject e)
            {
                errors.Add(new ContentError(file, at, "", "an entry is a JSON object"));
                continue;
            }
            var key = Text(e["key"]);
            if (key.Length == 0)
            {
                errors.Add(new ContentError(file, at, "key", "an entry needs a key"));
                continue;
            }
            // Enum.TryParse also accepts numeric text, so "1" would pass as a kind without the
            // digit test. Letter case is ignored, and a missing kind arrives as "" and fails to
            // parse.
            if (!Enum.TryParse<ContentKind>(Text(e["kind"]), true, out var kind) || char.IsDigit(Text(e["kind"]).FirstOrDefault()))
            {
                errors.Add(new ContentError(file, key, "kind", $"\"{Text(e["kind"])}\" is not one of asset, prefab, scene, sprite, audio, font"));
                continue;
            }
            string id;
            if (kind == ContentKind.Asset)
            {
                // With no asset field the key doubles as the asset id; a field that is present but
                // empty or not a string is an error.
                id = e["asset"] is null ? key : Text(e["asset"]);
                if (id.Length == 0)
                {
                    errors.Add(new ContentError(file, key, "asset", "an asset entry names its asset"));
                    continue;
                }
            }
            else
            {
                id = Text(e["path"]);
                if (!IsSafeRelativePath(id))
                {
                    errors.Add(new ContentError(file, key, "path", $"\"{id}\" is not a path inside the content folder"));
                    continue;
                }
            }
            var labels = new List<string>();
            if (e["labels"] is JArray labelArray)
            {
                foreach (var l in labelArray)
                {
                    // Empty labels and labels that are not strings are dropped without an error.
                    if (Text(l).Length > 0) labels.Add(Text(l));
                }
            }
            into.Add(new ResourceLocation(key, kind, id, pack, labels));
        }
    }

    /// <summary>
    /// Missing tokens, JSON nulls and other types all become "", so callers test for emptiness and
    /// need no null or type checks.
    /// </summary>
    private static string Text(JToken? token) => token?.Type == JTokenType.String ? (string)token! : "";

    /// <summary>
    /// The length test comes first, so name[0] is not read on empty text. The dot test refuses "."
    /// and "..", which the pattern alone would let through.
    /// </summary>
    internal static bool IsSafeName(string name) => name.Length is > 0 and <= 100 && name[0] != '.' && SafeName().IsMatch(name);

    /// <summary>
    /// "ui/icons/a.png" passes; "/a", "a//b", "a/" and "../a" fail. Backslashes and colons are
    /// refused outright because Path.IsPathRooted judges them differently from one platform to
    /// another.
    /// </summary>
    internal static bool IsSafeRelativePath(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Contains('\\') || path.Contains(':') || path.Contains('\0')) return false;
        foreach (var part in path.Split('/'))
        {
            if (part is "" or "." or "..") return false;
        }
        return true;
    }

    [GeneratedRegex("^[A-Za-z0-9_.-]+$")]
    private static partial Regex SafeName();
}
