using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace TowerRunner.Engine.Storage;

/// <summary>
/// The settings file: a JSON envelope with a version, and the byte length and SHA-256 of its "data" part, so
/// that a cut or scrambled file is caught even when it still happens to parse.
/// <code>
/// {
///   "version": 1,
///   "length": 44,
///   "sha256": "…",
///   "data": {"ints":[["cl",3]],"strings":[["hs","120"]]}
/// }
/// </code>
/// Entries are [key, value] pairs sorted by key. JSON text cannot carry a lone UTF-16 surrogate, so a key or
/// string that is not well-formed UTF-16 is written as an array of its UTF-16 code units instead.
/// </summary>
internal static class SettingsFormat
{
    public const int Version = 1;

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static readonly JsonWriterOptions DataOptions = new()
    {
        // Keeps accented names readable in the file; the text is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonWriterOptions EnvelopeOptions = new() { Indented = true };

    public static byte[] Encode(IEnumerable<KeyValuePair<string, SettingValue>> values)
    {
        var sorted = values.OrderBy(pair => pair.Key, StringComparer.Ordinal).ToArray();
        var data = EncodeData(sorted);

        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, EnvelopeOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Version);
            writer.WriteNumber("length", data.Length);
            writer.WriteString("sha256", Convert.ToHexStringLower(SHA256.HashData(data)));
            writer.WritePropertyName("data");
            writer.WriteRawValue(data, skipInputValidation: true);
            writer.WriteEndObject();
        }
        // No trailing newline: then every shorter prefix of the file is invalid JSON.
        return buffer.ToArray();
    }

    /// <summary>Reads a whole file; on failure <paramref name="problem"/> says what is wrong, for the log.</summary>
    public static bool TryDecode(byte[] bytes, out Dictionary<string, SettingValue> values, out string problem)
    {
        values = new Dictionary<string, SettingValue>();
        // A text editor may put a byte-order mark in front; the checksum covers only the data part.
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
        if (text.Length == 0)
        {
            problem = "the file is empty";
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(text);
            problem = Check(document.RootElement, values) ?? "";
            return problem.Length == 0;
        }
        catch (JsonException e)
        {
            problem = "not valid JSON (" + e.Message + ")";
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            problem = "malformed content (" + e.Message + ")";
        }
        values.Clear();
        return false;
    }

    private static byte[] EncodeData(KeyValuePair<string, SettingValue>[] sorted)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, DataOptions))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("ints");
            foreach (var (key, value) in sorted)
            {
                if (value.IsText) continue;
                writer.WriteStartArray();
                WriteText(writer, key);
                writer.WriteNumberValue(value.Int);
                writer.WriteEndArray();
            }
            writer.WriteEndArray();
            writer.WriteStartArray("strings");
            foreach (var (key, value) in sorted)
            {
                if (!value.IsText) continue;
                writer.WriteStartArray();
                WriteText(writer, key);
                WriteText(writer, value.Text!);
                writer.WriteEndArray();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteText(Utf8JsonWriter writer, string text)
    {
        if (IsWellFormed(text))
        {
            writer.WriteStringValue(text);
            return;
        }
        writer.WriteStartArray();
        foreach (var unit in text) writer.WriteNumberValue(unit);
        writer.WriteEndArray();
    }

    /// <summary>Null when the envelope and the data are sound, else the problem.</summary>
    private static string? Check(JsonElement root, Dictionary<string, SettingValue> values)
    {
        if (root.ValueKind != JsonValueKind.Object) return "not a settings object";
        if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var number))
            return "no version";
        if (number != Version) return $"unsupported version {version.GetRawText()}";
        if (!root.TryGetProperty("data", out var data)) return "no data";

        var raw = JsonMarshal.GetRawUtf8Value(data);
        if (!root.TryGetProperty("length", out var length) || !length.TryGetInt32(out var expected) || expected != raw.Length)
            return "length mismatch";
        if (!root.TryGetProperty("sha256", out var sha) || sha.ValueKind != JsonValueKind.String
            || !string.Equals(sha.GetString(), Convert.ToHexStringLower(SHA256.HashData(raw)), StringComparison.Ordinal))
            return "checksum mismatch";

        if (data.ValueKind != JsonValueKind.Object
            || !data.TryGetProperty("ints", out var ints) || ints.ValueKind != JsonValueKind.Array
            || !data.TryGetProperty("strings", out var strings) || strings.ValueKind != JsonValueKind.Array)
            return "malformed data";

        foreach (var entry in ints.EnumerateArray())
        {
            if (!IsPair(entry, out var key, out var value) || !value.TryGetInt32(out var integer))
                return "malformed integer entry";
            if (!values.TryAdd(ReadText(key), SettingValue.Of(integer))) return "duplicate key";
        }
        foreach (var entry in strings.EnumerateArray())
        {
            if (!IsPair(entry, out var key, out var value)) return "malformed string entry";
            if (!values.TryAdd(ReadText(key), SettingValue.Of(ReadText(value)))) return "duplicate key";
        }
        return null;
    }

    private static bool IsPair(JsonElement entry, out JsonElement key, out JsonElement value)
    {
        key = value = default;
        if (entry.ValueKind != JsonValueKind.Array || entry.GetArrayLength() != 2) return false;
        key = entry[0];
        value = entry[1];
        return true;
    }

    /// <summary>A JSON string, or the code-unit array written for text that is not well-formed UTF-16.</summary>
    private static string ReadText(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.String) return element.GetString()!;
        if (element.ValueKind != JsonValueKind.Array) throw new FormatException("expected text");
        var units = new char[element.GetArrayLength()];
        var i = 0;
        foreach (var unit in element.EnumerateArray())
        {
            if (!unit.TryGetUInt16(out var code)) throw new FormatException("expected a UTF-16 code unit");
            units[i++] = (char)code;
        }
        return new string(units);
    }

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                return false;
        }
        return true;
    }
}
