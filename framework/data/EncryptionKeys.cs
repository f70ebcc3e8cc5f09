using System.Security.Cryptography;

namespace Tamsel;

/// <summary>
/// The encrypted store's secret material: a private key and a table of keys, all letters and digits. It must stay
/// the same once checked values exist, or every check fails. Its texts are never logged.
/// </summary>
public sealed class EncryptionKeys
{
    public const int PrivateKeyLength = 20;
    public const int TableKeyLength = 8;
    public const int TableKeyCount = 10;
    public const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    private readonly string[] _tableKeys;

    public EncryptionKeys(string privateKey, IReadOnlyList<string> tableKeys)
    {
        ArgumentNullException.ThrowIfNull(privateKey);
        ArgumentNullException.ThrowIfNull(tableKeys);
        if (!IsKeyText(privateKey, PrivateKeyLength))
        {
            throw new ArgumentException($"the private key must be {PrivateKeyLength} letters or digits", nameof(privateKey));
        }

        if (tableKeys.Count != TableKeyCount)
        {
            throw new ArgumentException($"the key table must hold {TableKeyCount} keys, not {tableKeys.Count}", nameof(tableKeys));
        }

        for (int i = 0; i < tableKeys.Count; i++)
        {
            if (tableKeys[i] is not { } key || !IsKeyText(key, TableKeyLength))
            {
                throw new ArgumentException($"table key {i} must be {TableKeyLength} letters or digits", nameof(tableKeys));
            }
        }

        PrivateKey = privateKey;
        _tableKeys = [.. tableKeys];
    }

    public string PrivateKey { get; }

    public IReadOnlyList<string> TableKeys => _tableKeys;

    /// <summary>Fresh keys from the cryptographic random source.</summary>
    public static EncryptionKeys Generate()
    {
        var table = new string[TableKeyCount];
        for (int i = 0; i < table.Length; i++)
        {
            table[i] = RandomNumberGenerator.GetString(Alphabet, TableKeyLength);
        }

        return new EncryptionKeys(RandomNumberGenerator.GetString(Alphabet, PrivateKeyLength), table);
    }

    /// <summary>Keeps key material out of logs and debugger summaries.</summary>
    public override string ToString() => "EncryptionKeys (hidden)";

    private static bool IsKeyText(string text, int length)
    {
        if (text.Length != length)
        {
            return false;
        }

        foreach (char c in text)
        {
            if (!char.IsAsciiLetterOrDigit(c))
            {
                return false;
            }
        }

        return true;
    }
}
