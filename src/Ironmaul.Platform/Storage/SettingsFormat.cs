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

    /// <summary>Parses a whole file; on failure <paramref name="problem"/> says what is wrong, for the log.</summary>
    public static bool TryParse(ReadOnlyMemory<byte> bytes, out SettingsData data, out string problem)
    {
        data = new SettingsData();
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, ReadOptions);
        }
        catch (JsonException e)
        {
            problem = $"not valid JSON: {e.Message}";
            return false;
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"the top level is {Describe(root.ValueKind)}, not an object";
                return false;
            }

            int? version = null;
            foreach (JsonProperty member in root.EnumerateObject())
            {
                JsonElement value = member.Value;
                switch (member.Name)
                {
                    case "version":
                        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int v))
                        {
                            problem = $"version is {Describe(value.ValueKind)}, not a whole number";
                            return false;
                        }
                        version = v;
                        break;
                    case "ints":
                        if (!ReadMap(value, "ints", data.Ints, ReadInt, out problem)) return false;
                        break;
                    case "floats":
                        if (!ReadMap(value, "floats", data.Floats, ReadFloat, out problem)) return false;
                        break;
                    case "strings":
                        if (!ReadMap(value, "strings", data.Strings, ReadString, out problem)) return false;
                        break;
                    default:
                        data.Extras[member.Name] = value.Clone();
                        break;
                }
            }

            if (version == null)
            {
                problem = "it has no version";
                return false;
            }
            if (version != Version)
            {
                problem = $"version {version} is not {Version}";
                return false;
            }
        }

        problem = "";
        return true;
    }

    delegate bool ReadValue<T>(JsonElement element, out T value);

    static bool ReadMap<T>(JsonElement map, string mapName, Dictionary<string, T> into, ReadValue<T> read, out string problem)
    {
        if (map.ValueKind != JsonValueKind.Object)
        {
            problem = $"\"{mapName}\" is {Describe(map.ValueKind)}, not an object";
            return false;
        }
        foreach (JsonProperty entry in map.EnumerateObject())
        {
            if (!read(entry.Value, out T value))
            {
                problem = $"\"{mapName}\".\"{entry.Name}\" is {Describe(entry.Value.ValueKind)} of the wrong kind";
                return false;
            }
            into[entry.Name] = value;
        }
        problem = "";
        return true;
    }

    static bool ReadInt(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    static bool ReadFloat(JsonElement e, out float value)
    {
        value = 0f;
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetSingle(out value);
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
