using Brood.Platform.Local;
using Brood.Platform.Remote;
using Brood.Services;
using Brood.Storage;
using Nest.Core;

namespace Brood.Platform;

/// <summary>Build settings of the outside services.</summary>
public static class ServiceSettings
{
    /// <summary>The ad-mediation application key.</summary>
    public const string adAppKey = "b7c0d1e2a";

    /// <summary>The game-services id of the total-coins leaderboard.</summary>
    public const string leaderboardId = "CgkIbroodTotalCoin";
}

/// <summary>Start options that change the outside services (set from the command line).</summary>
public sealed class ServiceOptions
{
    /// <summary>The desktop has a game-services account (false with --no-game-account).</summary>
    public bool gameAccount = true;

    /// <summary>Start in the ad-free mode (--ad-free).</summary>
    public bool adFree;

    /// <summary>The game's server for accounts, cloud saves and leaderboards (--server URL); null keeps them on
    /// this machine, unless the preference <see cref="OutsideServices.ServerPreference"/> names one.</summary>
    public Uri? server;
}

/// <summary>
/// The outside services the managers use, made on first use for the current data folder and dropped when the
/// engine resets. Tests put in their own before the managers start.
/// </summary>
public static class OutsideServices
{
    public static ServiceOptions options = new();

    /// <summary>The local date and time the services go by (tests move it).</summary>
    public static Func<DateTime> now = SystemNow;

    static DateTime SystemNow() => DateTime.Now;

    /// <summary>The preference that names the game's server when the command line gives none.</summary>
    public const string ServerPreference = "Server URL";

    static LocalCloud? _cloud;
    static RemoteServer? _server;
    static bool serverChosen;
    static IPlayerAccounts? _accounts;
    static ICloudSave? _cloudSave;
    static IGameServices? _gameServices;
    static IAdNetwork? _ads;
    static INotificationCenter? _notifications;
    static IShareSheet? _share;
    static IWebPages? _web;
    static ISystemLanguage? _language;

    static OutsideServices()
    {
        Engine.resetting += Reset;
    }

    static string dataFolder => Application.persistentDataPath;

    public static LocalCloud cloud
    {
        get => _cloud ??= new LocalCloud(LocalCloud.BesideDataFolder(dataFolder));
        set => _cloud = value;
    }

    /// <summary>The game's server when one is set (see <see cref="ServiceOptions.server"/>), else null.</summary>
    public static RemoteServer? server
    {
        get
        {
            if (serverChosen) return _server;
            serverChosen = true;
            Uri? address = options.server ?? FromPreference();
            if (address != null) _server = new RemoteServer(address);
            return _server;
        }
    }

    static Uri? FromPreference()
    {
        string text = PreferenceStore.Current.GetString(ServerPreference);
        if (text.Length == 0) return null;
        if (RemoteServer.TryParseAddress(text, out Uri? address, out string? problem)) return address;
        Log.Warning($"The preference \"{ServerPreference}\" is not used: {problem} The services stay on this machine.");
        return null;
    }

    public static IPlayerAccounts accounts
    {
        get
        {
            if (_accounts != null) return _accounts;
            if (server is not { } s) return _accounts = new LocalPlayerAccounts(cloud, dataFolder);
            _accounts = new RemotePlayerAccounts(s, dataFolder);
            // The cloud save takes up at sign-in what an earlier run could not upload: it listens from the start.
            _ = cloudSave;
            return _accounts;
        }
        set => _accounts = value;
    }

    public static ICloudSave cloudSave
    {
        get => _cloudSave ??= server is { } s ? new RemoteCloudSave(s, CloudServicesManager.SaveTimeKey, dataFolder) : new LocalCloudSave(cloud, accounts);
        set => _cloudSave = value;
    }

    public static IGameServices gameServices
    {
        get => _gameServices ??= server is { } s
            ? new RemoteGameServices(s, DeviceAccount(), Path.GetDirectoryName(LocalCloud.BesideDataFolder(dataFolder))!)
            : new LocalGameServices(cloud, DeviceAccount());
        set => _gameServices = value;
    }

    static GameAccount? DeviceAccount() => options.gameAccount ? GameAccount.OfCurrentUser() : null;

    public static IAdNetwork ads
    {
        get => _ads ??= new LocalAdNetwork(cloud) { creditStore = server is { } s ? new RemoteOfferwallCredits(s, dataFolder) : null };
        set => _ads = value;
    }

    public static INotificationCenter notifications
    {
        get => _notifications ??= new LocalNotificationCenter(dataFolder);
        set => _notifications = value;
    }

    public static IShareSheet share
    {
        get => _share ??= new DesktopShareSheet();
        set => _share = value;
    }

    public static IWebPages web
    {
        get => _web ??= new DesktopWebPages();
        set => _web = value;
    }

    public static ISystemLanguage language
    {
        get => _language ??= new CultureSystemLanguage();
        set => _language = value;
    }

    /// <summary>Drops every service; the next use makes new ones (a fresh engine is a fresh run).</summary>
    public static void Reset()
    {
        _cloud = null;
        _server = null;
        serverChosen = false;
        _accounts = null;
        _cloudSave = null;
        _gameServices = null;
        _ads = null;
        _notifications = null;
        _share = null;
        _web = null;
        _language = null;
        now = SystemNow;
    }
}
