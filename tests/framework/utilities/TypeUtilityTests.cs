/*
 * Checks type lookup by simple name, which is case-sensitive and accepts no namespace prefix.
 */
using Hearth;
using Tamsel;

namespace Tests.Framework.Utilities;

public sealed class TypeUtilityTests
{
    [Theory]
    [InlineData("TamselSettings", typeof(TamselSettings))]
    [InlineData("PoolsManager", typeof(PoolsManager))]
    [InlineData("poolsmanager", null)]
    [InlineData("Tamsel.PoolsManager", null)]
    [InlineData("NoSuchTypeAnywhere", null)]
    public void FindsTypesBySimpleNameExactly(string name, Type? expected) => Assert.Equal(expected, TypeUtility.GetTypeByName(name));

    [Fact]
    public void ModuleThatCannotListItsTypesIsLoggedAndSkipped()
    {
        using var log = Log.Capture();

        // The broken module stands first, so the search must get past its exception to reach the
        // right one; placed last, it might not be asked at all.
        Type? found = TypeUtility.GetTypeByName("TamselSettings", [new BrokenAssembly(), typeof(TamselSettings).Assembly]);

        Assert.Equal(typeof(TamselSettings), found);
        Assert.Single(log.Messages(LogLevel.Error), m => m.StartsWith("Types of 'Broken' cannot be listed"));
    }
}
