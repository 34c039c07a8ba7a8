/*
 * Builds the byte image of one save in memory. A static Write method creates a writer for a single
 * stream, then calls BeginStream, the method for the root record and EndStream, in that order.
 * While a record is written, the objects it refers to get an id and join a queue; EndStream
 * empties that queue, which can grow as it goes. The id counter, the table of ids given out and
 * the table of class layouts already written are shared by the methods, so an instance serves one
 * stream. SaveFileReader takes the same members back by name.
 */
using System.Text;

namespace Brood.Data;

/// <summary>Writes the save records as an MS-NRBF stream, laid out the way the .NET runtime's binary
/// formatter lays out the same object graph: header, library, the root record, then every referenced
/// object breadth first, then the message end. Record classes carry their plain names.</summary>
internal sealed class SaveFileWriter
{
    /// <summary>
    /// Written as the library record that the save classes point to, and also embedded in the list
    /// type names below, so the two agree as long as both use this constant.
    /// </summary>
    internal const string LibraryName = "Brood, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    internal const string StringListType = "System.Collections.Generic.List`1[[System.String, " + CoreLibrary + "]]";
    internal const string WorldListType = "System.Collections.Generic.List`1[[World, " + LibraryName + "]]";
    internal const string LevelListType = "System.Collections.Generic.List`1[[Level, " + LibraryName + "]]";

    // Record kinds of the stream format.
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ObjectNullMultiple256 = 13;
    private const byte ObjectNullMultiple = 14;
    private const byte ArraySingleString = 17;

    // Member types and primitive types.
    private const byte TypePrimitive = 0;
    private const byte TypeSystemClass = 3;
    private const byte TypeClass = 4;
    private const byte TypeString = 1;
    private const byte TypeStringArray = 6;
    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveInt32 = 8;
    private const byte PrimitiveSingle = 11;

    /// <summary>
    /// Instances serve as keys by reference in metadataIds. A layout therefore has to be a single
    /// shared object: a fresh copy per record would count as a new class and write its member names
    /// again.
    /// </summary>
    private sealed class ClassLayout(string name, bool isSystem, Member[] members)
    {
        public readonly string name = name;
        public readonly bool isSystem = isSystem;
        public readonly Member[] members = members;
    }

    /// <summary>A member: its name, its member type and the extra type information that kind carries
    /// (a primitive type, a system class name or a class name in our library).</summary>
    private readonly record struct Member(string name, byte type, byte primitive = 0, string? className = null);

    private static Member Int(string name) => new(name, TypePrimitive, PrimitiveInt32);
    private static Member Bool(string name) => new(name, TypePrimitive, PrimitiveBoolean);

    /// <summary>
    /// The values in a record carry no names, so the order here must be the order in which
    /// WritePlayerData writes them. Swapping two Int members in one place alone would exchange
    /// their values without any error. The same holds for the other layouts and their methods.
    /// </summary>
    private static readonly ClassLayout PlayerDataLayout = new("PlayerData", false,
    [
        new("level", TypeClass, className: "PlayerLevel"),
        Int("coins"),
        Int("gems"),
        new("ownedItemsId", TypeSystemClass, className: StringListType),
        new("materialInUse", TypeString),
        new("hatInUse", TypeString),
        Int("coinsSinceBeginning"),
        Int("coinsSpentSinceBeginning"),
    ]);

    private static readonly ClassLayout PlayerLevelLayout = new("PlayerLevel", false,
    [
        Int("level"),
        Int("length"),
        new("progress", TypePrimitive, PrimitiveSingle),
        Int("reward"),
    ]);

    private static readonly ClassLayout GameDataLayout = new("GameData", false,
    [
        new("worlds", TypeSystemClass, className: WorldListType),
    ]);

    private static readonly ClassLayout WorldLayout = new("World", false,
    [
        Int("index"),
        Int("buildIndex"),
        Int("requiredGems"),
        new("levels", TypeSystemClass, className: LevelListType),
    ]);

    private static readonly ClassLayout LevelLayout = new("Level", false,
    [
        Int("index"),
        Int("buildIndex"),
        Int("requiredCookies"),
        Int("cookies"),
        Int("maxCookies"),
        Int("followers"),
        Bool("isCompleted"),
        Bool("hasGem"),
        Bool("gemIsTaken"),
        Int("coins"),
    ]);

    // A list is written as the runtime's List<T>: its backing array (capacity long), its count, its version.
    private static ClassLayout ListLayout(string listType, Member items) =>
        new(listType, true, [items, Int("_size"), Int("_version")]);

