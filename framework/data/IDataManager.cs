/*
 * Offers two preference stores behind the same interface, plus a data container.
 */
namespace Tamsel;

/// <summary>The framework's keyed-preferences service.</summary>
public interface IDataManager
{
    IPrefsManager EncryptedPrefsManager { get; }

    IPrefsManager DefaultPrefsManager { get; }

    DataContainer DataContainer { get; }
}
