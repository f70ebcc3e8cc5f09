namespace Hearth;

/// <summary>One problem the content check found, printed as "file: object/field: problem".</summary>
public sealed record ContentFault(string File, string? ObjectPath, string? Field, string Problem)
{
    public static ContentFault From(ContentException e) => new(e.File, e.ObjectPath, e.Field, e.Problem);

    public override string ToString()
    {
        string where = ObjectPath != null && Field != null ? ObjectPath + "/" + Field : ObjectPath ?? Field ?? string.Empty;
        return where.Length == 0 ? $"{File}: {Problem}" : $"{File}: {where}: {Problem}";
    }
}
