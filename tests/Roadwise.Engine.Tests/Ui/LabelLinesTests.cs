/*
 * Checks how a label splits its text into lines, when it works them out again and how far it
 * shrinks a caption. Label.Measure is static, so the constructor swaps in a counting measure with
 * known widths and Dispose puts the earlier one back. A new instance runs for each test case, so
 * the counter starts at zero.
 */
namespace Roadwise.Engine.Tests.Ui;

/// <summary>Lines with a stand-in measure: every character is half the font size wide.</summary>
public sealed class LabelLinesTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the measure that was set
    /// before the swap.
    /// </summary>
    private readonly Func<string, float, float>? _hostMeasure = Label.Measure;
    private int _measured;

    public LabelLinesTests()
    {
        Label.Measure = (text, size) =>
        {
            _measured++;
            return text.Length * size * 0.5f;
        };
    }

    public void Dispose() => Label.Measure = _hostMeasure;

    // Font size 20 in a 100-unit wide label: ten characters to a line.
    [Theory]
    [InlineData("short", true, "short")]
    [InlineData("hello world", true, "hello|world")]
    [InlineData("a b c d e f g", true, "a b c d e|f g")]
    [InlineData("hello    world", true, "hello|world")]
    [InlineData("abcdefghijklmnopqrstuvwxy", true, "abcdefghij|klmnopqrst|uvwxy")]
    [InlineData("go abcdefghijkl", true, "go|abcdefghij|kl")]
    [InlineData("line one\nline two", true, "line one|line two")]
    [InlineData("turn left here\r\n\r\nstop", true, "turn left|here||stop")]
    [InlineData("hello world wide text", false, "hello world wide text")]
    [InlineData("", true, "")]
    public void Text_wraps_at_spaces_inside_the_rectangle(string text, bool wrap, string expected)
    {
        // A character is 10 units wide. "a b c d e" takes 90, and " f" would make it 110, so f
        // starts the next line. Spaces at a break are dropped, a word over ten characters is cut,
        // and \r\n counts as one break, with empty lines kept.
        using var scene = new UiScene();
        var label = UiBuilder.CreateLabel(scene.Canvas, "message", UiLayout.At(UiAnchor.TopLeft, new(0, 0), new(100, 200)), text, 20, Color.White);
        label.Wrap = wrap;

        // Splitting an empty string gives one empty entry, while a label without text has no lines
        // at all, hence the separate case.
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : expected.Split('|'), label.Lines);
    }

    [Fact]
    public void Lines_are_worked_out_again_only_after_a_change()
    {
        using var scene = new UiScene();
        var label = UiBuilder.CreateLabel(scene.Canvas, "message", UiLayout.At(UiAnchor.TopLeft, new(0, 0), new(100, 200)), "hello world", 20, Color.White);
        label.Wrap = true;
        Assert.Equal(2, label.Lines.Count);

        // Taken after the first read, which did the measuring. Neither a frame nor a second read
        // may raise it.
        var measured = _measured;
        scene.World.Step(1f / 60f);
        Assert.Equal(2, label.Lines.Count);
        Assert.Equal(measured, _measured);

        // The 11 characters need 110 units, which now fits into 300.
        label.RectTransform.SizeDelta = new(300, 200);
        Assert.Equal(new[] { "hello world" }, label.Lines);

        // At size 60 a character is 30 wide: 11 need 330, too much for 300, so the text wraps
        // again.
        label.FontSize = 60;
        Assert.Equal(new[] { "hello", "world" }, label.Lines);

        label.Text = "stop";
        Assert.Equal(new[] { "stop" }, label.Lines);
    }

    // Font size 20 in a 100-unit wide label: ten characters fit at full size.
    [Theory]
    [InlineData("seat belt", true, false, 20f)]
    [InlineData("fasten your seat belt", true, false, 20f * 10 / 21)]
    [InlineData("two lines\nthe longer one", true, false, 20f * 10 / 14)]
    [InlineData("fasten your seat belt", false, false, 20f)]
    [InlineData("fasten your seat belt", true, true, 20f)]
    public void A_caption_too_wide_for_its_rectangle_is_drawn_just_small_enough(string text, bool shrink, bool wrap, float drawn)
    {
        using var scene = new UiScene();
        var label = UiBuilder.CreateLabel(scene.Canvas, "caption", UiLayout.At(UiAnchor.TopLeft, new(0, 0), new(100, 40)), text, 20, Color.White);
        label.ShrinkToFit = shrink;
        label.Wrap = wrap;

        // The longest line sets the size: 21 characters need 210 units, so 20 * 100 / 210 is
        // drawn. Text that fits is not enlarged, and wrapping switches the shrinking off. FontSize
        // keeps the value that was asked for.
        Assert.Equal(drawn, label.DrawnFontSize, 3);
        Assert.Equal(20f, label.FontSize);
    }

    [Fact]
    public void Without_a_measure_text_breaks_only_at_its_own_line_breaks()
    {
        using var scene = new UiScene();
        var label = UiBuilder.CreateLabel(scene.Canvas, "message", UiLayout.At(UiAnchor.TopLeft, new(0, 0), new(10, 10)), "a long sentence\nsecond", 20, Color.White);
        label.Wrap = true;
        // Removed before Lines is first read. With the measure in place, a 10-unit width would
        // hold only one character per line.
        Label.Measure = null;

        Assert.Equal(new[] { "a long sentence", "second" }, label.Lines);
    }
}
