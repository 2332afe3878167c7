using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ironmaul.Platform;

/// <summary>What a settings file holds: the three typed maps plus any top-level members we do not know.</summary>
internal sealed class SettingsData
{
    public readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    public readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);
    public readonly Dictionary<string, JsonElement> Extras = new(StringComparer.Ordinal);
}

/// <summary>
/// Reads and writes <c>{"version": 1, "ints": {...}, "floats": {...}, "strings": {...}}</c>.
/// Non-finite floats are written as the strings "NaN", "Infinity" and "-Infinity" (JSON has no such numbers).
/// </summary>
internal static class SettingsFormat
{
    public const int Version = 1;

    static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    static readonly JsonWriterOptions WriteOptions = new()
    {
        Indented = true,
        // The file is read by people and by this class, never by a browser.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>What reading a file gave: the entries that could be read and what could not.</summary>
    public sealed class ReadResult
    {
        public readonly SettingsData Data = new();
        /// <summary>One line per entry or member that was dropped or read in another way, for the log.</summary>
        public readonly List<string> Problems = new();
        /// <summary>The version the file says it has, when that is a newer one than this game writes.</summary>
        public int? NewerVersion;
    }

    /// <summary>
    /// Reads a file entry by entry: an entry that cannot be read (a wrong type, a number out of range, text
    /// that is not valid UTF-8 or holds a lone surrogate) is dropped and named in <see cref="ReadResult.Problems"/>,
    /// the rest is kept. A missing or odd version is read as this one; a newer version is read for the maps
    /// this game knows. Returns null, with <paramref name="problem"/>, only when nothing at all can be read
    /// (not JSON, or not an object at the top). May throw on input that is broken in some other way; the
    /// caller treats any exception as an unreadable file.
    /// </summary>
    public static ReadResult? Read(ReadOnlyMemory<byte> bytes, out string problem)
    {
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, ReadOptions);
        }
        catch (JsonException e)
        {
            problem = $"not valid JSON: {e.Message}";
            return null;
        }

        var result = new ReadResult();
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"the top level is {Describe(root.ValueKind)}, not an object";
                return null;
            }

            bool versionSeen = false;
            foreach (JsonProperty member in root.EnumerateObject())
            {
                if (!TryName(member, out string name))
                {
                    result.Problems.Add("a top-level member whose name is not valid text");
                    continue;
                }
                JsonElement value = member.Value;
                switch (name)
                {
                    case "version":
                        versionSeen = true;
                        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int v))
                            result.Problems.Add($"version is {Describe(value.ValueKind)}, not a whole number; read as version {Version}");
                        else if (v > Version) result.NewerVersion = v;
                        else if (v < Version) result.Problems.Add($"version {v} is older than any this game wrote; read as version {Version}");
                        break;
                    case "ints":
                        ReadMap(value, "ints", result.Data.Ints, ReadInt, "a whole number from -2147483648 to 2147483647", result.Problems);
                        break;
                    case "floats":
                        ReadMap(value, "floats", result.Data.Floats, ReadFloat, "a finite number", result.Problems);
                        break;
                    case "strings":
                        ReadMap(value, "strings", result.Data.Strings, ReadString, "valid text", result.Problems);
                        break;
                    default:
                        // Kept as it is and written back, so it must be text the writer can write again.
                        if (IsWritable(value)) result.Data.Extras[name] = value.Clone();
                        else result.Problems.Add($"\"{name}\" (it holds text that is not valid)");
                        break;
                }
            }
            if (!versionSeen) result.Problems.Add($"it has no version; read as version {Version}");
        }

        problem = "";
        return result;
    }

    delegate bool ReadValue<T>(JsonElement element, out T value);

    static void ReadMap<T>(JsonElement map, string mapName, Dictionary<string, T> into, ReadValue<T> read, string wanted, List<string> problems)
    {
        if (map.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"\"{mapName}\" (it is {Describe(map.ValueKind)}, not an object)");
            return;
        }
        foreach (JsonProperty entry in map.EnumerateObject())
        {
            if (!TryName(entry, out string key))
            {
                problems.Add($"an entry of \"{mapName}\" whose name is not valid text");
                continue;
            }
            bool ok;
            T value;
            try { ok = read(entry.Value, out value); }
            catch (InvalidOperationException)
            {
                // Text that is not valid UTF-8 or holds half of a surrogate pair.
                ok = false;
                value = default!;
            }
            if (ok) into[key] = value;
            else problems.Add($"{mapName}.\"{key}\" ({Describe(entry.Value.ValueKind)}, not {wanted})");
        }
    }

    static bool TryName(JsonProperty property, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    static bool IsWritable(JsonElement value)
    {
        try
        {
            _ = value.GetRawText();
            foreach (var _ in Strings(value)) { }
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }

        // Every string and member name inside, decoded (which throws on text that is not valid).
        static IEnumerable<string> Strings(JsonElement e)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.String:
                    yield return e.GetString()!;
                    break;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray())
                        foreach (var s in Strings(item)) yield return s;
                    break;
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject())
                    {
                        yield return p.Name;
                        foreach (var s in Strings(p.Value)) yield return s;
                    }
                    break;
            }
        }
    }

    static bool ReadInt(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    static bool ReadFloat(JsonElement e, out float value)
    {
        value = 0f;
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetSingle(out value) && float.IsFinite(value);
        if (e.ValueKind != JsonValueKind.String) return false;
        switch (e.GetString())
        {
            case "NaN": value = float.NaN; return true;
            case "Infinity": value = float.PositiveInfinity; return true;
            case "-Infinity": value = float.NegativeInfinity; return true;
            default: return false;
        }
    }

    static bool ReadString(JsonElement e, out string value)
    {
        value = "";
        if (e.ValueKind != JsonValueKind.String) return false;
        value = e.GetString()!;
        return true;
    }

    static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>Writes the whole file, keys in ordinal order so that files compare well.</summary>
    public static void Write(
        IBufferWriter<byte> output,
        IReadOnlyDictionary<string, int> ints,
        IReadOnlyDictionary<string, float> floats,
        IReadOnlyDictionary<string, string> strings,
        IReadOnlyDictionary<string, JsonElement> extras)
    {
        using (var w = new Utf8JsonWriter(output, WriteOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);

            w.WriteStartObject("ints");
            foreach (string key in Sorted(ints.Keys)) w.WriteNumber(key, ints[key]);
            w.WriteEndObject();

            w.WriteStartObject("floats");
            foreach (string key in Sorted(floats.Keys))
            {
                float f = floats[key];
                if (float.IsFinite(f)) w.WriteNumber(key, f); // shortest text that reads back to the same bits
                else w.WriteString(key, float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
            }
            w.WriteEndObject();

            w.WriteStartObject("strings");
            foreach (string key in Sorted(strings.Keys)) w.WriteString(key, strings[key]);
            w.WriteEndObject();

            foreach (var (key, value) in extras)
            {
                w.WritePropertyName(key);
                value.WriteTo(w);
            }

            w.WriteEndObject();
        }
        output.Write("\n"u8);
    }

    static string[] Sorted(IEnumerable<string> keys)
    {
        string[] array = keys.ToArray();
        Array.Sort(array, StringComparer.Ordinal);
        return array;
    }
}
