/*
 * Turns JSON text into typed values, with a ContentException naming file, path and problem as the
 * way it rejects content. Open reads the text and hands it to Parse, which yields a reader on the
 * root element; Field, Object and Array then step down to child readers, each carrying the file
 * name and its own longer path. The typed getters by name find the field first and leave the type
 * and range checks to the As methods on the child reader. Readers are immutable values, so fields
 * can be read in any order and more than once.
 */
using System.Globalization;
using System.Text.Json;

namespace RivalRoads.Game.Level.Content;

/// <summary>A content file that cannot be used as it is: the file, the field (a JSON path) and what is wrong.</summary>
public sealed class ContentException(string file, string field, string problem)
    : Exception($"{file}: {field}: {problem}")
{
    public string File { get; } = file;
    public string Field { get; } = field;
    public string Problem { get; } = problem;
}

/// <summary>
/// Reads one JSON content file field by field and stops at the first field that is missing, of the wrong type or out of
/// range, naming the file and the field's path ("segments[3].length"), so whoever edits content sees what to fix.
/// </summary>
public readonly struct ContentReader
{
    private readonly JsonElement _element;

    /// <summary>
    /// Private, so that a reader made here always has a path that matches its element.
    /// </summary>
    private ContentReader(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        _element = element;
    }

    public string File { get; }
    public string Path { get; }

    /// <summary>Parses a file from disk; a file that is missing or not JSON fails with its name.</summary>
    public static ContentReader Open(string fullPath, string shownName)
    {
        string text;
        try { text = System.IO.File.ReadAllText(fullPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(shownName, "(file)", $"cannot be read: {e.Message}");
        }
        return Parse(text, shownName);
    }

    public static ContentReader Parse(string json, string shownName)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The document is disposed on leaving this block, so the root is cloned to keep it and
            // its children readable afterwards.
            return new ContentReader(shownName, "", doc.RootElement.Clone());
        }
        catch (JsonException e)
        {
            throw new ContentException(shownName, "(file)", $"is not valid JSON: {e.Message}");
        }
    }

    /// <summary>
    /// Only builds the exception; the caller must throw it.
    /// </summary>
    public ContentException Fail(string problem) => new(File, Path.Length == 0 ? "(root)" : Path, problem);

    private string Child(string name) => Path.Length == 0 ? name : $"{Path}.{name}";

    /// <summary>
    /// A JSON null counts as absent, so optional fields set to null take their fallback and
    /// required ones are reported as missing.
    /// </summary>
    public bool Has(string name) => _element.ValueKind == JsonValueKind.Object && _element.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    public ContentReader Object(string name)
    {
        var r = Field(name);
        if (r._element.ValueKind != JsonValueKind.Object) throw r.Fail("must be an object");
        return r;
    }

    public ContentReader? OptionalObject(string name) => Has(name) ? Object(name) : null;

    public ContentReader Field(string name)
    {
        if (_element.ValueKind != JsonValueKind.Object) throw Fail("must be an object");
        if (!_element.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            throw new ContentException(File, Child(name), "is missing");
        return new ContentReader(File, Child(name), v);
    }

    /// <summary>The items of an array field; a missing optional array reads as empty.</summary>
    public List<ContentReader> Array(string name, bool required = true, int minCount = 0)
    {
        // Only absence is forgiven, and minCount is not applied then; an optional field that is
        // present but not an array still fails below.
        if (!required && !Has(name)) return new List<ContentReader>();
        var r = Field(name);
        if (r._element.ValueKind != JsonValueKind.Array) throw r.Fail("must be an array");
        var items = new List<ContentReader>();
        var i = 0;
        // The index goes into the path, so the length of the fourth item of road.segments is
        // reported as "road.segments[3].length".
        foreach (var item in r._element.EnumerateArray()) items.Add(new ContentReader(File, $"{r.Path}[{i++}]", item));
        if (items.Count < minCount) throw r.Fail($"needs at least {minCount} entries, has {items.Count}");
        return items;
    }

    public float Float(string name, float min = float.MinValue, float max = float.MaxValue) => Field(name).AsFloat(min, max);

    /// <summary>
    /// The number of arguments decides whether a field is required: Float("length", 5f, 5000f) must
    /// be present, while Float("turn", 0f, -180f, 180f) gives 0 when absent. The fallback itself is
    /// not range-checked.
    /// </summary>
    public float Float(string name, float fallback, float min, float max) => Has(name) ? Float(name, min, max) : fallback;

    public int Int(string name, int min = int.MinValue, int max = int.MaxValue) => Field(name).AsInt(min, max);

    public int Int(string name, int fallback, int min, int max) => Has(name) ? Int(name, min, max) : fallback;

    public bool Bool(string name, bool fallback)
    {
        if (!Has(name)) return fallback;
        var r = Field(name);
        return r._element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw r.Fail("must be true or false"),
        };
    }

    public string String(string name) => Field(name).AsString();

    public string String(string name, string fallback) => Has(name) ? String(name) : fallback;

    public string AsString()
    {
        if (_element.ValueKind != JsonValueKind.String) throw Fail("must be a string");
        try { return _element.GetString() ?? ""; }
        catch (InvalidOperationException) { throw Fail("is not valid text (a lone surrogate or broken UTF-8)"); }
    }

    public float AsFloat(float min = float.MinValue, float max = float.MaxValue)
    {
        // The kind is tested first because TryGetDouble throws on an element that is not a number.
        if (_element.ValueKind != JsonValueKind.Number || !_element.TryGetDouble(out var d) || !double.IsFinite(d))
            throw Fail("must be a number");
        // Narrowed before the range check so that a limit itself is accepted: 0.1 as a double is
        // slightly less than 0.1f and would fail a minimum of 0.1f.
        var f = (float)d;
        if (f < min || f > max) throw Fail($"is {F(f)}, must be {F(min)}..{F(max)}");
        return f;
    }

    public int AsInt(int min = int.MinValue, int max = int.MaxValue)
    {
        // A number with a fraction or beyond the int range is refused here, not rounded or
        // clipped.
        if (_element.ValueKind != JsonValueKind.Number || !_element.TryGetInt32(out var i)) throw Fail("must be a whole number");
        if (i < min || i > max) throw Fail($"is {i}, must be {min}..{max}");
        return i;
    }

    /// <summary>One of the listed words, compared without regard to case.</summary>
    public string OneOf(string name, params string[] allowed)
    {
        var r = Field(name);
        var s = r.AsString();
        // Returns the spelling from the allowed list, so "Race" in the file comes back as "race"
        // and callers can compare with ==.
        foreach (var a in allowed)
            if (string.Equals(a, s, StringComparison.OrdinalIgnoreCase)) return a;
        throw r.Fail($"is '{s}', must be one of {string.Join(", ", allowed)}");
    }

    public string[] Strings(string name, bool required = true) => Array(name, required).Select(r => r.AsString()).ToArray();

    public float[] Floats(string name, float min, float max, bool required = true) => Array(name, required).Select(r => r.AsFloat(min, max)).ToArray();

    private static string F(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
}
