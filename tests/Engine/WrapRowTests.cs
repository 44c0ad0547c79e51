using System.Numerics;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Engine;

public class WrapRowTests
{
    /// <summary>
    /// Three 120-wide buttons and a flexible label in a wrapping row down a column: in 600 units one line, in 300 two,
    /// each button at its own size, the column's next child below the last line, and the label filling its line.
    /// </summary>
    [Theory]
    [InlineData(600f, 1)]
    [InlineData(300f, 2)]
    public void AWrappingRow_GoesOnToANewLineWhenTheNextChildDoesNotFit_AndTheColumnMakesRoomForItsLines(float width, int lines)
    {
        using var host = TestScenes.Boot(e =>
        {
            var canvas = UiKit.Canvas(e, "Canvas", 0);
            var column = UiKit.Column(canvas, "Column", 10);
            column.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(width, 400));
            var layout = column.GetComponent<ColumnLayout>()!;
            layout.MainAlign = LayoutAlign.Start;
            layout.CrossAlign = LayoutAlign.Stretch;
            var bar = e.CreateObject("Bar", column);
            bar.AddComponent<RectTransform>().Stretch();
            bar.AddComponent(new WrapRow { Spacing = 8 });
            foreach (var name in new[] { "A", "B", "C" }) UiKit.Button(bar, name, name, () => { }).Prefer(120, 48);
            UiKit.Panel(bar, "Title").Prefer(100, 40).Flex();
            UiKit.Panel(column, "Below").Prefer(50, 20);
        });
        host.Step();
        var ui = host.Engine.Ui;
        UiRect Rect(string name) => ui.ScreenRectOf(host.Object(name).GetComponent<RectTransform>()!)!.Value;

        foreach (var name in new[] { "A", "B", "C" }) Assert.Equal(new Vector2(120, 48), new Vector2(Rect(name).Width, Rect(name).Height));
        Assert.Equal(0f, Rect("A").Y);
        Assert.Equal(lines == 1 ? 0f : 56f, Rect("C").Y);
        Assert.Equal(lines == 1 ? 256f : 0f, Rect("C").X);
        // The title takes the rest of the line it ends, at least its own 100.
        var title = Rect("Title");
        Assert.Equal(width, title.Right, 1);
        Assert.True(title.Width >= 100f);
        Assert.Equal(lines * 48f + (lines - 1) * 8f + 10f, Rect("Below").Y, 1);
    }
}
