/*
 * Checks small conversions on flags, floats, bools and enums, with rows chosen at the edges: zero,
 * the sign bit and negative numbers.
 */
using Tamsel;

namespace Tests.Framework.Utilities;

public sealed class ValueHelpersTests
{
    /// <summary>
    /// Equivalent to (val &amp; check) == check: 5 &amp; 4 is 4 and passes, 5 &amp; 6 is 4 and
    /// fails, and a check of zero passes for these values. The last row uses the sign bit, where a
    /// test for a result above zero would fail.
    /// </summary>
    [Theory]
    [InlineData(5, 4, true)]
    [InlineData(5, 6, false)]
    [InlineData(0, 0, true)]
    [InlineData(7, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(-1, int.MinValue, true)]
    public void HasFlagIsTrueWhenEveryCheckedBitIsSet(int val, int check, bool expected)
    {
        Assert.Equal(expected, val.HasFlag(check));
        Assert.Equal(expected, ((long)val).HasFlag((long)check));
    }

    [Fact]
    public void NarrowFlagsUseTheirOwnWidth()
    {
        Assert.True(((byte)0xFF).HasFlag((byte)0x80));
        Assert.True(((short)-1).HasFlag(short.MinValue));
        Assert.False(((short)0x7FFF).HasFlag(short.MinValue));
        Assert.True(long.MaxValue.HasFlag(1L << 62));
        Assert.False(long.MaxValue.HasFlag(long.MinValue));
    }

    /// <summary>
    /// The floor of -0.25 is -1, which leaves 0.75; cutting towards zero would leave -0.25.
    /// </summary>
    [Theory]
    [InlineData(-0.25f, 0.75f)]
    [InlineData(2.5f, 0.5f)]
    [InlineData(3f, 0f)]
    [InlineData(-3f, 0f)]
    public void FracIsThePartAboveTheFloor(float val, float expected) => Assert.Equal(expected, val.Frac(), 6);

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void BoolAndIntConvert(bool b, int i)
    {
        Assert.Equal(i, b.ToInt());
        Assert.Equal(b, i.ToBool());
        Assert.True((-3).ToBool());
    }

    [Fact]
    public void EnumCountAndTextConversion()
    {
        Assert.Equal(7, EnumExtensions.GetEnumElementsCount<TapticType>());
        Assert.Equal(2, SceneName.Game.GetEnumElementsCount());
        Assert.Equal(SceneName.Game, "Game".StringToEnum<SceneName>());
        // Enum.Parse would accept "1" as a number, but this helper takes only exact names.
        Assert.Throws<ArgumentException>(() => "1".StringToEnum<SceneName>());
        Assert.Throws<ArgumentException>(() => "game".StringToEnum<SceneName>());
    }
}
