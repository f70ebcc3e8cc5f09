/*
 * Pins down the colour helpers: hex text to colour, colour to hex text, and alpha replacement. The
 * parsing theories split accepted text from refused text, and the refused rows also fix the
 * exception type. These tests work on plain values and start no engine fixture.
 */
using Hearth;
using Tamsel;

namespace Tests.Framework.Utilities;

public sealed class ColorExtensionsTests
{
    /// <summary>
    /// Digits beyond a full pair are ignored: "1234567" reads 12, 34 and 56, drops the lone 7 and
    /// keeps alpha at 255.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", 255, 128, 0, 255)]
    [InlineData("0xFF800080", 255, 128, 0, 128)]
    [InlineData("FF8000", 255, 128, 0, 255)]
    [InlineData("#0x00ff00", 0, 255, 0, 255)]
    [InlineData("1234567", 0x12, 0x34, 0x56, 255)]
    [InlineData("aBcDeF", 0xAB, 0xCD, 0xEF, 255)]
    public void ToColorParsesCleanedHex(string text, int r, int g, int b, int a) =>
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), text.ToColor());

    [Theory]
    [InlineData("#fff", typeof(ArgumentOutOfRangeException))]
    [InlineData("", typeof(ArgumentOutOfRangeException))]
    [InlineData("0XFF8000", typeof(FormatException))]
    [InlineData("ggggggg", typeof(FormatException))]
    [InlineData("+1ff00", typeof(FormatException))]
    [InlineData(" f0000", typeof(FormatException))]
    public void ToColorRefusesShortOrNonHexText(string text, Type error) =>
        Assert.IsType(error, Record.Exception(() => text.ToColor()));

    [Fact]
    public void ToHexIsSixUpperCaseDigitsWithoutAlpha()
    {
        Assert.Equal("FF8000", new Color32(255, 128, 0, 10).ToHex());
        Assert.Equal("FF0000", Color.Red.ToHex());
        // Channels are clamped to 0..1 before scaling: -1 gives 00, 0.5 gives 80 and 2 gives FF.
        Assert.Equal("0080FF", new Color(-1f, 0.5f, 2f).ToHex());
    }

    [Fact]
    public void AlphaHelpersReplaceOnlyAlpha()
    {
        var c = new Color(0.1f, 0.2f, 0.3f, 1f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), c.GetWithAlpha(0.5f));
        Assert.Equal(1f, c.A);

        ColorExtensions.SetAlpha(ref c, 0.25f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.25f), c);
    }
}
