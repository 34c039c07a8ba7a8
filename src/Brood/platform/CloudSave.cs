namespace Brood.Platform;

/// <summary>The cloud key-value save of the signed-in player.</summary>
public interface ICloudSave
{
    /// <summary>Stores every value of the map under its key, overwriting what the cloud holds.</summary>
    Task SaveAsync(IReadOnlyDictionary<string, string> data);

    /// <summary>The stored values of the keys asked for; keys never saved are absent.</summary>
    Task<Dictionary<string, string>> LoadAsync(IReadOnlyCollection<string> keys);
}
