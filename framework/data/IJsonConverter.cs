namespace Tamsel;

/// <summary>Turns values into JSON text and back for the stores' generic operations.</summary>
public interface IJsonConverter
{
    string Serialize<T>(T obj);

    T? Deserialize<T>(string? json);
}
