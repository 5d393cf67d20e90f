/*
 * Turns a GlobalSave into a byte stream and back, both directions sharing the class and member
 * names below so that they agree on the layout. Write first numbers the containers, then emits
 * header, library, root record, container array and list in that order, pointing ahead to later
 * records by id. Read checks size, names and members and hands the containers of the saveObjects
 * array to GlobalSave.FromFile. It ignores the stored list, so GlobalSave.Init must run before the
 * result is used. Only Write keeps state between calls, in two per-thread collections cleared at
 * each start.
 */
using System.Formats.Nrbf;
using System.Text;

namespace Corvel;

/// <summary>
/// The save file: one <see cref="GlobalSave"/> graph as an MS-NRBF stream. Written record by record here;
/// read with the safe decoder, which never creates a type named by the file. Layout in docs/save-format.md.
/// </summary>
public static class SaveFileFormat
{
    /// <summary>
    /// Read compares this name and the two record class names exactly with those in the file, so a
    /// change here makes existing saves fail to load.
    /// </summary>
    public const string LibraryName = "Corvel";
    public const string GlobalSaveClassName = "Corvel.GlobalSave";
    public const string ContainerClassName = "Corvel.SavedDataContainer";
    public const string ContainerArrayClassName = "Corvel.SavedDataContainer[]";
    /// <summary>
    /// The list goes out as a system class, which carries no library id, so the library of its item
    /// type has to be spelled out inside the name.
    /// </summary>
    public const string ListClassName = "System.Collections.Generic.List`1[[Corvel.SavedDataContainer, Corvel]]";

    public const string SaveObjectsMember = "saveObjects";
    public const string SaveObjectsListMember = "saveObjectsList";
    public const string GameTimeMember = "gameTime";
    public const string LastExitTimeMember = "lastExitTime";
    public const string LastFlushTimeMember = "lastFlushTime";
    public const string TimeMember = "<Time>k__BackingField";
    public const string HashMember = "hash";
    public const string JsonMember = "json";
    public const string RestoredMember = "<Restored>k__BackingField";

    /// <summary>Files larger than this are not read (no save of this game comes near it).</summary>
    public const int MaximumFileLength = 64 * 1024 * 1024;

    // The working sets of a write, kept per writing thread from write to write.
    [ThreadStatic] private static Dictionary<SavedDataContainer, int>? containerIds;
    /// <summary>
    /// A thread-static field cannot rely on an initialiser, which would run for one thread only;
    /// Write therefore creates both sets on first use in each thread.
    /// </summary>
    [ThreadStatic] private static HashSet<SavedDataContainer>? writtenContainers;

    /// <summary>
    /// Ids must be unique within one stream. Containers count up from FirstContainerId without a
    /// limit, so a new fixed record needs an id below it, and FirstContainerId has to move up.
    /// </summary>
    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int ArrayId = 3;
    private const int ListId = 4;
    private const int ItemsId = 5;
    private const int FirstContainerId = 6;

    /// <summary>
    /// The byte type matters: it selects the BinaryWriter overload that emits one byte. As int
    /// constants these would emit four and shift everything after them.
    /// </summary>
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

    private const byte TypePrimitive = 0;
    private const byte TypeString = 1;
    private const byte TypeSystemClass = 3;
    private const byte TypeClass = 4;
    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveInt32 = 8;
    private const byte PrimitiveSingle = 11;
    private const byte PrimitiveDateTime = 13;

    public static byte[] Write(GlobalSave save)
    {
        using var stream = new MemoryStream();
        Write(save, stream);
        return stream.ToArray();
    }

    public static void Write(GlobalSave save, Stream stream)
    {
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        Write(save, w);
    }

