namespace Brood.Platform.Local;

/// <summary>Cloud saves as files in the player's folder of the local cloud, one file per key, each
/// replaced in one step.</summary>
public sealed class LocalCloudSave : ICloudSave
{
    public readonly ServiceFaults faults;
    readonly LocalCloud cloud;
    readonly IPlayerAccounts accounts;

    public LocalCloudSave(LocalCloud cloud, IPlayerAccounts accounts, float delaySeconds = 0.3f)
    {
        this.cloud = cloud;
        this.accounts = accounts;
        faults = new ServiceFaults(delaySeconds);
    }

    public async Task SaveAsync(IReadOnlyDictionary<string, string> data)
    {
        // What is saved is what was asked for at the call, whatever changes while the request travels.
        var snapshot = new List<KeyValuePair<string, string>>(data);
        string player = SignedInPlayer();
        foreach (var (key, _) in snapshot) LocalCloud.CheckId(key, "cloud save key");
        await faults.Pass("Save", m => new RequestFailedException(m));
        foreach (var (key, value) in snapshot) AtomicText.Write(KeyPath(player, key), value);
    }

    public async Task<Dictionary<string, string>> LoadAsync(IReadOnlyCollection<string> keys)
    {
        string player = SignedInPlayer();
        var wanted = new List<string>(keys);
        foreach (string key in wanted) LocalCloud.CheckId(key, "cloud save key");
        await faults.Pass("Load", m => new RequestFailedException(m));
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string key in wanted)
        {
            string? text = AtomicText.Read(KeyPath(player, key));
            if (text != null) result[key] = text;
        }
        return result;
    }

    string SignedInPlayer()
        => accounts.PlayerId ?? throw new RequestFailedException("The player is not signed in.");

    string KeyPath(string player, string key) => Path.Combine(cloud.PlayerFolder(player), "save", key + ".json");
}
