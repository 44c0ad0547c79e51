/*
 * Turns a route written as JSON into a RouteDescription, or into one error text with a line per
 * problem. TryParse turns text into a document and hands its root to TryRead, which also serves
 * callers that already hold an element of a larger file. TryRead runs a Reader over the element;
 * the Reader's methods don't stop at a bad value but add to a shared Issues list and carry on with
 * a fallback, so one run reports many mistakes. Validate checks ranges afterwards, only when that
 * list is still empty. A description therefore comes out only if both stages found nothing.
 */
using System.Text.Json;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Roads;

/// <summary>
/// Reads a route description from a level file. Points are written as <c>[x, z]</c>, <c>[x, z, height]</c> or
/// <c>{"x": …, "z": …, "height": …}</c>; colours as <c>"#rrggbb"</c>; barriers as <c>"left"</c>, <c>"right"</c>,
/// <c>"both"</c>, <c>"none"</c> or <c>{"left": true, "right": false, "sections": [{"from": 0.2, "to": 0.4, "side": "right"}]}</c>.
/// Every other field has the name and meaning of its <see cref="RouteDescription"/> property (banking is
/// <c>"banking"</c>). A broken file yields one message per problem, naming the file, the field and what is wrong.
/// </summary>
public static class RouteJson
{
    public static bool TryParse(string json, string source, out RouteDescription? description, out string error)
    {
        description = null;
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted because people write these files by hand.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var column = (e.BytePositionInLine ?? 0) + 1;
            error = $"{source}: line {line}, column {column}: not valid JSON";
            return false;
        }
        // Elements read from the document's memory, so the whole read has to finish before it is
        // disposed. The description holds only converted numbers, flags and colours, and can
        // outlive it.
        using (doc) return TryRead(doc.RootElement, source, "", out description, out error);
    }

    /// <summary>
    /// Reads a route from an element of a larger file; <paramref name="path"/> is where it sits there ("route",
    /// "levels[3].route") and prefixes every field in the messages.
    /// </summary>
    public static bool TryRead(JsonElement element, string source, string path, out RouteDescription? description, out string error)
    {
        var reader = new Reader(path);
        RouteDescription? read;
        // Issues found before the exception stay in the reader and are reported together with this
        // one.
        try { read = reader.Route(element); }
        catch (InvalidOperationException)
        {
            // A field name that is not valid text: the values' own texts are checked where they are read.
            reader.Issues.Add(new(path.Length == 0 ? "route" : path, "has a field name that is not valid text (a lone surrogate or broken UTF-8)"));
            read = null;
        }
        var issues = reader.Issues;
        // Fallback values would fail validation a second time: a "points" that is text gives an
        // empty list, which Validate would also report as too few points. Validate knows only bare
        // field names, so "width" becomes "levels[3].route.width" here.
        if (read is not null && issues.Count == 0)
            issues.AddRange(read.Validate().Select(i => i with { Field = reader.Name(i.Field) }));
        if (issues.Count > 0)
        {
            description = null;
            error = string.Join(Environment.NewLine, issues.Select(i => i.Describe(source)));
            return false;
        }
        // Not null here: wherever the read yields null, an issue was added too, and that has
        // already returned false.
        description = read;
        error = "";
        return true;
    }

    /// <summary>
    /// Holds the state of one read: the path prefix and the issues so far. Make a new one for each
    /// element.
    /// </summary>
    private sealed class Reader(string prefix)
    {
        /// <summary>
        /// Names Route accepts, compared exactly, so "Width" is refused. A field newly read in
        /// Route must be added here as well, or files using it are rejected as having an unknown
        /// field.
        /// </summary>
        private static readonly string[] Fields =
        [
            "points", "closed", "width", "lanesPerDirection", "surfaceColor", "vergeWidth", "vergeColor", "barriers",
            "terrainColor", "terrainNoise", "terrainMargin", "terrainCellSize", "banking", "sampleSpacing", "seed",
        ];

        public List<RouteIssue> Issues { get; } = new();

        public string Name(string field) => prefix.Length == 0 ? field : $"{prefix}.{field}";

        public RouteDescription? Route(JsonElement e)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                Issues.Add(new(prefix.Length == 0 ? "route" : prefix, $"must be an object, was {Kind(e)}"));
                return null;
            }
            foreach (var p in e.EnumerateObject())
                if (Array.IndexOf(Fields, p.Name) < 0) Issues.Add(new(Name(p.Name), "is not a route field"));

            // Without points the read ends here, so faults in the values of other fields only show
            // up once points are there. Unknown names have already been listed.
            if (!e.TryGetProperty("points", out var pointsElement))
            {
                Issues.Add(new(Name("points"), "is missing"));
                return null;
            }
            var points = Points(pointsElement);
            // Takes the defaults from the record's own initialisers, so they are kept in one
            // place. Points is required and gets an empty list just to allow this.
            var defaults = new RouteDescription { Points = [] };
            var barriers = BarrierSide.None;
            IReadOnlyList<BarrierSection> sections = [];
            if (e.TryGetProperty("barriers", out var b)) (barriers, sections) = Barriers(b);
            return new RouteDescription
            {
                Points = points,
                Closed = Bool(e, "closed", defaults.Closed),
                Width = Number(e, "width", defaults.Width),
                LanesPerDirection = Integer(e, "lanesPerDirection", defaults.LanesPerDirection),
                SurfaceColor = Colour(e, "surfaceColor", defaults.SurfaceColor),
                VergeWidth = Number(e, "vergeWidth", defaults.VergeWidth),
                VergeColor = Colour(e, "vergeColor", defaults.VergeColor),
                Barriers = barriers,
                BarrierSections = sections,
                TerrainColor = Colour(e, "terrainColor", defaults.TerrainColor),
                TerrainNoise = Number(e, "terrainNoise", defaults.TerrainNoise),
                TerrainMargin = Number(e, "terrainMargin", defaults.TerrainMargin),
                TerrainCellSize = Number(e, "terrainCellSize", defaults.TerrainCellSize),
                BankingDegrees = Number(e, "banking", defaults.BankingDegrees),
                SampleSpacing = Number(e, "sampleSpacing", defaults.SampleSpacing),
                Seed = Integer(e, "seed", defaults.Seed),
            };
        }

        /// <summary>
        /// Entries of the wrong shape are skipped, which makes the list shorter than the array, but
        /// each skip adds an issue and so the list is never used.
        /// </summary>
        private List<RoutePoint> Points(JsonElement e)
        {
            var list = new List<RoutePoint>();
            if (e.ValueKind != JsonValueKind.Array)
            {
                Issues.Add(new(Name("points"), $"must be a list of points, was {Kind(e)}"));
                return list;
            }
            var i = 0;
            foreach (var p in e.EnumerateArray())
            {
                // The index goes up before any check, so messages count entries as the file does,
                // from 0, even after skipped ones.
                var at = Name($"points[{i++}]");
                if (p.ValueKind == JsonValueKind.Array)
                {
                    var n = p.GetArrayLength();
                    if (n is < 2 or > 3) { Issues.Add(new(at, $"must be [x, z] or [x, z, height], has {n} numbers")); continue; }
                    var x = Element(p[0], $"{at}[0]");
                    var z = Element(p[1], $"{at}[1]");
                    // A two-number point keeps a null height, which RouteGeometry later fills in
                    // from its neighbours; 0 would pin it to that height instead.
                    float? h = n == 3 ? Element(p[2], $"{at}[2]") : null;
                    list.Add(new RoutePoint(x, z, h));
                }
                else if (p.ValueKind == JsonValueKind.Object)
                {
                    foreach (var f in p.EnumerateObject())
                        if (f.Name is not ("x" or "z" or "height")) Issues.Add(new($"{at}.{f.Name}", "is not a point field (x, z, height)"));
                    if (!p.TryGetProperty("x", out var xe)) Issues.Add(new($"{at}.x", "is missing"));
                    if (!p.TryGetProperty("z", out var ze)) Issues.Add(new($"{at}.z", "is missing"));
                    // A failed lookup leaves the element Undefined. Testing for that avoids a
                    // second message about a field already reported as missing.
                    var x = xe.ValueKind == JsonValueKind.Undefined ? 0f : Element(xe, $"{at}.x");
                    var z = ze.ValueKind == JsonValueKind.Undefined ? 0f : Element(ze, $"{at}.z");
                    // In the object form a null height counts as left out; in the list form a null
                    // third entry is an error.
                    float? h = p.TryGetProperty("height", out var he) && he.ValueKind != JsonValueKind.Null ? Element(he, $"{at}.height") : null;
                    list.Add(new RoutePoint(x, z, h));
                }
                else Issues.Add(new(at, $"must be [x, z], [x, z, height] or an object, was {Kind(p)}"));
            }
            return list;
        }

        private (BarrierSide, IReadOnlyList<BarrierSection>) Barriers(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.String) return (Side(e, Name("barriers"), allowNone: true), []);
            if (e.ValueKind != JsonValueKind.Object)
            {
                Issues.Add(new(Name("barriers"), $"must be \"left\", \"right\", \"both\", \"none\" or an object, was {Kind(e)}"));
                return (BarrierSide.None, []);
            }
            foreach (var f in e.EnumerateObject())
                if (f.Name is not ("left" or "right" or "sections")) Issues.Add(new(Name($"barriers.{f.Name}"), "is not a barrier field (left, right, sections)"));
            var sides = BarrierSide.None;
            // The lookup uses "left" but the message needs the full "barriers.left", hence the
            // extra argument.
            if (Bool(e, "left", false, "barriers.left")) sides |= BarrierSide.Left;
            if (Bool(e, "right", false, "barriers.right")) sides |= BarrierSide.Right;
            var sections = new List<BarrierSection>();
            if (e.TryGetProperty("sections", out var list))
            {
                if (list.ValueKind != JsonValueKind.Array) Issues.Add(new(Name("barriers.sections"), $"must be a list, was {Kind(list)}"));
                else
                {
                    var i = 0;
                    foreach (var s in list.EnumerateArray())
                    {
                        // Kept without the prefix, unlike the path in Points, because Required and
                        // the calls below add it through Name; adding it here would double it.
                        var at = $"barriers.sections[{i++}]";
                        if (s.ValueKind != JsonValueKind.Object) { Issues.Add(new(Name(at), $"must be an object, was {Kind(s)}")); continue; }
                        foreach (var f in s.EnumerateObject())
                            if (f.Name is not ("from" or "to" or "side")) Issues.Add(new(Name($"{at}.{f.Name}"), "is not a section field (from, to, side)"));
                        // A section without a side gets rails on both. "none" is refused, since
                        // such a section would put up nothing.
                        var side = s.TryGetProperty("side", out var se) ? Side(se, Name($"{at}.side"), allowNone: false) : BarrierSide.Both;
                        sections.Add(new BarrierSection(Required(s, "from", at), Required(s, "to", at), side));
                    }
                }
            }
            return (sides, sections);
        }

        /// <summary>
        /// Expects the full path in at. Anything but an exact match, including a value that isn't
        /// text, ends in the message and None.
        /// </summary>
        private BarrierSide Side(JsonElement e, string at, bool allowNone)
        {
            var text = e.ValueKind == JsonValueKind.String ? Text(e) : null;
            switch (text)
            {
                case "left": return BarrierSide.Left;
                case "right": return BarrierSide.Right;
                case "both": return BarrierSide.Both;
                case "none" when allowNone: return BarrierSide.None;
            }
            Issues.Add(new(at, $"must be \"left\", \"right\"{(allowNone ? ", \"both\" or \"none\"" : " or \"both\"")}, was {Show(e)}"));
            return BarrierSide.None;
        }

        private float Required(JsonElement e, string field, string at)
        {
            if (e.TryGetProperty(field, out var v)) return Element(v, Name($"{at}.{field}"));
            Issues.Add(new(Name($"{at}.{field}"), "is missing"));
            return 0f;
        }

        private float Number(JsonElement e, string field, float fallback) =>
            e.TryGetProperty(field, out var v) ? Element(v, Name(field)) : fallback;

        private float Element(JsonElement v, string at)
        {
            // The kind is tested first because TryGetDouble throws on other kinds. The size limit
            // matters for the cast: 1e39 is finite as a double but would become infinity as a
            // float.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue) return (float)d;
            Issues.Add(new(at, $"must be a number, was {Show(v)}"));
            return 0f;
        }

        private int Integer(JsonElement e, string field, int fallback)
        {
            if (!e.TryGetProperty(field, out var v)) return fallback;
            // Fails for fractions such as 2.5 and for values beyond 32 bits such as 3000000000.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
            Issues.Add(new(Name(field), $"must be a whole number, was {Show(v)}"));
            return fallback;
        }

        private bool Bool(JsonElement e, string field, bool fallback, string? at = null)
        {
            if (!e.TryGetProperty(field, out var v)) return fallback;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            Issues.Add(new(Name(at ?? field), $"must be true or false, was {Show(v)}"));
            return fallback;
        }

        private Color Colour(JsonElement e, string field, Color fallback)
        {
            if (!e.TryGetProperty(field, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.String && Text(v) is { } hex && Color.FromHex(hex) is { } c) return c;
            Issues.Add(new(Name(field), $"must be a colour \"#rrggbb\", was {Show(v)}"));
            return fallback;
        }

        /// <summary>A string's text, or null when it is not valid text.</summary>
        private static string? Text(JsonElement e)
        {
            // Catching here ties the broken text to its own field and lets reading go on;
            // otherwise the exception would reach TryRead and end the whole read.
            try { return e.GetString(); }
            catch (InvalidOperationException) { return null; }
        }

        private static string Kind(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object",
            JsonValueKind.String => "text",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true/false",
            JsonValueKind.Null => "null",
            _ => "nothing",
        };

        /// <summary>
        /// Numbers appear as typed in the file, so 1e39 can be searched for; lists and objects are
        /// only named by kind, which keeps messages short.
        /// </summary>
        private static string Show(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.String => Text(e) is { } text ? $"\"{text}\"" : "text that is not valid (a lone surrogate or broken UTF-8)",
            JsonValueKind.Number => e.GetRawText(),
            _ => Kind(e),
        };
    }
}
