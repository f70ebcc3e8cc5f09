namespace Tests.Framework;

/// <summary>A fact that is skipped, saying which, while any of the named framework types is not built yet.</summary>
public sealed class FactWhenTypesExistAttribute : FactAttribute
{
    public FactWhenTypesExistAttribute(params string[] typeNames)
    {
        string[] missing = Array.FindAll(typeNames, name => typeof(Tamsel.Initializer).Assembly.GetType(name) == null);
        if (missing.Length > 0)
        {
            Skip = "Waits for services not on this branch yet: " + string.Join(", ", missing);
        }
    }
}