    /// <summary>Writes the stream through <paramref name="w"/> (a writer kept from save to save makes nothing new).</summary>
    public static void Write(GlobalSave save, BinaryWriter w)
    {
        // The caller keeps ownership of the writer, which is flushed but not disposed. It has to
        // encode strings as UTF-8, as the overload above sets up.
        ArgumentNullException.ThrowIfNull(save);
        ArgumentNullException.ThrowIfNull(w);
        var array = save.saveObjects;
        var list = save.saveObjectsList;

        // Every container gets one id; the array writes new ones inline, the list only refers to them.
        var ids = containerIds ??= new Dictionary<SavedDataContainer, int>(ReferenceEqualityComparer.Instance);
        ids.Clear();
        var nextId = FirstContainerId;
        if (array is not null)
        {
            // Array containers are numbered first, then those found only in the list. With A and B
            // in the array and A, B, C in the list, A, B and C get 6, 7 and 8, and the strings
            // start at 9.
            for (var i = 0; i < array.Length; i++) if (array[i] is { } c && !ids.ContainsKey(c)) ids[c] = nextId++;
        }
        for (var i = 0; i < list.Count; i++) if (list[i] is { } c && !ids.ContainsKey(c)) ids[c] = nextId++;
        var stringId = nextId;
        // Tracks which containers are already in the stream, by reference, so two containers with
        // equal content are still written separately.
        var written = writtenContainers ??= new HashSet<SavedDataContainer>(ReferenceEqualityComparer.Instance);
        written.Clear();
        var containerClassWritten = -1;

        // The header names the root record's id, then a header id of -1 and format version 1.0.
        w.Write(SerializedStreamHeader);
        w.Write(RootId);
        w.Write(-1);
        w.Write(1);
        w.Write(0);

        w.Write(BinaryLibrary);
        w.Write(LibraryId);
        w.Write(LibraryName);

        w.Write(ClassWithMembersAndTypes);
        w.Write(RootId);
        w.Write(GlobalSaveClassName);
        // The member count is followed by all names, then all type bytes, then the extra type
        // details, each group in the same order. A new member has to be added to every group and
        // to the values below.
        w.Write(6);
        w.Write(SaveObjectsMember);
        w.Write(SaveObjectsListMember);
        w.Write(GameTimeMember);
        w.Write(LastExitTimeMember);
        w.Write(LastFlushTimeMember);
        w.Write(TimeMember);
        w.Write(TypeClass);
        w.Write(TypeSystemClass);
        w.Write(TypePrimitive);
        w.Write(TypePrimitive);
        w.Write(TypePrimitive);
        w.Write(TypePrimitive);
        // Details per member: class name and library id for the array, class name alone for the
        // system list, one primitive code for each number or date. The last library id belongs to
        // the root class itself.
        w.Write(ContainerArrayClassName);
        w.Write(LibraryId);
        w.Write(ListClassName);
        w.Write(PrimitiveSingle);
        w.Write(PrimitiveDateTime);
        w.Write(PrimitiveSingle);
        w.Write(PrimitiveSingle);
        w.Write(LibraryId);

        // Values follow in the order of the names above. The array and list are only referred to
        // here; their records come after the root.
        if (array is null) w.Write(ObjectNull);
        else ReferTo(w, ArrayId);
        ReferTo(w, ListId);
        w.Write(save.gameTime);
        w.Write(DateTimeToRaw(save.lastExitTime));
        w.Write(save.lastFlushTime);
        w.Write(save.Time);

        if (array is not null)
        {
            BeginContainerArray(w, ArrayId, array.Length);
            for (var i = 0; i < array.Length; i++) WriteElement(w, array[i]);
        }

        w.Write(SystemClassWithMembersAndTypes);
        w.Write(ListId);
        w.Write(ListClassName);
        w.Write(3);
        w.Write("_items");
        w.Write("_size");
        w.Write("_version");
        w.Write(TypeClass);
        w.Write(TypePrimitive);
        w.Write(TypePrimitive);
        w.Write(ContainerArrayClassName);
        w.Write(LibraryId);
        w.Write(PrimitiveInt32);
        w.Write(PrimitiveInt32);
        ReferTo(w, ItemsId);
        // _size equals the length of the _items array that follows, so the stored list has no
        // spare capacity.
        w.Write(list.Count);
        w.Write(0);

        BeginContainerArray(w, ItemsId, list.Count);
        // After a capture the list holds the same containers as the array, so this normally emits
        // only references; a container missing from the array is written in full here.
        for (var i = 0; i < list.Count; i++) WriteElement(w, list[i]);

        w.Write(MessageEnd);
        w.Flush();

        void WriteElement(BinaryWriter writer, SavedDataContainer? c)
        {
            if (c is null)
            {
                writer.Write(ObjectNull);
                return;
            }
            var id = ids[c];
            // A second meeting with the same container becomes a reference. Entries of saveObjects
            // itself must be distinct, because ReadContainers rejects a repeated record.
            if (!written.Add(c))
            {
                ReferTo(writer, id);
                return;
            }
            // The first container carries the full class description; later ones name its id and
            // reuse it. If the first has id 6, the next is written as ClassWithId, 7, 6.
            if (containerClassWritten < 0)
            {
                containerClassWritten = id;
                writer.Write(ClassWithMembersAndTypes);
                writer.Write(id);
                writer.Write(ContainerClassName);
                writer.Write(3);
                writer.Write(HashMember);
                writer.Write(JsonMember);
                writer.Write(RestoredMember);
                writer.Write(TypePrimitive);
                writer.Write(TypeString);
                writer.Write(TypePrimitive);
                writer.Write(PrimitiveInt32);
                writer.Write(PrimitiveBoolean);
                writer.Write(LibraryId);
            }
            else
            {
                writer.Write(ClassWithId);
                writer.Write(id);
                writer.Write(containerClassWritten);
            }
            // Hash, text and flag must keep the order declared above. The text is a string record
            // with its own id, and WriteText has to supply its length-prefixed content.
            writer.Write(c.Hash);
            writer.Write(BinaryObjectString);
            writer.Write(stringId++);
            c.WriteText(writer);
            writer.Write(c.Restored);
        }
    }

