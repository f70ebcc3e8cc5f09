using Hearth;

namespace Enums;

/// <summary>A set of worn pieces with a name.</summary>
public class Skin
{
    public List<SkinnedMeshRenderer> SkinElements { get; } = [];

    public string SkinName { get; set; } = string.Empty;
}
