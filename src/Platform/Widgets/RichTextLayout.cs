using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Widgets;

/// <summary>
/// Breaks a rich text into lines and runs: words wrap at spaces, a link stays whole on one line, "\n" starts a new
/// line. A word or link wider than the whole line gets a line of its own and runs past the edge rather than being
/// cut. Widths come from <see cref="TextMeasure"/>.
/// </summary>
internal static class RichTextLayout
{
    internal readonly record struct Piece(int Start, int End, int Link, float Width);

    /// <summary>The pieces of the line being filled; the text laid out keeps one, so nothing is shared between texts.</summary>
    internal sealed class Scratch
    {
        internal readonly List<Piece> Line = new();
    }

    public static void Arrange(TextMeasure measure, Scratch scratch, string text, List<(int Start, int End, int Link)> spans, float size, bool bold,
        float width, float height, TextAlign align, List<RichTextRun> output)
    {
        output.Clear();
        if (text.Length == 0 || !(size > 0f)) return;
        var line = scratch.Line;
        line.Clear();
        var lineHeight = size * RichText.LineSpacing;
        var lines = 0;
        var x = 0f;
        var pendingSpace = -1;

        void EndLine()
        {
            Place(line, x, lines, lineHeight, width, align, output);
            line.Clear();
            lines++;
            x = 0f;
            pendingSpace = -1;
        }

        void Add(int start, int end, int link)
        {
            var w = measure.Width(text, start, end, size, bold);
            var space = pendingSpace >= 0 ? measure.Width(text, pendingSpace, start, size, bold) : 0f;
            if (line.Count > 0 && x + space + w > width) EndLine();
            else if (line.Count > 0 && space > 0f)
            {
                line.Add(new Piece(pendingSpace, start, -1, space));
                x += space;
            }
            line.Add(new Piece(start, end, link, w));
            x += w;
            pendingSpace = -1;
        }

        foreach (var (start, end, link) in spans)
        {
            if (link >= 0)
            {
                Add(start, end, link);
                continue;
            }
            var i = start;
            while (i < end)
            {
                if (text[i] == '\n')
                {
                    EndLine();
                    i++;
                    continue;
                }
                if (text[i] == ' ')
                {
                    var from = i;
                    while (i < end && text[i] == ' ') i++;
                    // Spaces at the start of a line are dropped; between words they are kept for the next word.
                    if (line.Count > 0) pendingSpace = from;
                    continue;
                }
                var wordStart = i;
                while (i < end && text[i] != ' ' && text[i] != '\n') i++;
                Add(wordStart, i, -1);
            }
        }
        if (line.Count > 0) EndLine();
        if (lines == 0) return;

        // Vertical alignment moves every line together.
        var block = lines * lineHeight;
        var top = align switch
        {
            TextAlign.Left or TextAlign.Center or TextAlign.Right => (height - block) / 2f,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => height - block,
            _ => 0f,
        };
        if (top == 0f) return;
        for (var r = 0; r < output.Count; r++)
        {
            var run = output[r];
            output[r] = run with { Rect = new UiRect(run.Rect.X, run.Rect.Y + top, run.Rect.Width, run.Rect.Height) };
        }
    }

    /// <summary>Turns one line's pieces into runs, joining neighbouring plain pieces, aligned across the width.</summary>
    private static void Place(List<Piece> line, float lineWidth, int index, float lineHeight, float width, TextAlign align, List<RichTextRun> output)
    {
        var left = align switch
        {
            TextAlign.Top or TextAlign.Center or TextAlign.Bottom => (width - lineWidth) / 2f,
            TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => width - lineWidth,
            _ => 0f,
        };
        var y = index * lineHeight;
        var x = left;
        for (var p = 0; p < line.Count; p++)
        {
            var piece = line[p];
            if (piece.Link < 0 && output.Count > 0 && p > 0 && line[p - 1].Link < 0)
            {
                var last = output[^1];
                output[^1] = last with { End = piece.End, Rect = new UiRect(last.Rect.X, y, last.Rect.Width + piece.Width, lineHeight) };
            }
            else output.Add(new RichTextRun(piece.Start, piece.End, new UiRect(x, y, piece.Width, lineHeight), piece.Link));
            x += piece.Width;
        }
    }
}

/// <summary>Places a rich text's link buttons over their words each time the UI is laid out.</summary>
internal sealed class RichTextLinkLayout : LayoutGroup
{
    public RichText? Text { get; init; }

    internal override void Arrange(UiRect rect, IReadOnlyList<Transform> children, List<UiRect> output)
    {
        var text = Text ?? GetComponent<RichText>();
        text?.LayOut(rect);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            output.Add(text is not null && LinkRect(text, child) is { } r ? new UiRect(rect.X + r.X, rect.Y + r.Y, r.Width, r.Height) : rect);
        }
    }

    /// <summary>Where a link button sits: over the first run of its link (a link is never split, so there is one).</summary>
    private static UiRect? LinkRect(RichText text, SceneObject child)
    {
        var links = text.Links;
        for (var l = 0; l < links.Count; l++)
        {
            if (links[l].Button?.SceneObject != child) continue;
            var runs = text.Runs;
            for (var r = 0; r < runs.Count; r++)
                if (runs[r].Link == l) return runs[r].Rect;
            return new UiRect(0, 0, 0, 0);
        }
        return null;
    }
}
