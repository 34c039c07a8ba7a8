using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Brood.Data;

/// <summary>The JSON form of the records: one object per record whose members are its fields, by name and
/// in declaration order; enumerations as their numbers. Members missing from a text keep the values of a
/// newly created record, and unknown members are skipped.</summary>
public static class DataJson
{
    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, (JsonTypeInfo<T>)TypeInfo(typeof(T)));

    public static string ToJson(object value) => JsonSerializer.Serialize(value, TypeInfo(value.GetType()));

    /// <summary>Reads a record from its JSON text. A JSON null reads as a newly created record.</summary>
    public static T FromJson<T>(string json) where T : new()
    {
        var value = JsonSerializer.Deserialize(json, (JsonTypeInfo<T>)TypeInfo(typeof(T)));
        return value is null ? new T() : value;
    }

    /// <summary>Sets up the readers of the records the game reads at start (which takes a few milliseconds each
    /// the first time), so that it can be done on a worker ahead of the first scene. Safe on any thread.</summary>
    public static void Prepare()
    {
        FromJson<PlayerData>("{}");
        FromJson<GameData>("{}");
        FromJson<Catalog>("{}");
    }

    private static JsonTypeInfo TypeInfo(Type type) =>
        DataJsonContext.Default.GetTypeInfo(type)
        ?? throw new ArgumentException($"{type.Name} has no JSON form.", nameof(type));
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameData))]
[JsonSerializable(typeof(GameDataSimplified))]
[JsonSerializable(typeof(PlayerData))]
[JsonSerializable(typeof(PlayerLevel))]
[JsonSerializable(typeof(Catalog))]
internal sealed partial class DataJsonContext : JsonSerializerContext
{
}
