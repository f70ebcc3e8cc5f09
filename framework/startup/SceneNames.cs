namespace Tamsel;

/// <summary>Exact, case-sensitive conversion between scene texts and <see cref="SceneName"/> members.</summary>
public static class SceneNames
{
    private static readonly string[] Names = Enum.GetNames<SceneName>();
    private static readonly SceneName[] Values = Enum.GetValues<SceneName>();

    /// <summary>The member named exactly <paramref name="text"/>; numbers, other cases and padding are refused.</summary>
    public static SceneName Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (int i = 0; i < Names.Length; i++)
        {
            if (string.Equals(Names[i], text, StringComparison.Ordinal))
            {
                return Values[i];
            }
        }

        throw new ArgumentException($"'{text}' is not a scene of the game; known scenes: {string.Join(", ", Names)}.", nameof(text));
    }

    /// <summary>The engine name of a scene; values outside the enumeration are refused.</summary>
    public static string NameOf(SceneName scene)
    {
        for (int i = 0; i < Values.Length; i++)
        {
            if (Values[i] == scene)
            {
                return Names[i];
            }
        }

        throw new ArgumentOutOfRangeException(nameof(scene), scene, "Not a scene of the game.");
    }
}
