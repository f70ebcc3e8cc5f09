using Hearth;

namespace Tamsel;

/// <summary>Compact JSON through the platform utility: plain serializable objects only, others are argument errors.</summary>
public class VeltoJsonConverter : IJsonConverter
{
    public string Serialize<T>(T obj) => obj is null ? string.Empty : JsonUtility.ToJson(obj);

    public T? Deserialize<T>(string? json) => string.IsNullOrEmpty(json) ? default : JsonUtility.FromJson<T>(json);
}
