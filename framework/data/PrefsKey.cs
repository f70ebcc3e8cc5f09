namespace Tamsel;

/// <summary>
/// Every keyed setting of the framework. A member's name is its stored key and says, as
/// PROPERTY_TYPE or PROPERTY_STORE_TYPE, which property exposes it, which store holds it (a store part starting with
/// "e" or "E" is the encrypted one) and its type. Renaming a member loses its stored value.
/// </summary>
public enum PrefsKey
{
    MasterVolume_d_float = 0,
    MusicVolume_d_float = 1,
}
