using System.Text;
using Brood.Data;
using Brood.Platform.Local;
using Brood.Services;
using Brood.Storage;
using Brood.Tests.Kit;
using Xunit.Abstractions;

namespace Brood.Tests.Durability;

/// <summary>
/// Starts the game, signed in, a few hundred times on copies of one machine (saves newer than the cloud copy, a
/// session, a linked game account) with one or two of its files damaged in a way drawn from a fixed seed:
/// truncated, bits flipped, emptied, huge, a named pipe, a folder, a device, values of the wrong JSON type,
/// crafted NRBF streams. No start may crash, hang or read without bound; every file that was good keeps its
/// bytes (or a copy of them) and every damaged file's bytes stay somewhere; the cloud copy replaces the local
/// progress only where the rules let it.
/// </summary>
public class StartUpFuzzTests(ITestOutputHelper output)
{
    const int Cases = 300;
    const int LocalCoins = 70, LocalCookies = 7, CloudCoins = 20;

    // The files a case may damage, by where they live: the data folder ("data/...") or the local cloud.
    static readonly string[] SaveTargets = ["data/pd", "data/gd"];
    static readonly string[] TextTargets =
    [
        "data/" + SaveStore.SaveTimeFileName, "data/" + PreferenceStore.FileName, "data/" + LocalPlayerAccounts.SessionFileName,
        "cloud/link", "cloud/claim", "cloud/session", "cloud/playerData", "cloud/gameData", "cloud/saveTime",
    ];

    [Fact]
    public void No_damaged_start_crashes_hangs_loses_a_good_file_or_takes_an_older_cloud_copy()
    {
        using var machine = new TempFolder();
        Dictionary<string, byte[]> golden = MakeMachine(machine.Path, out string player);
        var random = new Random(1234);
        var kinds = new Dictionary<string, int>();
        int cloudWins = 0;

        Watchdog.Run(TimeSpan.FromMinutes(4), "the damaged starts", () =>
        {
            for (int i = 0; i < Cases; i++)
            {
                using var root = new TempFolder();
                foreach (var (relative, bytes) in golden)
                {
                    string path = Path.Combine(root.Path, relative);
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    File.WriteAllBytes(path, bytes);
                }
                var damaged = new List<(string path, string kind, byte[]? bytes)>();
                if (random.Next(2) == 0) File.Delete(Path.Combine(root.Path, "data", LocalPlayerAccounts.SessionFileName));
                int count = random.Next(1, 3);
                for (int d = 0; d < count; d++)
                {
                    bool save = random.Next(3) == 0;
                    string target = save ? SaveTargets[random.Next(SaveTargets.Length)] : TextTargets[random.Next(TextTargets.Length)];
                    string path = Resolve(root.Path, target, player);
                    if (damaged.Exists(x => x.path == path) || !File.Exists(path)) continue;
                    (string kind, byte[]? bytes) = Damage(path, save, random);
                    damaged.Add((path, target + ": " + kind, bytes));
                    string family = kind.Split(' ')[0];
                    kinds[family] = kinds.GetValueOrDefault(family) + 1;
                }
                if (random.Next(8) == 0) ForgeCut(Path.Combine(root.Path, "data"), random, damaged);
                string story = $"case {i}: " + string.Join("; ", damaged.Select(x => x.kind));
                if (StartAndCheck(root.Path, golden, damaged, player, story)) cloudWins++;
            }
        });
        output.WriteLine($"{Cases} starts; damage kinds: " + string.Join(", ", kinds.OrderBy(k => k.Key).Select(k => $"{k.Key} {k.Value}")) +
                         $"; the cloud copy won {cloudWins} times.");
    }