    private static readonly ClassLayout StringListLayout =
        ListLayout(StringListType, new("_items", TypeStringArray));
    private static readonly ClassLayout WorldListLayout =
        ListLayout(WorldListType, new("_items", TypeClass, className: "World[]"));
    private static readonly ClassLayout LevelListLayout =
        ListLayout(LevelListType, new("_items", TypeClass, className: "Level[]"));

    /// <summary>
    /// Tells EndStream which method writes a queued object and what to cast it to. The three Items
    /// kinds stand for backing arrays, which List&lt;T&gt; does not expose, so their value is the
    /// list itself.
    /// </summary>
    private enum Kind
    {
        StringList,
        StringItems,
        WorldList,
        WorldItems,
        LevelList,
        LevelItems,
        World,
        Level,
    }

    /// <summary>
    /// The id has already been written by the record that refers to the object, so the object must
    /// go out under exactly this one.
    /// </summary>
    private readonly record struct Pending(Kind kind, object value, int id);

    private readonly MemoryStream stream = new();
    private readonly BinaryWriter writer;
    /// <summary>
    /// Compares by reference, because identity in the stream means the same object and not an equal
    /// one. Two separate string objects with the same text are written as two texts.
    /// </summary>
    private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Maps a layout to the id of the first record written with it, which is the id later records
    /// of that class name to reuse its members.
    /// </summary>
    private readonly Dictionary<ClassLayout, int> metadataIds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// First in, first out gives the breadth-first order. For game data with two worlds the list is
    /// 3, its array 4 and the worlds 5 and 6; then come their level lists 7 and 8, and the arrays 9
    /// and 10.
    /// </summary>
    private readonly Queue<Pending> pending = new();
    private int nextId = 1;
    private int libraryId;

