/*
 * Checks what SaveFile stores and gives back: records, floats, enums, key handling, values of the
 * wrong shape and calls it must refuse. Most tests save, then go through Reopen, which flushes and
 * opens a second store so that values have to pass through the file. Others write the JSON by hand
 * to present input the store would not produce itself. The log is asserted too, since a clean
 * round trip must be silent and a bad value must warn once.
 */
using System.Text.Json;

namespace Pelloran.Engine.Tests.Storage;

public enum Hammer { Wood, Iron, Gold }

/// <summary>
/// The initial values matter: a stored field that cannot be used falls back to them, and the
/// BadFields rows expect exactly these. It mixes public fields with a property so that both kinds
/// are covered.
/// </summary>
public class PlayerRecord
{
    public int Coins = 5;
    public decimal Power = 1.0m;
    public Hammer Grade = Hammer.Wood;
    public List<int> Areas = [];
    public float Speed { get; set; } = 1f;
}

public class SaveFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();
    private readonly FakeTime _time = new();

    public void Dispose() => _folder.Dispose();

    private SaveFile Open() => _time.OpenSave(_folder.Path, _log);

    private SaveFile Reopen(SaveFile save)
    {
        Assert.True(save.Flush());
        return Open();
    }

    [Fact]
    public void Record_with_public_fields_round_trips_through_the_file()
    {
        var save = Open();
        // Each value differs from its initial one, so a member that was not stored would show up.
        save.Save("PlayerData", new PlayerRecord { Coins = 120, Power = 2.5m, Grade = Hammer.Gold, Areas = [1, 4], Speed = 3.25f });

        var loaded = Reopen(save).Load("PlayerData", new PlayerRecord());

        Assert.Equal(120, loaded.Coins);
        Assert.Equal(2.5m, loaded.Power);
        Assert.Equal(Hammer.Gold, loaded.Grade);
        Assert.Equal([1, 4], loaded.Areas);
        Assert.Equal(3.25f, loaded.Speed);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Save_copies_the_value_at_the_call_and_each_load_is_a_fresh_object()
    {
        var save = Open();
        var record = new PlayerRecord { Coins = 10 };
        save.Save("PlayerData", record);
        // Changed after the save and never saved again, so the loads below must not see it.
        record.Coins = 99;
        record.Areas.Add(7);

        var first = save.Load("PlayerData", new PlayerRecord());
        Assert.Equal(10, first.Coins);
        Assert.Empty(first.Areas);

        first.Areas.Add(3);
        var second = save.Load("PlayerData", new PlayerRecord());
        // Even without a trip through the file, each Load builds a new object, so a caller's edits
        // to one cannot reach the store or another caller.
        Assert.NotSame(first, second);
        Assert.Empty(second.Areas);
    }

    public static TheoryData<float> Floats => new()
    {
        float.NaN, float.PositiveInfinity, float.NegativeInfinity, 0.1f, -0f, float.Epsilon, float.MaxValue, 1f / 3f, 16777217f,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_round_trip_exactly_including_NaN_and_infinities(float value)
    {
        var save = Open();
        save.Save("f", value);
        save.Save("d", (double)value);
        save.Save("inList", new[] { value, 1f });

        var reopened = Reopen(save);

        // Compares bits because -0 and 0 are equal as numbers, and so are hard to tell apart
        // otherwise.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened.Load("f", 42f)));
        // Holds for NaN as well, since Assert.Equal does not use the == operator, for which NaN
        // differs from itself.
        Assert.Equal((double)value, reopened.Load("d", 42.0));
        Assert.Equal(value, reopened.Load("inList", Array.Empty<float>())[0]);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Enums_are_written_as_names_and_read_from_names_or_numbers()
    {
        var save = Open();
        save.Save("grade", Hammer.Iron);
        Assert.True(save.Flush());
        Assert.Contains("\"Iron\"", File.ReadAllText(save.FilePath));

        // Replaces the file behind the first store, which is why a new one is opened to read it.
        // Wood is 0, so 1 is Iron and 2 is Gold.
        File.WriteAllText(save.FilePath, """{ "byName": "Gold", "byNumber": 2, "inRecord": { "Grade": 1 } }""");
        var reopened = Open();

        Assert.Equal(Hammer.Gold, reopened.Load("byName", Hammer.Wood));
        Assert.Equal(Hammer.Gold, reopened.Load("byNumber", Hammer.Wood));
        Assert.Equal(Hammer.Iron, reopened.Load("inRecord", new PlayerRecord()).Grade);
    }

    [Fact]
    public void Keys_can_be_listed_checked_and_deleted()
    {
        var save = Open();
        save.Save("b", 1);
        save.Save("a", 2);
        save.Save("c", 3);
        save.DeleteKey("a");
        // Deleting a key that does not exist is allowed and changes nothing.
        save.DeleteKey("missing");

        Assert.Equal(["b", "c"], save.GetKeys());
        Assert.True(save.HasKey("b"));
        Assert.False(save.HasKey("a"));
        Assert.Equal(-1, save.Load("a", -1));

        var reopened = Reopen(save);
        Assert.Equal(["b", "c"], reopened.GetKeys());

        reopened.DeleteAll();
        // Reopen flushes first, so this shows that the emptied state was written and not just held
        // in memory.
        Assert.Empty(Reopen(reopened).GetKeys());
    }

    [Fact]
    public void A_value_of_the_wrong_shape_loads_as_the_default_with_one_warning_and_stays_until_saved()
    {
        File.WriteAllText(_folder.File("PelloranData.json"), """{ "coins": "many", "other": 1 }""");
        var save = Open();

        Assert.Equal(7, save.Load("coins", 7));
        // The repeated load gives the default again but must not add a second warning.
        Assert.Equal(7, save.Load("coins", 7));
        var warning = Assert.Single(_log.Of(LogLevel.Warning));
        Assert.Contains("\"coins\"", warning);

        // An unrelated save must not drop the raw value: a later version may read it again.
        save.Save("other", 2);
        Assert.True(save.Flush());
        using (var doc = JsonDocument.Parse(File.ReadAllText(save.FilePath)))
            Assert.Equal("many", doc.RootElement.GetProperty("coins").GetString());
        // The raw value is still there and loads normally when asked for as the type it has.
        Assert.Equal("many", save.Load("coins", ""));

        save.Save("coins", 3);
        Assert.Equal(3, Reopen(save).Load("coins", 7));
    }

    // stored PlayerData with one bad field, the field named, then what loads: coins, power, grade, areas, speed
    public static TheoryData<string, string, int, decimal, Hammer, int[], float> BadFields => new()
    {
        { "\"Coins\":\"many\"", "Coins", 5, 2.5m, Hammer.Gold, [1, 4], 3.25f },
        { "\"Coins\":-1e300", "Coins", int.MinValue, 2.5m, Hammer.Gold, [1, 4], 3.25f },
        { "\"Power\":1e40", "Power", 120, decimal.MaxValue, Hammer.Gold, [1, 4], 3.25f },
        { "\"Grade\":\"Diamond\"", "Grade", 120, 2.5m, Hammer.Wood, [1, 4], 3.25f },
        { "\"Areas\":[1,\"x\",4]", "Areas[1]", 120, 2.5m, Hammer.Gold, [1, 4], 3.25f },
        { "\"Areas\":{\"a\":1}", "Areas", 120, 2.5m, Hammer.Gold, [], 3.25f },
        { "\"Speed\":\"fast\"", "Speed", 120, 2.5m, Hammer.Gold, [1, 4], 1f },
    };

    /// <summary>
    /// Only the bad field changes; the other four keep their stored values. A number out of range
    /// goes to the nearest limit, so -1e300 becomes int.MinValue and 1e40 becomes decimal.MaxValue.
    /// Text in a number field or an unknown enum name gives the initial value. A bad list element
    /// is dropped and named by its index, so [1,"x",4] loads as [1, 4] with a warning for Areas[1].
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFields))]
    public void A_bad_field_takes_its_nearest_or_default_value_alone_with_one_warning(string bad, string field,
        int coins, decimal power, Hammer grade, int[] areas, float speed)
    {
        var good = new Dictionary<string, string>
        {
            ["Coins"] = "\"Coins\":120", ["Power"] = "\"Power\":2.5", ["Grade"] = "\"Grade\":\"Gold\"",
            ["Areas"] = "\"Areas\":[1,4]", ["Speed"] = "\"Speed\":3.25",
        };
        // The text between the first two quotes is the field name, so "Coins":"many" replaces the
        // good Coins fragment and leaves the rest.
        good[bad[1..bad.IndexOf('"', 1)]] = bad;
        File.WriteAllText(_folder.File("PelloranData.json"), $"{{ \"PlayerData\": {{ {string.Join(",", good.Values)} }} }}");

        // The -1 tells two defaults apart: a bad Coins must load as 5, the record's own initial
        // value, not as the one passed here.
        var loaded = Open().Load("PlayerData", new PlayerRecord { Coins = -1 });

        Assert.Equal((coins, power, grade, speed), (loaded.Coins, loaded.Power, loaded.Grade, loaded.Speed));
        Assert.Equal(areas, loaded.Areas);
        var warning = Assert.Single(_log.Of(LogLevel.Warning));
        Assert.Contains($"\"PlayerData\" field \"{field}\"", warning);
    }

    [Fact]
    public void A_value_that_cannot_be_encoded_is_refused_at_the_call_naming_the_key()
    {
        var save = Open();
        var loop = new Node();
        // A node that points to itself has no finite JSON form, so encoding must fail.
        loop.Next = loop;

        var error = Assert.Throws<ArgumentException>(() => save.Save("cycle", loop));
        Assert.Contains("\"cycle\"", error.Message);
        // The refused value must leave no entry behind.
        Assert.False(save.HasKey("cycle"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_key_is_a_programming_error(string? key)
    {
        var save = Open();
        // ThrowsAny also accepts subclasses such as ArgumentNullException, so null and empty need
        // not throw the same type.
        Assert.ThrowsAny<ArgumentException>(() => save.Save(key!, 1));
        Assert.ThrowsAny<ArgumentException>(() => save.Load(key!, 1));
    }

    public sealed class Node
    {
        public Node? Next;
    }
}
