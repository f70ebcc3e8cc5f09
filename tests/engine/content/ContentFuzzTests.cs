/*
 * Feeds randomly damaged content to the readers through ContentFuzzer and checks that a reader
 * either accepts a file or fails with a proper content error. The first two tests run the real
 * readers over the shipped content and the fixture folder. The others test the fuzzer itself: that
 * a seed repeats its run, and that readers with a known defect are counted under the right
 * heading.
 */
using System.Numerics;
using Hearth;
using Tests.Engine.Animation;

namespace Tests.Engine.Content;

public sealed class ContentFuzzTests
{
    private const int Mutations = 1500;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void MutatedShippedContentGivesEveryReaderOnlyContentErrors(int seed)
    {
        ContentFuzzResult result = ContentFuzzer.Run(ShippedContent.Root, seed, Mutations);

        Assert.True(result.Clean, result.Summary() + "\n" + string.Join("\n", result.Samples));
        Assert.Equal(Mutations, result.Mutations);
        // Each mutation must end as a clean error or as accepted input, so the two counts add up
        // to the total and none is lost.
        Assert.Equal(Mutations, result.CleanErrors + result.Accepted);
        // At least 750 of the 1500 mutations must be refused; with fewer, the damage would be too
        // mild for the run to prove much.
        Assert.InRange(result.CleanErrors, Mutations / 2, Mutations);
    }

    [Fact]
    public void MutatedFixtureWithEveryKindOfFieldGivesOnlyContentErrors()
    {
        // The shipped templates have few numbers yet; this folder has floats, colours, vectors, enums and whole numbers.
        using var content = new CheckedContent();

        ContentFuzzResult result = ContentFuzzer.Run(content.Root, 4, Mutations);

        Assert.True(result.Clean, result.Summary() + "\n" + string.Join("\n", result.Samples));
        Assert.Equal(Mutations, result.CleanErrors + result.Accepted);
    }

    [Fact]
    public void SameSeedRepeatsTheRunAndAnotherSeedDoesNot()
    {
        ulong first = ContentFuzzer.Run(ShippedContent.Root, 7, 200).Fingerprint;
        ulong again = ContentFuzzer.Run(ShippedContent.Root, 7, 200).Fingerprint;
        ulong other = ContentFuzzer.Run(ShippedContent.Root, 8, 200).Fingerprint;

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    /// <summary>
    /// The two numbers are the raw exceptions and the accepted non-finite values expected from 100
    /// mutations. A ContentException that names the wrong file counts as raw, and the last row is
    /// the control that must count nothing.
    /// </summary>
    public static TheoryData<string, Func<ContentFile, string, object>, int, int> FaultyReaders => new()
    {
        { "throws something else", (_, _) => throw new InvalidOperationException("raw"), 100, 0 },
        { "blames another file", (_, _) => throw new ContentException("content/other.json", null, null, "broken"), 100, 0 },
        { "lets an overflow through", (_, _) => InfinitePrototype(), 0, 100 },
        { "lets NaN into an asset", (_, _) => new Tuning { Gravity = float.NaN }, 0, 100 },
        { "reads fine", (_, _) => new Tuning { Gravity = 9.81f }, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(FaultyReaders))]
    public void FuzzerCountsWhatAReaderGetsWrong(string reader, Func<ContentFile, string, object> read, int raw, int nonFinite)
    {
        ContentFuzzResult result = ContentFuzzer.Run(ShippedContent.Root, 5, 100, read);

        Assert.True((raw, nonFinite) == (result.RawExceptions, result.AcceptedNonFinite), $"{reader}: {result.Summary()}");
        // Samples are kept up to MaxSamples, so 100 bad results fill the list to that limit and
        // the control row leaves it empty.
        Assert.Equal(Math.Min(ContentFuzzResult.MaxSamples, raw + nonFinite), result.Samples.Count);
    }

    /// <summary>
    /// The infinity sits in a child and not in the root, so the fuzzer finds it only if it searches
    /// the whole tree.
    /// </summary>
    private static SceneObject InfinitePrototype()
    {
        SceneObject root = SceneObject.CreatePrototype("Root");
        root.CreateChild("Far").Transform.LocalPosition = new Vector3(float.PositiveInfinity, 0, 0);
        return root;
    }
}