    /// <summary>
    /// Reads a save file. Throws <see cref="InvalidDataException"/> (or the decoder's own exception) for
    /// anything that is not a complete save of this layout; callers treat every exception as a corrupt file.
    /// </summary>
    public static GlobalSave Read(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length > MaximumFileLength) throw new InvalidDataException($"The save file is too large ({data.Length} bytes).");
        using var stream = new MemoryStream(data, writable: false);
        var root = NrbfDecoder.Decode(stream, out _, new PayloadOptions(), leaveOpen: true);
        if (root is not ClassRecord rootClass || !IsOurClass(rootClass, GlobalSaveClassName))
        {
            throw new InvalidDataException($"The file does not hold a {GlobalSaveClassName} record.");
        }
        // The list member is deliberately not required, since it is never read. Checking first
        // gives an error that names the missing member.
        RequireMembers(rootClass, SaveObjectsMember, GameTimeMember, LastExitTimeMember, LastFlushTimeMember, TimeMember);

        var gameTime = rootClass.GetSingle(GameTimeMember);
        var lastExitTime = rootClass.GetDateTime(LastExitTimeMember);
        var lastFlushTime = rootClass.GetSingle(LastFlushTimeMember);
        var time = rootClass.GetSingle(TimeMember);

        // Stays null when the file stores a null array, which GlobalSave.Init turns into an empty
        // working list.
        SavedDataContainer[]? containers = null;
        if (rootClass.GetSerializationRecord(SaveObjectsMember) is { } arrayMember)
        {
            if (arrayMember is not SZArrayRecord<SerializationRecord> array)
            {
                throw new InvalidDataException($"The member {SaveObjectsMember} is not a single-dimension array of records.");
            }
            containers = ReadContainers(array, rootClass.Id, data.Length);
        }
        return GlobalSave.FromFile(containers, gameTime, lastExitTime, lastFlushTime, time);
    }

    private static SavedDataContainer[] ReadContainers(SZArrayRecord<SerializationRecord> array, SerializationRecordId rootId, int fileLength)
    {
        // A run of nulls costs a few bytes however long it is, so the claimed length is checked before any
        // array of that size is made: every real container takes more than one byte of the file.
        var length = array.Length;
        if (length < 0 || length > fileLength) throw new InvalidDataException($"The container array claims {length} entries, more than the file can hold.");
        if (array.Id.Equals(rootId)) throw new InvalidDataException("The save file contains a reference cycle.");

        var records = array.GetArray(allowNulls: true);
        var result = new List<SavedDataContainer>(records.Length);
        // Starting with the root and array ids makes an entry that points back to either fail like
        // a repeated container.
        var seen = new HashSet<SerializationRecordId> { rootId, array.Id };
        for (var i = 0; i < records.Length; i++)
        {
            var record = records[i];
            // Null entries are dropped, so A, null, B yields two containers and later positions
            // shift down.
            if (record is null) continue;
            if (record is not ClassRecord container || !IsOurClass(container, ContainerClassName))
            {
                throw new InvalidDataException($"Entry {i} of {SaveObjectsMember} is not a {ContainerClassName} record.");
            }
            if (!seen.Add(container.Id)) throw new InvalidDataException($"Entry {i} of {SaveObjectsMember} repeats an earlier record (a reference cycle or a shared entry).");
            RequireMembers(container, HashMember, JsonMember, RestoredMember);
            var hash = container.GetInt32(HashMember);
            var json = container.GetString(JsonMember);
            var restored = container.GetBoolean(RestoredMember);
            result.Add(new SavedDataContainer(hash, json, restored));
        }
        return result.ToArray();
    }

    private static bool IsOurClass(ClassRecord record, string className) =>
        record.TypeName.FullName == className && record.TypeName.AssemblyName?.FullName == LibraryName;

    private static void RequireMembers(ClassRecord record, params ReadOnlySpan<string> members)
    {
        foreach (var member in members)
        {
            if (!record.HasMember(member)) throw new InvalidDataException($"The record {record.TypeName.FullName} has no member {member}.");
        }
    }

    private static void ReferTo(BinaryWriter w, int id)
    {
        w.Write(MemberReference);
        w.Write(id);
    }

    /// <summary>
    /// The caller must follow this with exactly length elements, one record each, nulls included.
    /// </summary>
    private static void BeginContainerArray(BinaryWriter w, int id, int length)
    {
        w.Write(BinaryArray);
        w.Write(id);
        // The cast keeps this to one byte; the rank and length after it are four-byte integers.
        w.Write((byte)0); // single
        w.Write(1);
        w.Write(length);
        w.Write(TypeClass);
        w.Write(ContainerClassName);
        w.Write(LibraryId);
    }

    // The formatter's DateTime: 62 bits of ticks and 2 bits of kind.
    private static long DateTimeToRaw(DateTime value) => value.Ticks | ((long)value.Kind << 62);
}
