namespace Tamsel;

/// <summary>The slice of the preference store that analytics needs: whole numbers by key, kept between runs.</summary>
public interface IIntPreferences
{
    int GetInt(string key, int defaultValue);

    void SetInt(string key, int value);
}
