/*
 * Supplies constant keys, TableK00 to TableK09 plus a private key, for repeatable checks.
 */
using Tamsel;

namespace Tests.Framework.Data;

public static class TestKeys
{
    public const string PrivateKey = "PrivKey0123456789abc";

    public static EncryptionKeys Fixed { get; } = new(PrivateKey, Enumerable.Range(0, 10).Select(i => $"TableK{i:00}").ToArray());
}
