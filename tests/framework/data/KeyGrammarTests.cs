/*
 * Fixes how DataManager.ParseKeyString splits a key name at its underscores into a property, an
 * optional store word and a type word. Bad names must return false with all outputs empty, not
 * partly filled.
 */
using Tamsel;

namespace Tests.Framework.Data;

public class KeyGrammarTests
{
    private const string Plain = DataManager.DefaultPrefsManagerName;
    private const string Encrypted = DataManager.EncryptedPrefsManagerName;

    /// <summary>
    /// A middle word that starts with e or E selects the encrypted store; "de" only contains one
    /// and stays plain, as do an empty word and a missing one. The property may be empty, and the
    /// type word keeps its case.
    /// </summary>
    [Theory]
    [InlineData("MasterVolume_d_float", "MasterVolume", "float", Plain)]
    [InlineData("Coins_e_int", "Coins", "int", Encrypted)]
    [InlineData("Coins_E_int", "Coins", "int", Encrypted)]
    [InlineData("Coins_enc_Int", "Coins", "Int", Encrypted)]
    [InlineData("Coins_Encrypted_bool", "Coins", "bool", Encrypted)]
    [InlineData("Coins_d_int", "Coins", "int", Plain)]
    [InlineData("Coins_x_string", "Coins", "string", Plain)]
    [InlineData("Coins_de_int", "Coins", "int", Plain)]
    [InlineData("Coins__int", "Coins", "int", Plain)]
    [InlineData("Coins_int", "Coins", "int", Plain)]
    [InlineData("Skin_e_SkinList", "Skin", "SkinList", Encrypted)]
    [InlineData("_float", "", "float", Plain)]
    [InlineData("_e_int", "", "int", Encrypted)]
    public void WellFormedNamesSplitIntoPropertyTypeAndStore(string name, string property, string type, string store)
    {
        Assert.True(DataManager.ParseKeyString(name, out string p, out string t, out string s));
        Assert.Equal((property, type, store), (p, t, s));
    }

    /// <summary>
    /// The type word may not be empty and there can be at most three parts. Coins_e_int_ fails
    /// because its last underscore starts a fourth.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Coins")]
    [InlineData("Coins_")]
    [InlineData("_")]
    [InlineData("__")]
    [InlineData("Coins_e_")]
    [InlineData("a_b_c_d")]
    [InlineData("Coins_e_int_")]
    public void MalformedNamesFailWithEmptyOutputs(string name)
    {
        Assert.False(DataManager.ParseKeyString(name, out string p, out string t, out string s));
        Assert.Equal((string.Empty, string.Empty, string.Empty), (p, t, s));
    }
}
