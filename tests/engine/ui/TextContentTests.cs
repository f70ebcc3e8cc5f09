/*
 * Checks that a text buffer gives the same content as a string and as UTF-8 bytes, whether it was
 * filled from a number or from text, and that writing numbers repeatedly allocates nothing.
 */
using System.Text;
using Hearth;

namespace Tests.Engine.Ui;

public sealed class TextContentTests
{
    /// <summary>
    /// long.MinValue is included because its positive counterpart does not fit in a long, so
    /// formatting by simply negating the value would overflow.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(7L)]
    [InlineData(-42L)]
    [InlineData(1234567890123L)]
    [InlineData(long.MinValue)]
    [InlineData(long.MaxValue)]
    public void IntegerTextReadsAsItsDecimalDigits(long value)
    {
        var text = new TextContent();

        text.SetInteger(value);

        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Text);
        Assert.Equal(text.Text, Encoding.UTF8.GetString(text.Utf8));
        // Utf8 leaves out the closing zero byte, while Utf8WithTerminator ends with it.
        Assert.Equal(0, text.Utf8WithTerminator[^1]);
    }

    [Fact]
    public void CounterTickingEveryFrameAllocatesNothing()
    {
        var text = new TextContent();
        // Setting a number once beforehand keeps any first-use allocation out of the measurement.
        text.SetInteger(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
        {
            text.SetInteger(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void TextSetAfterANumberReplacesIt()
    {
        var text = new TextContent();
        text.SetInteger(99);
        int version = text.Version;

        // The dash takes three bytes and the ü two, so 11 characters become 14 bytes and a mix-up
        // of the two lengths would show.
        text.Text = "LEVEL 3 – ü";

        Assert.Equal("LEVEL 3 – ü", text.Text);
        Assert.Equal("LEVEL 3 – ü", Encoding.UTF8.GetString(text.Utf8));
        Assert.True(text.Version > version);
        // The same number as before must be written again, not skipped as unchanged, because text
        // has replaced it since.
        text.SetInteger(99);
        Assert.Equal("99", text.Text);
    }
}
