/*
 * Checks how ChainPass.Frequency spreads joint stiffness over a stack, as plain arithmetic with no
 * physics world. Index 0 is the base and length - 1 the top. Up to the reference length the values
 * run from the base to the top setting; in taller stacks the top section matches a reference stack
 * and the joints below it grow stiffer still.
 */
using Hearth;

namespace Tests.Engine.Physics;

public sealed class ChainStiffnessTests
{
    private static readonly ChainSettings Settings = new();

    [Theory]
    [InlineData(2)]
    [InlineData(10)]
    [InlineData(50)]
    public void StacksUpToTheReferenceHeightGradeFromBaseToTopAlongTheChain(int length)
    {
        Assert.Equal(Settings.BaseFrequency, ChainPass.Frequency(Settings, 0, length), 3);
        Assert.Equal(Settings.TopFrequency, ChainPass.Frequency(Settings, length - 1, length), 3);
        // Integer division rounds down, so a length of 2 gives index 0; the range is inclusive and
        // accepts the base value itself.
        float half = ChainPass.Frequency(Settings, (length - 1) / 2, length);
        Assert.InRange(half, Settings.TopFrequency, Settings.BaseFrequency);
    }

    [Theory]
    [InlineData(51)]
    [InlineData(100)]
    [InlineData(200)]
    public void TallStackTopSwaysLikeAReferenceStackWhileItsBaseStiffens(int length)
    {
        int reference = Settings.ReferenceLength;
        for (int fromTop = 0; fromTop < reference; fromTop++)
        {
            // Joints are matched by distance from the top: with a reference of 50 and a length of
            // 100, joint 49 is compared with 99, and joint 0 with 50.
            Assert.Equal(
                ChainPass.Frequency(Settings, reference - 1 - fromTop, reference),
                ChainPass.Frequency(Settings, length - 1 - fromTop, length),
                3);
        }

        // Starts at the lowest joint of the top section and walks down, so the step across the
        // border is checked too.
        float previous = ChainPass.Frequency(Settings, length - reference, length);
        for (int index = length - reference - 1; index >= 0; index--)
        {
            float frequency = ChainPass.Frequency(Settings, index, length);
            Assert.True(frequency > previous, $"joint {index} of {length} is not stiffer than the one above it");
            previous = frequency;
        }

        Assert.True(ChainPass.Frequency(Settings, 0, length) > Settings.BaseFrequency);
    }
}
