namespace Tests.Framework.Data;

/// <summary>Always picks the same table key, so a test can spell out the expected check.</summary>
public sealed class FixedKeyPick(int index) : Random
{
    public override int Next(int maxValue) => index;
}
