/*
 * Turns the bytes of a save into player data or game data. Both entry points go through Decode,
 * which parses the stream into a graph of records, checks the class name of the root and hands it
 * to a mapping method. The mapping methods walk down the nested records and lists, building new
 * objects as they go, and nothing is kept between calls. A failure on the way comes out as
 * InvalidDataException. The member names have to match the layouts in SaveFileWriter: a data
 * member renamed in one place alone reads as missing, without an error.
 */
using System.Formats.Nrbf;

namespace Brood.Data;

/// <summary>Reads the save records back from an MS-NRBF stream with the safe record decoder: no type is
/// ever loaded or created from what the stream names. The root must be the expected record; members are
/// taken by name, and a member that is missing keeps the value of a newly created record.</summary>
internal static class SaveFileReader
{
    public static PlayerData ReadPlayerData(byte[] bytes) => Decode(bytes, "PlayerData", ToPlayerData);

    public static GameData ReadGameData(byte[] bytes) => Decode(bytes, "GameData", ToGameData);

    /// <summary>
    /// Decoding, the root check and the mapping run inside one try block, so a caller has one
    /// exception type to handle for a bad save. Even a null array ends as InvalidDataException,
    /// since the MemoryStream is created inside the try.
    /// </summary>
    private static T Decode<T>(byte[] bytes, string rootClass, Func<ClassRecord, T> map)
    {
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var root = NrbfDecoder.Decode(stream);
            return map(Expect(root, rootClass));
        }
        catch (InvalidDataException)
        {
            // Expect and the list checks already say what is wrong, so their message passes
            // through as it is instead of being wrapped in a second one by the clause below.
            throw;
        }
        catch (Exception e)
        {
            // The bytes are in memory, so anything the decoder or the mapping raises means a damaged stream.
            throw new InvalidDataException($"The save data is not a valid {rootClass} record: {e.Message}", e);
        }
    }

    /// <summary>
    /// Compares the full type name without its assembly, so the library named in the stream plays
    /// no part. A null, a text or an array in place of the class record is refused like a record of
    /// another class.
    /// </summary>
    private static ClassRecord Expect(SerializationRecord? record, string className)
    {
        if (record is ClassRecord classRecord && classRecord.TypeName.FullName == className)
        {
            return classRecord;
        }
        string found = record is null ? "nothing" : record.TypeName.FullName;
        throw new InvalidDataException($"Expected a {className} record but found {found}.");
    }

    private static PlayerData ToPlayerData(ClassRecord record)
    {
        var data = new PlayerData();
        // An absent level keeps what the new PlayerData holds, but a level that is present and
        // null goes to Expect, which throws.
        if (record.HasMember("level"))
        {
            data.level = ToPlayerLevel(Expect(record.GetClassRecord("level"), "PlayerLevel"));
        }
        data.coins = Int(record, "coins", data.coins);
        data.gems = Int(record, "gems", data.gems);
        if (record.HasMember("ownedItemsId"))
        {
            data.ownedItemsId = ToStringList(record.GetClassRecord("ownedItemsId"));
        }
        data.materialInUse = Text(record, "materialInUse", data.materialInUse);
        data.hatInUse = Text(record, "hatInUse", data.hatInUse);
        data.coinsSinceBeginning = Int(record, "coinsSinceBeginning", data.coinsSinceBeginning);
        data.coinsSpentSinceBeginning = Int(record, "coinsSpentSinceBeginning", data.coinsSpentSinceBeginning);
        return data;
    }

    private static PlayerLevel ToPlayerLevel(ClassRecord record)
    {
        // Starts from default, not from the level inside a new PlayerData, so a number missing
        // from the record reads as 0.
        var level = default(PlayerLevel);
        level.level = Int(record, "level", level.level);
        level.length = Int(record, "length", level.length);
        if (record.HasMember("progress"))
        {
            level.progress = record.GetSingle("progress");
        }
        level.reward = Int(record, "reward", level.reward);
        return level;
    }

    private static GameData ToGameData(ClassRecord record)
    {
        var data = new GameData();
        if (record.HasMember("worlds"))
        {
            var worlds = ListItems(record.GetClassRecord("worlds"), "worlds", out int count);
            // Sized by the checked count and not by the stored array, so spare slots in the save
            // do not come back as spare capacity.
            data.worlds = new List<World>(count);
            for (int i = 0; i < count; i++)
            {
                // A null among the used entries makes Expect throw, whereas ToStringList keeps
                // null entries.
                data.worlds.Add(ToWorld(Expect(worlds[i], "World")));
            }
        }
        return data;
    }

    private static World ToWorld(ClassRecord record)
    {
        var world = new World();
        world.index = Int(record, "index", world.index);
        world.buildIndex = Int(record, "buildIndex", world.buildIndex);
        world.requiredGems = Int(record, "requiredGems", world.requiredGems);
        if (record.HasMember("levels"))
        {
            var levels = ListItems(record.GetClassRecord("levels"), "levels", out int count);
            world.levels = new List<Level>(count);
            for (int i = 0; i < count; i++)
            {
                world.levels.Add(ToLevel(Expect(levels[i], "Level")));
            }
        }
        return world;
    }

    private static Level ToLevel(ClassRecord record)
    {
        var level = new Level();
        level.index = Int(record, "index", level.index);
        level.buildIndex = Int(record, "buildIndex", level.buildIndex);
        level.requiredCookies = Int(record, "requiredCookies", level.requiredCookies);
        level.cookies = Int(record, "cookies", level.cookies);
        level.maxCookies = Int(record, "maxCookies", level.maxCookies);
        level.followers = Int(record, "followers", level.followers);
        level.isCompleted = Bool(record, "isCompleted", level.isCompleted);
        level.hasGem = Bool(record, "hasGem", level.hasGem);
        level.gemIsTaken = Bool(record, "gemIsTaken", level.gemIsTaken);
        level.coins = Int(record, "coins", level.coins);
        return level;
    }

    /// <summary>The used part of a generic list's backing array: the first <c>_size</c> elements.</summary>
    private static SerializationRecord?[] ListItems(ClassRecord? list, string member, out int count)
    {
        if (list is null)
        {
            throw new InvalidDataException($"The list {member} is missing.");
        }
        // An array of another element type turns into null through the cast, so it gets the same
        // message, naming the list, as an array that is null.
        var items = list.GetArrayRecord("_items") as SZArrayRecord<SerializationRecord>
            ?? throw new InvalidDataException($"The list {member} has no element array.");
        // This is the array at full capacity, spare slots included, so callers must stop at count.
        // With 4 slots and a _size of 3, the last slot is null padding that Expect would refuse.
        var elements = items.GetArray();
        count = CheckedCount(list, elements.Length, member);
        return elements;
    }

    /// <summary>
    /// Separate from ListItems because the decoder gives a text array its own record type, whose
    /// elements are strings and not records.
    /// </summary>
    private static List<string> ToStringList(ClassRecord? list)
    {
        if (list is null)
        {
            throw new InvalidDataException("The list ownedItemsId is missing.");
        }
        var items = list.GetArrayRecord("_items") as SZArrayRecord<string>
            ?? throw new InvalidDataException("The list ownedItemsId has no text array.");
        var elements = items.GetArray();
        int count = CheckedCount(list, elements.Length, "ownedItemsId");
        var result = new List<string>(count);
        for (int i = 0; i < count; i++)
        {
            // The writer keeps an empty entry as it was, so reading keeps it too.
            result.Add(elements[i]!);
        }
        return result;
    }

    /// <summary>
    /// Checks _size before callers use it to size a list and to index the array. For an array of 4,
    /// the counts 0 to 4 pass, while -1 and 5 throw.
    /// </summary>
    private static int CheckedCount(ClassRecord list, int capacity, string member)
    {
        int count = list.GetInt32("_size");
        if (count < 0 || count > capacity)
        {
            throw new InvalidDataException($"The list {member} claims {count} entries in an array of {capacity}.");
        }
        return count;
    }

    /// <summary>
    /// The test comes first because the getter throws for a name the record lacks. A member that is
    /// there with another type still throws, and Decode turns that into InvalidDataException.
    /// </summary>
    private static int Int(ClassRecord record, string member, int fallback) =>
        record.HasMember(member) ? record.GetInt32(member) : fallback;

    private static bool Bool(ClassRecord record, string member, bool fallback) =>
        record.HasMember(member) ? record.GetBoolean(member) : fallback;

    /// <summary>
    /// A text stored as null also gives the fallback, so null and missing read alike here.
    /// </summary>
    private static string Text(ClassRecord record, string member, string fallback) =>
        record.HasMember(member) ? record.GetString(member) ?? fallback : fallback;
}
