/*
 * Checks the exact JSON text that SaveJson writes for save records, since texts already stored
 * must stay readable. Records with nested objects, lists and arrays are compared with the plain
 * serializer's output, and the game's own records with literal texts; both are then read back and
 * written again. Capture writes into a buffer the caller keeps and tells whether the text changed;
 * it must give the same text and allocate nothing once the buffer exists. Shaped serves the shape
 * and error tests, Nested the allocation test.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Corvel.Tests.Framework.Save;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class SaveJsonTests
{
    // The serializer's own output for records without properties, as the store wrote it before nested values got
    // converters of their own: stored texts must not change.
    private static readonly JsonSerializerOptions Plain = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>
    /// Fields that a case leaves out keep their initial values, so empty lists and arrays are
    /// written in nearly every case too. The NaN volume only works because named floating-point
    /// literals are allowed; the serializer refuses it otherwise.
    /// </summary>
    public static TheoryData<string, object> Shapes() => new()
    {
        { "nested object and struct", new Shaped { inner = new Leaf { slot = TestSlot.Voice, volume = 0.5f }, point = new Point { x = 3, y = -1 } } },
        { "null object, array and item", new Shaped { inner = null, leaves = null, list = [null, new Leaf()] } },
        { "arrays and lists of objects", new Shaped { leaves = [new Leaf { volume = float.NaN }, new Leaf()], list = [new Leaf { slot = TestSlot.Music }] } },
        { "lists in list items", new Shaped { groups = [new Group { names = ["a", "b"], counts = [1, 2] }, new Group()] } },
        { "bytes, dictionary, time, nullable", new Shaped { blob = [1, 2, 255], byName = new() { ["x"] = new Leaf() }, stamp = new DateTime(2026, 12, 23, 8, 0, 0, DateTimeKind.Utc), maybe = 4 } },
        { "nested arrays", new Shaped { grid = [[1, 2], [], [3]] } },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Nested_values_are_written_as_the_serializer_writes_them_and_read_back(string shape, object record)
    {
        var json = SaveJson.ToJson(record);
        Assert.True(JsonSerializer.Serialize(record, record.GetType(), Plain) == json, shape + ": " + json);
        // Comparing the text after a round trip covers every nested value without needing equality
        // on the test types.
        Assert.Equal(json, SaveJson.ToJson(SaveJson.FromJson<Shaped>(json)));

        byte[]? utf8 = null;
        var length = -1;
        // A null buffer and a length of -1 stand for "nothing captured yet", so the first capture
        // reports a change. The second, on the same record, must report none.
        Assert.True(SaveJson.Capture(record, ref utf8, ref length));
        // Only the first length bytes are the text; the buffer may be longer.
        Assert.Equal(json, System.Text.Encoding.UTF8.GetString(utf8!, 0, length));
        Assert.False(SaveJson.Capture(record, ref utf8, ref length));
    }

    [Fact]
    public void Capturing_a_record_with_nested_objects_and_lists_into_its_buffer_allocates_nothing()
    {
        var record = new Nested();
        byte[]? utf8 = null;
        var length = -1;
        // This first capture creates the buffer and warms up the serializer, so the rounds below
        // measure reuse alone.
        SaveJson.Capture(record, ref utf8, ref length);

        // The runtime may allocate once on this thread when it recompiles hot code; three rounds cannot all meet it.
        var rounds = new long[3];
        for (var round = 0; round < rounds.Length; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var unchanged = SaveJson.Capture(record, ref utf8, ref length);
            // The volume goes from its initial 1 to 0, 0.25 and 0.5, so each round has one capture
            // without a change and one with a change.
            record.leaves[1].volume = round / 4f;
            var changed = SaveJson.Capture(record, ref utf8, ref length);
            // Read before the assertions, so that nothing they allocate is counted.
            rounds[round] = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.False(unchanged);
            Assert.True(changed);
        }
        // One round without allocation is enough to pass.
        Assert.Equal(0, rounds.Min());
    }

    // The game's own records are read through compiled metadata; their stored texts are those of the reflection
    // metadata they were written with before.
    public static TheoryData<object, string> GameRecords() => new()
    {
        { new LevelNumberSave { levelNumber = 7 }, "{\"levelNumber\":7}" },
        { new Currency.Save { amount = 1250 }, "{\"amount\":1250}" },
        { new SkinControllerSave { selectedSkins = [3, -9] }, "{\"selectedSkins\":[3,-9]}" },
        { new SkinGlobalSave { SelectedSkinID = "knight" }, "{\"SelectedSkinID\":\"knight\"}" },
        { new SkinSave { IsUnlocked = true }, "{\"IsUnlocked\":true}" },
        { new Corvel.Upgrades.UpgradeSavableObject { upgradeLevel = 4 }, "{\"upgradeLevel\":4}" },
        { new HapticSave { IsActive = false }, "{\"IsActive\":false}" },
        { new AudioSave { VolumeDatas = [new VolumeData { AudioType = AudioType.Sound, Volume = 0.25f }] }, "{\"VolumeDatas\":[{\"AudioType\":1,\"Volume\":0.25}]}" },
        { new SimpleIntSave { value = -3 }, "{\"value\":-3}" },
        { new SimpleStringSave { value = "a\"b" }, "{\"value\":\"a\\u0022b\"}" },
        { new SimpleLongSave { value = 1L << 40 }, "{\"value\":1099511627776}" },
        { new SimpleBoolSave { value = true }, "{\"value\":true}" },
        { new SimpleFloatSave { value = float.NaN }, "{\"value\":\"NaN\"}" },
        { new Brisko.NorvikSdk.GrantKeysSave { ownerUserId = "u1", transactions = ["t1"], redeems = [] }, "{\"ownerUserId\":\"u1\",\"transactions\":[\"t1\"],\"redeems\":[]}" },
        { new BonusStageSave { bonusStageId = 2, bonusStageProgress = 0.5f }, "{\"bonusStageId\":2,\"bonusStageProgress\":0.5}" },
    };

    /// <summary>
    /// A renamed field, a changed enum number or a different escape fails here, as any of them
    /// would alter what is already stored.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameRecords))]
    public void The_game_records_keep_their_stored_texts(object record, string stored)
    {
        Assert.Equal(stored, SaveJson.ToJson(record));
        // The record's type is known only at run time, so the generic FromJson is closed over it
        // by reflection. GetMethod needs a single public method of that name, and a failure inside
        // the call arrives wrapped in a TargetInvocationException.
        var read = typeof(SaveJson).GetMethod(nameof(SaveJson.FromJson))!.MakeGenericMethod(record.GetType()).Invoke(null, [stored])!;
        Assert.Equal(stored, SaveJson.ToJson(read));
    }

    [Fact]
    public void A_nested_value_of_the_wrong_shape_is_a_json_error()
    {
        // An object stands where the array "leaves" is expected.
        Assert.Throws<JsonException>(() => SaveJson.FromJson<Shaped>("{\"leaves\":{\"volume\":1}}"));
        // Point is a struct and cannot hold null, unlike "inner", for which null is a valid value.
        Assert.Throws<JsonException>(() => SaveJson.FromJson<Shaped>("{\"point\":null}"));
    }

    /// <summary>
    /// Holds its data in fields, which the plain serializer writes only with IncludeFields set.
    /// </summary>
    public sealed class Shaped
    {
        public Leaf? inner;
        public Point point;
        public Leaf[]? leaves = [];
        /// <summary>
        /// Items may be null and must keep their place in the list.
        /// </summary>
        public List<Leaf?> list = new();
        public List<Group> groups = new();
        public byte[] blob = [];
        public Dictionary<string, Leaf> byName = new();
        public DateTime stamp;
        public int? maybe;
        public int[][] grid = [];
    }

    // The shapes of the game's records. (A struct of fields is boxed by the serializer at every write, nested or not.)
    public sealed class Nested
    {
        public Leaf inner = new();
        /// <summary>
        /// Needs at least two items, as the allocation test changes the one at index 1.
        /// </summary>
        public Leaf[] leaves = [new Leaf(), new Leaf()];
        public List<Leaf> list = [new Leaf()];
        public List<Group> groups = [new Group { names = ["a"], counts = [1, 2] }];
        public int[][] grid = [[1], [2, 3]];
    }

    public sealed class Leaf
    {
        public TestSlot slot;
        /// <summary>
        /// The default of 1 differs from the first value the allocation test sets, 0; if they were
        /// equal, its first round would see no change.
        /// </summary>
        public float volume = 1f;
    }

    public struct Point
    {
        public int x;
        public int y;
    }

    public sealed class Group
    {
        public List<string> names = new();
        public int[] counts = [];
    }
}