    /// <summary>One start on a damaged machine, then a level finished; true when the cloud copy replaced the local one.</summary>
    static bool StartAndCheck(string root, Dictionary<string, byte[]> golden, List<(string path, string kind, byte[]? bytes)> damaged,
        string player, string story)
    {
        string data = Path.Combine(root, "data");
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        using var game = new HeadlessGame(0.1, dataFolder: data);
        DataManager manager = DataManager.Instance!;
        CloudServicesManager cloud = CloudServicesManager.Instance!;
        manager.Load();
        cloud.Initialize(true);
        game.host.WaitUntil(() => cloud.running.IsCompleted, 60, story + ": the sign-in never finished");
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocated < 100_000_000, story + ": the start read without bound");

        string[] lines = game.host.Lines();
        string? unhandled = lines.FirstOrDefault(l => l.StartsWith("Unhandled error", StringComparison.Ordinal));
        Assert.True(unhandled == null, story + ": " + unhandled);
        bool cloudWon = lines.Any(l => l.StartsWith("The cloud copy replaces the local saves", StringComparison.Ordinal));

        // The cloud copy wins over a new game, or over saves it is shown to be newer than; here the local saves
        // are newer, so only damage can let it win.
        bool pdGone = damaged.Exists(d => d.path.EndsWith("/data/pd", StringComparison.Ordinal));
        bool gdGone = damaged.Exists(d => d.path.EndsWith("/data/gd", StringComparison.Ordinal));
        if (cloudWon)
        {
            bool newGame = lines.Any(l => l.Contains("the local saves hold a new game", StringComparison.Ordinal));
            bool cloudClaimsNewer = lines.Any(l => l.Contains("is newer than the local saves", StringComparison.Ordinal));
            Assert.True((newGame && pdGone && gdGone) || (cloudClaimsNewer && damaged.Exists(d => d.kind.StartsWith("cloud/saveTime") || d.kind.StartsWith("data/save_time"))),
                story + ": the cloud copy replaced the local saves: " + string.Join(" | ", lines.Where(l => l.StartsWith("The cloud copy"))));
        }
        else
        {
            if (!pdGone) Assert.True(LocalCoins == manager.playerData.coins, story + $": the local {LocalCoins} coins became {manager.playerData.coins}");
            if (!gdGone) Assert.True(LocalCookies == manager.gameData.worlds[0].levels[0].cookies, story + ": the local results changed");
        }

        // Good files keep their bytes, where they were or (when the cloud copy won) in the copy made first;
        // a damaged file's bytes stay where they were or in the file it was moved to.
        foreach (var (relative, bytes) in golden)
        {
            string path = Path.Combine(root, relative);
            if (damaged.Exists(d => d.path == path) || IsRewrittenBySignIn(relative)) continue;
            Assert.True(Kept(path, bytes), $"{story}: the good file {relative} lost its content");
        }
        foreach (var (path, kind, bytes) in damaged)
        {
            if (bytes != null) Assert.True(Kept(path, bytes), $"{story}: the damaged {kind} is gone");
        }