    private SaveFileWriter()
    {
        // BinaryWriter puts out little-endian numbers and texts as UTF-8 behind a 7-bit encoded
        // length, which is how the stream format stores them.
        writer = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);
    }

    public static byte[] Write(PlayerData data)
    {
        var w = new SaveFileWriter();
        int rootId = w.BeginStream();
        w.WritePlayerData(data, rootId);
        return w.EndStream();
    }

    public static byte[] Write(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var w = new SaveFileWriter();
        int rootId = w.BeginStream();
        // Registers the root as already written, so a reference to the same object would use its
        // id and not queue it again.
        w.ids[data] = rootId;
        w.WriteGameData(data, rootId);
        return w.EndStream();
    }

    private int BeginStream()
    {
        // The counter starts at 1, so the root is 1 and the library 2. The header names the root
        // before its record exists, hence the id is taken first.
        int rootId = nextId++;
        writer.Write(SerializedStreamHeader);
        writer.Write(rootId);
        writer.Write(-1); // header id
        writer.Write(1); // major version
        writer.Write(0); // minor version
        // The library record has to come before the class records, since they refer to it by this
        // id.
        libraryId = nextId++;
        writer.Write(BinaryLibrary);
        writer.Write(libraryId);
        writer.Write(LibraryName);
        return rootId;
    }

    private byte[] EndStream()
    {
        // Writing one object can queue more, so the loop runs until nothing is left. It ends even
        // when objects are shared, because WriteReference queues an object only the first time it
        // meets it.
        while (pending.Count > 0)
        {
            var next = pending.Dequeue();
            switch (next.kind)
            {
                case Kind.StringList:
                    WriteList(StringListLayout, next.id, (List<string>)next.value, Kind.StringItems, ((List<string>)next.value).Count);
                    break;
                case Kind.StringItems:
                    WriteStringItems((List<string>)next.value, next.id);
                    break;
                case Kind.WorldList:
                    WriteList(WorldListLayout, next.id, next.value, Kind.WorldItems, ((List<World>)next.value).Count);
                    break;
                case Kind.WorldItems:
                    WriteWorldItems((List<World>)next.value, next.id);
                    break;
                case Kind.LevelList:
                    WriteList(LevelListLayout, next.id, next.value, Kind.LevelItems, ((List<Level>)next.value).Count);
                    break;
                case Kind.LevelItems:
                    WriteLevelItems((List<Level>)next.value, next.id);
                    break;
                case Kind.World:
                    WriteWorld((World)next.value, next.id);
                    break;
                case Kind.Level:
                    WriteLevel((Level)next.value, next.id);
                    break;
            }
        }
        // Readers stop at this record, so it may be written only once the queue is empty.
        writer.Write(MessageEnd);
        writer.Flush();
        return stream.ToArray();
    }

    private void WritePlayerData(in PlayerData data, int id)
    {
        // With a list and two different texts present, the ids run: root 1, library 2, nested
        // level -3, list 4, texts 5 and 6. The list's array then gets 7 from EndStream.
        BeginClass(PlayerDataLayout, id);
        // A nested value is written in place, with a negative id since nothing can refer to it.
        WritePlayerLevel(data.level, -nextId++);
        writer.Write(data.coins);
        writer.Write(data.gems);
        // Puts down just a reference; the list itself follows after this record is complete, as
        // its fields must not be interrupted by another object's record.
        WriteReference(data.ownedItemsId, Kind.StringList);
        WriteString(data.materialInUse);
        WriteString(data.hatInUse);
        writer.Write(data.coinsSinceBeginning);
        writer.Write(data.coinsSpentSinceBeginning);
    }

    /// <summary>
    /// The whole record takes the place of the level member's value, so it must be called exactly
    /// where the layout has that member, with no reference before it.
    /// </summary>
    private void WritePlayerLevel(in PlayerLevel level, int id)
    {
        BeginClass(PlayerLevelLayout, id);
        writer.Write(level.level);
        writer.Write(level.length);
        writer.Write(level.progress);
        writer.Write(level.reward);
    }

    private void WriteGameData(GameData data, int id)
    {
        BeginClass(GameDataLayout, id);
        WriteReference(data.worlds, Kind.WorldList);
    }

    private void WriteWorld(World world, int id)
    {
        BeginClass(WorldLayout, id);
        writer.Write(world.index);
        writer.Write(world.buildIndex);
        writer.Write(world.requiredGems);
        WriteReference(world.levels, Kind.LevelList);
    }

    /// <summary>
    /// The three flags take one byte each and the other members four, matching the Boolean and
    /// Int32 types declared in LevelLayout.
    /// </summary>
    private void WriteLevel(Level level, int id)
    {
        BeginClass(LevelLayout, id);
        writer.Write(level.index);
        writer.Write(level.buildIndex);
        writer.Write(level.requiredCookies);
        writer.Write(level.cookies);
        writer.Write(level.maxCookies);
        writer.Write(level.followers);
        writer.Write(level.isCompleted);
        writer.Write(level.hasGem);
        writer.Write(level.gemIsTaken);
        writer.Write(level.coins);
    }

    /// <summary>
    /// Takes the count as an argument because the list comes in as a plain object. The count goes
    /// out as _size, while the items method later writes an array as long as the capacity; the
    /// reader uses _size to cut off the rest.
    /// </summary>
    private void WriteList(ClassLayout layout, int id, object list, Kind itemsKind, int count)
    {
        BeginClass(layout, id);
        // The backing array is a separate object of its own, written after the list.
        int itemsId = nextId++;
        // The array id is not entered in ids, since no other record refers to the array. As a list
        // is queued once, its array is too.
        pending.Enqueue(new Pending(itemsKind, list, itemsId));
        writer.Write(MemberReference);
        writer.Write(itemsId);
        writer.Write(count);
        writer.Write(0); // version
    }

    /// <summary>
    /// The slots written must add up to the capacity declared as the array length. For a, null,
    /// null, b with a capacity of 8 the records are a, a run of 2 nulls, b and a run of 4 nulls,
    /// which makes 8.
    /// </summary>
    private void WriteStringItems(List<string> list, int id)
    {
        writer.Write(ArraySingleString);
        writer.Write(id);
        writer.Write(list.Capacity);
        int nulls = 0;
        foreach (var item in list)
        {
            if (item is null)
            {
                nulls++;
                continue;
            }
            // Nulls gathered so far must go out before the next text, or that text would land in
            // too early a slot.
            WriteNulls(ref nulls);
            WriteString(item);
        }
        // Nulls at the end of the list merge with the unused capacity into one run: a, null with a
        // capacity of 4 gives a and then a run of 3. A list with capacity 0 writes none.
        nulls += list.Capacity - list.Count;
        WriteNulls(ref nulls);
    }

    private void WriteWorldItems(List<World> list, int id)
    {
        BeginClassArray(id, list.Capacity, "World");
        int nulls = 0;
        foreach (var world in list)
        {
            if (world is null)
            {
                nulls++;
                continue;
            }
            WriteNulls(ref nulls);
            // The element is a reference and the world's own record follows later. A world that
            // stands in the list twice gets the same id in both slots and one record.
            WriteReference(world, Kind.World);
        }
        nulls += list.Capacity - list.Count;
        WriteNulls(ref nulls);
    }

    private void WriteLevelItems(List<Level> list, int id)
    {
        BeginClassArray(id, list.Capacity, "Level");
        int nulls = 0;
        foreach (var level in list)
        {
            if (level is null)
            {
                nulls++;
                continue;
            }
            WriteNulls(ref nulls);
            WriteReference(level, Kind.Level);
        }
        // Counts the spare slots as nulls, as in WriteStringItems, to fill the declared length.
        nulls += list.Capacity - list.Count;
        WriteNulls(ref nulls);
    }

    /// <summary>
    /// Writes only the head of the array; the caller must follow it with records covering exactly
    /// length slots. The element type is given as a class name and the id of its library, the same
    /// pair BeginClass writes for a class member.
    /// </summary>
    private void BeginClassArray(int id, int length, string elementClass)
    {
        writer.Write(BinaryArray);
        writer.Write(id);
        writer.Write((byte)0); // single-dimensional
        writer.Write(1); // rank
        writer.Write(length);
        writer.Write(TypeClass);
        writer.Write(elementClass);
        writer.Write(libraryId);
    }

    /// <summary>Writes a class record, or only a reference to the member layout when a record of the same
    /// class came before.</summary>
    private void BeginClass(ClassLayout layout, int id)
    {
        // A second world with id 6 after a first with id 5 writes just the record kind, 6 and 5,
        // and its values follow directly.
        if (metadataIds.TryGetValue(layout, out int metadataId))
        {
            writer.Write(ClassWithId);
            writer.Write(id);
            writer.Write(metadataId);
            return;
        }
        metadataIds[layout] = id;
        writer.Write(layout.isSystem ? SystemClassWithMembersAndTypes : ClassWithMembersAndTypes);
        writer.Write(id);
        writer.Write(layout.name);
        writer.Write(layout.members.Length);
        foreach (var member in layout.members)
        {
            writer.Write(member.name);
        }
        // Names, types and extra type information form three separate blocks in the format, so the
        // members are gone through three times and the loops cannot be merged.
        foreach (var member in layout.members)
        {
            writer.Write(member.type);
        }
        foreach (var member in layout.members)
        {
            // Texts and text arrays need no further information and fall through without writing a
            // byte. A layout member of either class type must have a className.
            switch (member.type)
            {
                case TypePrimitive:
                    writer.Write(member.primitive);
                    break;
                case TypeSystemClass:
                    writer.Write(member.className!);
                    break;
                case TypeClass:
                    writer.Write(member.className!);
                    writer.Write(libraryId);
                    break;
            }
        }
        // A system class belongs to the core library, and its record kind has no library field; an
        // id written here would be read as the first member value.
        if (!layout.isSystem)
        {
            writer.Write(libraryId);
        }
    }

    /// <summary>Refers to an object, queueing it to be written after the current one when it is new.</summary>
    private void WriteReference(object? value, Kind kind)
    {
        if (value is null)
        {
            writer.Write(ObjectNull);
            return;
        }
        // The kind must fit the runtime type of the value, as EndStream casts by it. It is used
        // only on the first meeting; later references need just the id.
        if (!ids.TryGetValue(value, out int id))
        {
            id = nextId++;
            ids[value] = id;
            pending.Enqueue(new Pending(kind, value, id));
        }
        writer.Write(MemberReference);
        writer.Write(id);
    }

    /// <summary>Texts are written in place the first time they are met and referred to after that.</summary>
    private void WriteString(string? value)
    {
        if (value is null)
        {
            writer.Write(ObjectNull);
            return;
        }
        // Texts share the id table with the other objects. If the material and the hat are the
        // same string object with id 5, the hat is written as a reference to 5.
        if (ids.TryGetValue(value, out int id))
        {
            writer.Write(MemberReference);
            writer.Write(id);
            return;
        }
        id = nextId++;
        ids[value] = id;
        writer.Write(BinaryObjectString);
        writer.Write(id);
        writer.Write(value);
    }

    /// <summary>
    /// Picks the shortest record for a run of nulls: 1 takes a single kind byte, 2 to 255 add a
    /// one-byte count, and from 256 on the count needs four bytes. Zero writes nothing, so callers
    /// need not test for it. The counter is reset so the caller can start the next run.
    /// </summary>
    private void WriteNulls(ref int count)
    {
        if (count == 1)
        {
            writer.Write(ObjectNull);
        }
        else if (count > 1 && count < 256)
        {
            writer.Write(ObjectNullMultiple256);
            writer.Write((byte)count);
        }
        else if (count >= 256)
        {
            writer.Write(ObjectNullMultiple);
            writer.Write(count);
        }
        count = 0;
    }
}
