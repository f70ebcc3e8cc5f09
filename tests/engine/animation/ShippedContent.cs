namespace Tests.Engine.Animation;

/// <summary>The game's content folder as copied next to the tests.</summary>
internal static class ShippedContent
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "content");
}