        // Play goes on: a finished level is bounded whatever the experience level held.
        var level = new PlayerLevel();
        Level finished = manager.GetLevel(0, 0, true)!;
        finished.coins = 3;
        manager.ProcessCompletedLevel(0, finished, ref level);
        Assert.True(level.IsValid(), story + $": the experience level became {level}");
        return cloudWon;
    }

    // The session (ours and the server's) and the link are written again by every sign-in.
    static bool IsRewrittenBySignIn(string relative) =>
        relative.EndsWith(LocalPlayerAccounts.SessionFileName, StringComparison.Ordinal) || relative.Contains("/sessions/")
        || relative.Contains("/game-accounts/") || relative.EndsWith("game-account.json", StringComparison.Ordinal);

    static bool Kept(string path, byte[] bytes)
    {
        string folder = Path.GetDirectoryName(path)!;
        string name = Path.GetFileName(path);
        foreach (string candidate in Directory.GetFiles(folder, name + "*"))
        {
            if (candidate != path && !candidate[path.Length..].StartsWith(".corrupt-") && !candidate[path.Length..].StartsWith(".before-cloud-")) continue;
            if (NativeFiles.Inspect(candidate).kind != EntryKind.File || new FileInfo(candidate).Length != bytes.Length) continue;
            if (File.ReadAllBytes(candidate).AsSpan().SequenceEqual(bytes)) return true;
        }
        return false;
    }

    /// <summary>A machine as a player leaves it: signed in, a cloud copy saved, then more progress saved locally
    /// only. Returns its files by path below <paramref name="root"/>.</summary>
    static Dictionary<string, byte[]> MakeMachine(string root, out string player)
    {
        string data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        using (var game = new HeadlessGame(0.05, dataFolder: data))
        {
            DataManager manager = DataManager.Instance!;
            CloudServicesManager cloud = CloudServicesManager.Instance!;
            manager.Load();
            cloud.Initialize(true);
            game.host.WaitUntil(() => cloud.running.IsCompleted, 30, "the first sign-in never finished");
            player = cloud.playerId;
            manager.playerData.coins = CloudCoins;
            manager.gameData.worlds[0].levels[0].cookies = 2;
            manager.SaveAll(true);
            string cloudSave = Path.Combine(LocalCloud.BesideDataFolder(data), "players", player, "save", CloudServicesManager.SaveTimeKey + ".json");
            game.host.WaitUntil(() => File.Exists(cloudSave), 30, "the upload never arrived");
            manager.playerData.coins = LocalCoins;
            manager.gameData.worlds[0].levels[0].cookies = LocalCookies;
            manager.gameData.worlds[0].levels[0].isCompleted = true;
            manager.SaveAll(false);
            manager.lastWorldEntered = 0;
        }
        var files = new Dictionary<string, byte[]>();
        foreach (string path in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(root, path);
            if (!relative.EndsWith(".log", StringComparison.Ordinal)) files[relative] = File.ReadAllBytes(path);
        }
        return files;
    }

    static string Resolve(string root, string target, string player)
    {
        string cloud = Path.Combine(root, LocalCloud.FolderName);
        string account = GameAccount.OfCurrentUser().id;
        return target switch
        {
            "cloud/link" => Path.Combine(cloud, "game-accounts", account + ".json"),
            "cloud/claim" => Path.Combine(cloud, "players", player, "game-account.json"),
            "cloud/session" => Directory.GetFiles(Path.Combine(cloud, "sessions")).FirstOrDefault() ?? Path.Combine(cloud, "sessions", "none.json"),
            "cloud/playerData" or "cloud/gameData" or "cloud/saveTime" => Path.Combine(cloud, "players", player, "save", target[6..] + ".json"),
            _ => Path.Combine(root, target),
        };
    }

    /// <summary>Damages the file at <paramref name="path"/>; returns what was done and the bytes left there when it
    /// is still a regular file (null when it is something else now).</summary>
    static (string kind, byte[]? bytes) Damage(string path, bool save, Random random)
    {
        byte[] good = File.ReadAllBytes(path);
        int pick = random.Next(save ? 14 : 13);
        switch (pick)
        {
            case 0:
                return Write(path, "truncated", good[..random.Next(good.Length)]);
            case 1 or 2:
                {
                    byte[] flipped = (byte[])good.Clone();
                    for (int n = random.Next(1, 9); n > 0; n--) flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
                    return Write(path, "flipped", flipped);
                }
            case 3:
                return Write(path, "empty", []);
            case 4:
                {
                    if (random.Next(4) == 0)
                    {
                        // Real bytes, one past the limit.
                        var big = new byte[SafeFile.MaxBytes + 1];
                        random.NextBytes(big);
                        return Write(path, "huge over the limit", big);
                    }
                    SpecialFiles.Put(path, "1 GB");
                    return ("huge sparse", null);
                }
            case 5:
                SpecialFiles.Put(path, "fifo");
                return ("fifo", null);
            case 6:
                SpecialFiles.Put(path, "folder");
                return ("folder", null);
            case 7:
                {
                    string device = new[] { "zero", "urandom", "null", "broken link" }[random.Next(4)];
                    SpecialFiles.Put(path, device);
                    return ("device " + device, null);
                }
            case 8:
                return Write(path, "garbage", RandomText(random, random.Next(1, 200)));
            case 9 or 10:
                return save ? Write(path, "crafted NRBF", CraftedSave(path.EndsWith("pd"), random)) : Write(path, "wrong JSON", WrongJson(random));
            case 11:
                return save ? Write(path, "crafted NRBF", CraftedSave(path.EndsWith("pd"), random)) : Write(path, "deep JSON", Encoding.UTF8.GetBytes(new string('[', 5000) + new string(']', 5000)));
            case 12:
                return Write(path, "not UTF-8", [0xFF, 0xFE, 0x80, 0xC0, .. good[..Math.Min(good.Length, 20)]]);
            default:
                return Write(path, "NRBF flipped inside valid Base64", FlipInsideBase64(good, random));
        }
    }

    static (string, byte[]?) Write(string path, string kind, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        return (kind, bytes);
    }

    static byte[] RandomText(Random random, int length)
    {
        var bytes = new byte[length];
        for (int i = 0; i < length; i++) bytes[i] = (byte)random.Next(32, 127);
        return bytes;
    }

    static byte[] WrongJson(Random random)
    {
        string[] texts =
        [
            "null", "[]", "\"text\"", "5", "{}", "{\"int\":{\"a\":\"x\"}}", "{\"int\":[1]}", "{\"float\":{\"a\":1e400}}",
            "{\"int\":{\"a\":99999999999}}", "{\"sessionToken\":5}", "{\"sessionToken\":\"../../x\"}", "{\"playerId\":[\"x\"]}",
            "{\"playerId\":\"nobody\"}", "{\"accountId\":7}", "{\"coins\":\"many\"}", "{\"savedAt\":5}", "{\"savedAt\":\"yesterday\"}",
            "{\"savedAt\":\"2999-01-01T00:00:00.0000000\"}",
            "{\"level\":{\"level\":1,\"length\":1,\"progress\":1e20,\"reward\":10},\"coins\":999,\"ownedItemsId\":[],\"materialInUse\":\"\",\"hatInUse\":\"\"}",
            "{\"level\":{\"level\":2147483647,\"length\":1,\"progress\":0,\"reward\":10},\"coins\":999,\"ownedItemsId\":[],\"materialInUse\":\"\",\"hatInUse\":\"\"}",
            "{\"worlds\":[{\"index\":0,\"levels\":[{\"index\":0,\"cookies\":\"lots\"}]}]}", "{\"worlds\":[null]}", "{\"worlds\":{}}",
        ];
        return Encoding.UTF8.GetBytes(texts[random.Next(texts.Length)]);
    }

    /// <summary>A save file holding a crafted NRBF stream: valid Base64 around records the game never writes.</summary>
    static byte[] CraftedSave(bool player, Random random)
    {
        byte[] stream;
        switch (random.Next(9))
        {
            case 0:
                {
                    // Absurd values in a well-formed stream.
                    PlayerData absurd = PlayerData.Initialize();
                    absurd.coins = 5;
                    absurd.level = new PlayerLevel(random.Next(2) == 0 ? int.MaxValue : -3, 0,
                        new[] { float.NaN, float.PositiveInfinity, 1e20f, -1f }[random.Next(4)], -7);
                    stream = SaveFileWriter.Write(absurd);
                    break;
                }
            case 1: stream = Nrbf.Stream(w => { }); break; // a header and an end, nothing in between
            case 2: stream = Nrbf.Stream(w => Nrbf.String(w, 1, "PlayerData")); break;
            case 3: stream = Nrbf.Stream(w => Nrbf.Class(w, player ? "PlayerData" : "GameData", memberCount: int.MaxValue)); break;
            case 4: stream = Nrbf.Stream(w => Nrbf.HugeArray(w, 17)); break; // strings
            case 5: stream = Nrbf.Stream(w => Nrbf.HugeArray(w, 15)); break; // int32 primitives
            case 6: stream = Nrbf.Stream(w => Nrbf.ClassWithStringMember(w, player ? "PlayerData" : "GameData", player ? "coins" : "worlds")); break;
            case 7: stream = Nrbf.Stream(w => Nrbf.Class(w, player ? "GameData" : "PlayerData", memberCount: 0)); break;
            default:
                // A whole save of the other record.
                stream = player ? SaveFileWriter.Write(new GameData()) : SaveFileWriter.Write(PlayerData.Initialize());
                break;
        }
        return Encoding.UTF8.GetBytes(Convert.ToBase64String(stream) + "\n");
    }

    static byte[] FlipInsideBase64(byte[] file, Random random)
    {
        byte[] stream;
        try
        {
            stream = Convert.FromBase64String(Encoding.UTF8.GetString(file));
        }
        catch (FormatException)
        {
            return file;
        }
        for (int n = random.Next(1, 4); n > 0; n--) stream[random.Next(stream.Length)] ^= (byte)(1 << random.Next(8));
        return Encoding.UTF8.GetBytes(Convert.ToBase64String(stream) + "\n");
    }

    /// <summary>Leaves what a cut-short save leaves, forged: a commit marker and damaged temporary files, or
    /// temporary files alone.</summary>
    static void ForgeCut(string data, Random random, List<(string path, string kind, byte[]? bytes)> damaged)
    {
        if (random.Next(2) == 0) File.WriteAllText(Path.Combine(data, SaveStore.CommitSet + AtomicCommit.MarkerSuffix), "pd\ngd\n");
        byte[] junk = RandomText(random, 40);
        string temporary = Path.Combine(data, ".pd.next" + AtomicFile.TemporarySuffix);
        File.WriteAllBytes(temporary, junk);
        File.WriteAllBytes(Path.Combine(data, ".gd.0badf00d" + AtomicFile.TemporarySuffix), junk);
        damaged.Add((Path.Combine(data, "forged cut"), "a forged cut-short save", null));
    }
}

