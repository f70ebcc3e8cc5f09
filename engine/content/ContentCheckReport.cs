namespace Hearth;

/// <summary>What the content check read and built, and every fault it found.</summary>
public sealed class ContentCheckReport
{
    private readonly Dictionary<ContentKind, int> _files = [];

    public List<ContentFault> Faults { get; } = [];

    /// <summary>Level and preset templates copied into a scene and stepped.</summary>
    public int Built { get; internal set; }

    public int FileCount { get; private set; }

    public int FilesOf(ContentKind kind) => _files.GetValueOrDefault(kind);

    /// <summary>One line: what was checked, and the number of faults.</summary>
    public string Summary()
    {
        string kinds = string.Join(", ", Count(ContentKind.Template, "template"), Count(ContentKind.Level, "level"), Count(ContentKind.Preset, "preset"),
            Count(ContentKind.Scene, "scene"), Count(ContentKind.Asset, "settings asset"), Count(ContentKind.Clip, "clip"),
            Count(ContentKind.Controller, "controller"), Count(ContentKind.LayerFile, "layer file"));
        string result = Faults.Count == 0 ? "no faults" : Faults.Count == 1 ? "1 fault" : $"{Faults.Count} faults";
        return $"content check: {FileCount} files ({kinds}), {Built} built and stepped: {result}";
    }

    internal void Counted(ContentKind kind)
    {
        FileCount++;
        _files[kind] = FilesOf(kind) + 1;
    }

    internal void Add(ContentFault fault)
    {
        if (!Faults.Contains(fault))
        {
            Faults.Add(fault);
        }
    }

    private string Count(ContentKind kind, string noun)
    {
        int n = FilesOf(kind);
        return n == 1 ? $"1 {noun}" : $"{n} {noun}s";
    }
}
