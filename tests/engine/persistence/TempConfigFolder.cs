using Hearth;

namespace Tests.Engine.Persistence;

/// <summary>Points the game's config folder at a fresh temp folder for one test and removes it afterwards.</summary>
public sealed class TempConfigFolder : IDisposable
{
    public TempConfigFolder()
    {
        Path = Directory.CreateTempSubdirectory("hearth-prefs").FullName;
        Application.Overrides.ConfigFolder = Path;
    }

    public string Path { get; }

    public string PrefsFile => System.IO.Path.Combine(Path, PreferenceSystem.FileName);

    public string[] Files() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        Application.Overrides.ConfigFolder = null;
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