/// <summary>Hand-made MS-NRBF records, for streams the game never writes.</summary>
internal static class Nrbf
{
    public static byte[] Stream(Action<BinaryWriter> records)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write((byte)0); // the header: root 1, header -1, version 1.0
            w.Write(1);
            w.Write(-1);
            w.Write(1);
            w.Write(0);
            records(w);
            w.Write((byte)11); // the end
        }
        return buffer.ToArray();
    }

    public static void String(BinaryWriter w, int id, string value)
    {
        w.Write((byte)6);
        w.Write(id);
        w.Write(value);
    }

    static void Library(BinaryWriter w)
    {
        w.Write((byte)12);
        w.Write(2);
        w.Write("Brood");
    }

    /// <summary>A class record that claims <paramref name="memberCount"/> members and lists none of them.</summary>
    public static void Class(BinaryWriter w, string name, int memberCount)
    {
        Library(w);
        w.Write((byte)5);
        w.Write(1);
        w.Write(name);
        w.Write(memberCount);
        if (memberCount == 0) w.Write(2);
    }

    /// <summary>A class record whose one member, an int in the game's records, is a string.</summary>
    public static void ClassWithStringMember(BinaryWriter w, string name, string member)
    {
        Library(w);
        w.Write((byte)5);
        w.Write(1);
        w.Write(name);
        w.Write(1);
        w.Write(member);
        w.Write((byte)1); // a string
        w.Write(2);
        String(w, 3, "many");
    }

    /// <summary>An array record of the given type claiming two billion elements.</summary>
    public static void HugeArray(BinaryWriter w, byte recordType)
    {
        w.Write(recordType);
        w.Write(1);
        w.Write(int.MaxValue);
        if (recordType == 15) w.Write((byte)8);
    }
}
