namespace Hearth;

/// <summary>One file under the content folder.</summary>
/// <param name="Path">Path under the content folder with forward slashes ("levels/Level01.json").</param>
/// <param name="ShownName">The file as errors name it ("content/levels/Level01.json").</param>
/// <param name="Name">Its resource name: the path below its kind's folder without ".json" ("Level01").</param>
public sealed record ContentFile(string Path, string ShownName, ContentKind Kind, string Name);
